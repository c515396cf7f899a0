namespace Vantrel.Tools.ContentGeneration;

/// <summary>One generated file: its path under the content root, or the repository's ('/'-separated), and its bytes.</summary>
public sealed record GeneratedFile(string Path, byte[] Bytes)
{
    /// <summary>Writes the file at its path under <paramref name="root"/>, replacing a file of the same path.</summary>
    public void WriteUnder(string root)
    {
        var path = System.IO.Path.Combine(root, Path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Bytes);
    }
}

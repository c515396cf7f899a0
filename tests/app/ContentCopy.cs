/*
 * Copies each file under the default content root into a uniquely named temporary folder, so tests
 * can edit content on disk without touching the real one. Disposing deletes the copy.
 */
using Vantrel.Engine;

namespace Vantrel.Tests.App;

/// <summary>A temporary copy of the game's content folder, for tests that edit content.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        var source = ContentStore.FindDefaultRoot();
        Root = Path.Combine(Path.GetTempPath(), "vantrel-content-copy-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Replaces text in a content file; fails when the text is not there.</summary>
    public void Replace(string relative, string oldText, string newText)
    {
        var text = File.ReadAllText(PathOf(relative));
        // Without this check, text that is not found would leave the file unchanged and the test
        // would go on with unedited content. Text that occurs several times is replaced
        // everywhere.
        if (!text.Contains(oldText, StringComparison.Ordinal)) throw new InvalidOperationException($"'{oldText}' is not in {relative}");
        File.WriteAllText(PathOf(relative), text.Replace(oldText, newText, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // An I/O error while deleting is swallowed, so clean-up cannot fail a test; the folder
        // then stays behind.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}

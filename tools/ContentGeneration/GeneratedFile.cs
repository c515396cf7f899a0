namespace Vantrel.Tools.ContentGeneration;

/// <summary>One generated content file: its path under the content root ('/'-separated) and its bytes.</summary>
public sealed record GeneratedFile(string Path, byte[] Bytes);

/*
 * Gives a test its own folder under the system's temporary path and an engine host to read it.
 * Tests chain Write or WriteBytes to lay out files, call Open to write the build list and attach
 * the folder, then load through the host or the returned store. Text works only after Open,
 * because it asks the host's content store for the folder's shown name.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Content;

/// <summary>A temporary content folder with files written by the test, and a host reading it.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // Content files can name the test types only once they are registered. This runs for each
        // fixture, so registering the same assembly repeatedly must be harmless.
        ContentTypes.RegisterAssembly(typeof(ContentFixture).Assembly);
        Root = Path.Combine(Path.GetTempPath(), "vantrel-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Host = new EngineHost(1);
        Host.Log.AddSink(Log);
    }

    public string Root { get; }
    public EngineHost Host { get; }
    public MemoryLogSink Log { get; } = new();

    public ContentFixture Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentFixture WriteBytes(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public ContentStore Open(params string[] scenes)
    {
        // Open("A", "B") writes { "scenes": ["A", "B"] }, replacing an earlier build.json. The
        // order gives the scene indexes.
        Write("build.json", "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "] }");
        return Host.UseContent(Root);
    }

    /// <summary>An error as text with this folder shown as "content", so that expected messages read as in the game.</summary>
    public string Text(ContentError error)
    {
        var text = error.ToString();
        var shown = Host.Content!.DisplayRoot;
        Assert.StartsWith(shown + "/", text);
        return text.Replace(shown + "/", "content/", StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder when that is deleted. A
        // leftover folder does not fail the test.
        Host.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}

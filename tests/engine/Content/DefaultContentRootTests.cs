using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Content;

/// <summary>The game finds its content from its executable's folder: a release's own, else a source checkout's; the working directory plays no part.</summary>
public sealed class DefaultContentRootTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"vantrel-root-{Guid.NewGuid():N}");

    [Theory]
    [InlineData("release", "release/content")] // beside the executable
    [InlineData("checkout/app/bin/Release/net10.0", "checkout/content")] // the build output of a checkout
    [InlineData("lone/bin", "lone/bin/content")] // none: beside the executable, for the error to name
    public void Content_is_found_from_the_executable_folder(string executable, string expected)
    {
        MakeContent("release/content");
        MakeContent("checkout/content");
        Directory.CreateDirectory(Path.Combine(_root, "checkout/app/bin/Release/net10.0/content")); // no build list: skipped
        Directory.CreateDirectory(Path.Combine(_root, "lone/bin"));
        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), ContentStore.FindDefaultRoot(Path.Combine(_root, executable)));
    }

    private void MakeContent(string folder)
    {
        Directory.CreateDirectory(Path.Combine(_root, folder));
        File.WriteAllText(Path.Combine(_root, folder, "build.json"), "{}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}

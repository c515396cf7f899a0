/*
 * Probes real entries made in a temporary folder: a five-byte file, a named pipe, a link back to
 * the folder, and a device outside it. FileNodes.Install comes before the first FileNode.Of, and
 * the test asserts that it leaves FileNode.NativeProbe set. The folder is deleted even when an
 * assertion fails.
 */
using System.Diagnostics;
using Vantrel.Engine;
using Vantrel.Engine.Desktop;
using Xunit;

namespace Vantrel.Tests.Engine.Desktop.Platform;

/// <summary>The platform's file probe tells files, folders and special files apart without opening them, and names a folder by device and inode.</summary>
public class FileNodesTests
{
    [Fact]
    public void Files_folders_pipes_and_devices_are_told_apart_and_a_folder_is_one_node_by_any_path()
    {
        if (!OperatingSystem.IsLinux()) return;
        FileNodes.Install();
        Assert.NotNull(FileNode.NativeProbe);
        var folder = Directory.CreateTempSubdirectory("vantrel-nodes-").FullName;
        try
        {
            var file = Path.Combine(folder, "a.txt");
            File.WriteAllText(file, "12345");
            var pipe = Path.Combine(folder, "pipe");
            using (var mkfifo = Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
            // The relative target resolves against the folder holding the link, so folder/self is
            // a second path to the folder itself.
            Directory.CreateSymbolicLink(Path.Combine(folder, "self"), ".");

            Assert.Equal((FileNodeKind.Regular, 5L), (FileNode.Of(file)!.Value.Kind, FileNode.Of(file)!.Value.Size));
            Assert.Equal(FileNodeKind.Special, FileNode.Of(pipe)!.Value.Kind); // and the call did not block on it
            Assert.Equal(FileNodeKind.Special, FileNode.Of("/dev/zero")!.Value.Kind);
            Assert.Equal(FileNodeKind.Directory, FileNode.Of(folder)!.Value.Kind);
            Assert.Equal(FileNode.Of(folder)!.Value.Identity, FileNode.Of(Path.Combine(folder, "self"))!.Value.Identity);
            // Without following, the link itself is probed, and it counts as Special although its
            // target is a directory.
            Assert.Equal(FileNodeKind.Special, FileNode.Of(Path.Combine(folder, "self"), followLinks: false)!.Value.Kind);
            Assert.Null(FileNode.Of(Path.Combine(folder, "nothing")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

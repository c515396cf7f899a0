/*
 * Checks which record files JitProfile leaves in a folder. The tests put files there, start a
 * profile, dispose it and then look at the folder, since only after disposal is the record
 * expected to be in place. A last test checks which mode the command line options lead to, without
 * touching the disk.
 */
using System.Diagnostics;
using Vantrel.App;
using Xunit;

namespace Vantrel.Tests.App;

public sealed class JitProfileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has a folder name of its own
    /// and cannot see another's records.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vantrel-jit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the folder, and deleting one that is missing would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ARunKeepsItsRecordUnderItsModeAndLeavesNoRecordingBehind()
    {
        Directory.CreateDirectory(_folder);
        // Named after a process that has ended, so that it looks like a recording nobody will
        // finish.
        var orphan = Path.Combine(_folder, $"headless.jitprofile.{ExitedProcessId()}.recording");
        File.WriteAllText(orphan, "left by a killed run");
        var kept = JitProfile.RecordName("headless", JitProfile.BuildKey);
        // A run that compiles nothing new writes nothing of its own: the record an earlier run kept is carried on.
        File.WriteAllText(Path.Combine(_folder, kept), "an earlier run's record");

        using (var profile = JitProfile.Start("headless", _folder)) Assert.NotNull(profile);
        using (JitProfile.Start("headless", _folder)) { } // starts from the kept record, then replaces it

        // Exactly one file may remain, which covers both the orphan and any recording of the two
        // runs themselves.
        Assert.Equal([kept], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.True(new FileInfo(Path.Combine(_folder, kept)).Length > 0);
    }

    [Fact]
    public void ARecordFinishedInTheBackgroundIsKeptByTheEnd()
    {
        Directory.CreateDirectory(_folder);
        var kept = Path.Combine(_folder, JitProfile.RecordName("headless", JitProfile.BuildKey));
        File.WriteAllText(kept, "a damaged record"); // read from, and replaced

        using (var profile = JitProfile.Start("headless", _folder))
        {
            Assert.NotNull(profile);
            profile.FinishInBackground();
            profile.FinishInBackground(); // once is enough
        }

        Assert.Equal([Path.GetFileName(kept)], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.True(new FileInfo(kept).Length > 0);
    }

    [Fact]
    public void ARunRemovesTheRecordsOtherBuildsKeptOfItsModeOnly()
    {
        Directory.CreateDirectory(_folder);
        string[] others = [JitProfile.RecordName("headless", "0123456789ab"), "headless.jitprofile"];
        // Has the same build key as the first of the others, so only the mode can be what spares
        // it.
        var otherMode = JitProfile.RecordName("window", "0123456789ab");
        foreach (var name in others.Append(otherMode)) File.WriteAllText(Path.Combine(_folder, name), "another build's record");

        using (JitProfile.Start("headless", _folder)) { }

        var left = Directory.GetFiles(_folder).Select(Path.GetFileName).ToList();
        Assert.Contains(otherMode, left);
        foreach (var name in others) Assert.DoesNotContain(name, left);
    }

    [Fact]
    public void AFolderThatCannotBeMadeMeansNoRecord()
    {
        Directory.CreateDirectory(_folder);
        var inTheWay = Path.Combine(_folder, "file");
        // A plain file stands where the parent folder should be, so no folder can be created below
        // it.
        File.WriteAllText(inTheWay, "");
        Assert.Null(JitProfile.Start("headless", Path.Combine(inTheWay, "vantrel")));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--frames", "5" }, "headless")]
    [InlineData(new[] { "--simulate", "4" }, "simulate")]
    [InlineData(new[] { "--frames", "5" }, "window")]
    [InlineData(new[] { "--validate" }, null)]
    [InlineData(new[] { "--help" }, null)]
    public void EachModeKeepsItsOwnRecord(string[] args, string? mode) =>
        Assert.Equal(mode, JitProfile.ModeOf(AppOptions.Parse(args)));

    /// <summary>
    /// Gives the id of a process that has already ended: the command "true" exits at once, and the
    /// wait makes sure of it. The id is read before the process object is disposed, as it cannot be
    /// read afterwards.
    /// </summary>
    private static int ExitedProcessId()
    {
        using var process = Process.Start(new ProcessStartInfo("true"))!;
        process.WaitForExit();
        return process.Id;
    }
}

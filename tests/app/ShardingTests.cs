/*
 * Runs the sweep's two shell scripts as child processes and checks the files, exit codes and
 * output they leave in a temporary folder. Start launches a script with its settings in
 * environment variables, and Finish waits for it, checks its exit code and hands back both output
 * streams. The order matters: the shards must have ended before merge.sh starts, because it reads
 * the folder they write. One test compares the merged table with a simulation run in this process;
 * the other replaces the game with a small bash command to provoke failures.
 */
using System.Diagnostics;
using System.Globalization;
using Vantrel.App;
using Vantrel.App.Simulation;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>The sweep's scripts (deploy/k8s) run locally: one process per shard, as the Indexed Job's pods run them.</summary>
public class ShardingTests
{
    private static readonly string Scripts = Path.Combine(AppProcess.RepoRoot, "deploy", "k8s");

    [Fact]
    public void Four_shard_processes_over_four_seed_ranges_merge_to_the_table_of_one_simulation()
    {
        using var folder = new TempFolder();
        // ToList starts all four processes here, side by side. Left lazy, Select would start a
        // shard when the loop below reached it, one after another. Four shards of 3 runs from seed
        // 1 must add up to the single simulation of 12 runs from seed 1.
        var shards = Enumerable.Range(0, 4).Select(index => Start("shard.sh", new()
        {
            ["JOB_COMPLETION_INDEX"] = index.ToString(CultureInfo.InvariantCulture),
            ["RUNS_PER_SHARD"] = "3",
            ["FIRST_SEED"] = "1",
            ["AUTOPLAY"] = "0.7",
            ["OUT_DIR"] = folder.Path,
        })).ToList();
        foreach (var shard in shards) Finish(shard, expectedCode: 0);
        Assert.Equal(4, Directory.GetFiles(folder.Path, "runs-*.csv").Length);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.part"));

        var merge = Finish(Start("merge.sh", new() { ["SHARDS"] = "4", ["RUNS_DIR"] = folder.Path }), expectedCode: 0);

        var output = new StringWriter();
        var code = AppRunner.Run(["--simulate", "12", "--seed", "1", "--autoplay=0.7", "--format", "markdown", "--content", ContentStore.FindDefaultRoot()],
            output, new StringWriter());
        Assert.Equal(0, code);
        var one = output.ToString().TrimEnd().Split(Environment.NewLine);
        var table = File.ReadAllLines(Path.Combine(folder.Path, "table.md"));
        // The last lines differ by design: the simulation ends with its measured speed, the merge
        // with its count of runs and files. Everything above must match exactly.
        Assert.Equal(one[..^1], table[..^1]);
        Assert.Equal("12 runs merged from 4 file(s)", table[^1]);
        Assert.Equal(string.Join('\n', table), merge.Output.TrimEnd().ReplaceLineEndings("\n"));
        Assert.True(new FileInfo(Path.Combine(folder.Path, "balance.png")).Length > 0);

        // SHARDS still says 4, so the merge has to notice the gap and name the file instead of
        // merging the three that remain.
        File.Delete(Path.Combine(folder.Path, "runs-2.csv"));
        var incomplete = Finish(Start("merge.sh", new() { ["SHARDS"] = "4", ["RUNS_DIR"] = folder.Path }), expectedCode: 1);
        Assert.Equal($"Shards missing from {folder.Path}: runs-2.csv", incomplete.Error.Trim());
    }

    [Fact]
    public void A_shard_whose_runs_fail_keeps_its_rows_and_the_merge_names_the_runs_after_writing_the_table()
    {
        using var folder = new TempFolder();
        var rows = new StringWriter();
        RunRows.Write(rows, [new RunResult(5, 1f, [new LevelRecord("Level0", 3, 48, 1f, 0, 0, 0, 1, 28.5f)], 30, null)],
            new ContentIdentity(ContentIdentity.GameVersion, "abc"));
        var played = folder.Write("played.csv", rows.ToString());
        var environment = new Dictionary<string, string> { ["JOB_COMPLETION_INDEX"] = "0", ["RUNS_PER_SHARD"] = "2", ["FIRST_SEED"] = "5", ["OUT_DIR"] = folder.Path };

        // A stand-in for the game that plays seed 5 and reports seed 6 as failed, as a simulation does.
        var failing = Start("shard.sh", environment, "bash", "-c", "cat \"$0\"; echo 'Run with seed 6 failed: stuck' >&2; exit 1", played);
        Finish(failing, expectedCode: 0);
        Assert.Equal(rows.ToString(), File.ReadAllText(Path.Combine(folder.Path, "runs-0.csv")));
        Assert.Equal("Run with seed 6 failed: stuck\n", File.ReadAllText(Path.Combine(folder.Path, "runs-0.failed")));

        var merge = Finish(Start("merge.sh", new() { ["SHARDS"] = "1", ["RUNS_DIR"] = folder.Path }), expectedCode: 1);
        Assert.StartsWith("| level | runs |", merge.Output);
        Assert.Contains("Run with seed 6 failed: stuck", merge.Error);
        Assert.True(File.Exists(Path.Combine(folder.Path, "table.md")));

        // Any other failure fails the pod (to be played again) and leaves no rows behind.
        File.Delete(Path.Combine(folder.Path, "runs-0.csv"));
        // The code 137 must come through unchanged. The wildcard below also catches a partly
        // written file such as runs-0.csv.part.
        Finish(Start("shard.sh", environment, "bash", "-c", "echo 'out of memory' >&2; exit 137"), expectedCode: 137);
        Assert.Empty(Directory.GetFiles(folder.Path, "runs-0.csv*"));
    }

    /// <summary>
    /// With a command, the arguments become the script's path followed by the command's words;
    /// without one, those from ScriptStartInfo stay. The caller owns the process and passes it to
    /// Finish, which disposes it.
    /// </summary>
    private static Process Start(string script, Dictionary<string, string> environment, params string[] command)
    {
        var start = AppProcess.ScriptStartInfo(Path.Combine(Scripts, script));
        if (command.Length > 0)
        {
            start.ArgumentList.Clear();
            start.ArgumentList.Add(Path.Combine(Scripts, script));
            foreach (var a in command) start.ArgumentList.Add(a);
        }
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return Process.Start(start)!;
    }

    private static (string Output, string Error) Finish(Process process, int expectedCode)
    {
        using (process)
        {
            // Both streams are read while the process runs: a child that fills a pipe nobody
            // empties blocks and would never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Waits.HangGuard))
            {
                // The script starts processes of its own, so killing just the shell could leave
                // them running.
                process.Kill(entireProcessTree: true);
                Assert.Fail($"A sweep script did not end within {Waits.HangGuard.TotalSeconds:F0} s.");
            }
            Assert.True(process.ExitCode == expectedCode, $"exit code {process.ExitCode}: {error.Result}");
            return (output.Result, error.Result);
        }
    }
}

using System.Diagnostics;
using Vantrel.Engine;

namespace Vantrel.App.Simulation;

/// <summary>
/// Plays the runs of a simulation on worker threads, one engine host per run on the thread that plays it; each run's
/// log is discarded. Results come back in run order whatever the number of threads, so the table is the same.
/// </summary>
public static class Simulator
{
    public static IReadOnlyList<RunResult> Run(SimulationOptions options, string root, Action<int>? progress = null)
    {
        var results = new RunResult[options.Runs];
        var next = -1;
        var done = 0;
        var workers = new Thread[options.Threads];
        for (var t = 0; t < workers.Length; t++)
        {
            workers[t] = new Thread(() =>
            {
                int run;
                while ((run = Interlocked.Increment(ref next)) < options.Runs)
                {
                    results[run] = Play(options.RunOptions(run), root);
                    Interlocked.Increment(ref done);
                }
            })
            {
                Name = "Simulation " + t,
                IsBackground = true,
            };
            workers[t].Start();
        }
        foreach (var worker in workers)
        {
            while (!worker.Join(100)) progress?.Invoke(Volatile.Read(ref done));
        }
        progress?.Invoke(done);
        return results;
    }

    /// <summary>Plays one run headless to its last level and records what its levels came to.</summary>
    public static RunResult Play(AppOptions run, string root)
    {
        var errors = new StringWriter();
        var setting = run.AutoplayAccuracy ?? 1f;
        try
        {
            using var session = GameSession.Start(run, root, TextWriter.Null, errors, checkBuildList: false);
            using var recorder = new LevelRecorder(session.Host, session.Levels);
            var limit = AppRunner.FrameLimit(run);
            for (var frame = 0L; frame < limit && !session.Finished; frame++) session.Frame(AppRunner.HeadlessFrame);
            recorder.Finish();
            var failure = session.Failure is not null ? errors.ToString().Trim()
                : session.Finished ? null
                : $"only {session.Levels.CompletedLevels} of {run.Levels} level(s) completed in {limit} frames";
            return new RunResult(run.Seed, setting, recorder.Records.ToArray(), session.Host.Time.Time, failure);
        }
        catch (Exception e)
        {
            return new RunResult(run.Seed, setting, [], 0, $"{e.GetType().Name}: {e.Message}");
        }
    }
}

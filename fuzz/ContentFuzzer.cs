using System.Diagnostics;

namespace Vantrel.Fuzz;

/// <summary>
/// Runs mutated inputs through a <see cref="FuzzTarget"/> until the time budget or the input count is spent.
/// Input n depends only on the seed and n, so a run replays exactly. A finding is an input that lets anything
/// but a content error out, allocates more than <see cref="MaxAllocatedBytes"/>, or takes longer than
/// <see cref="MaxInputTime"/> (then the run stops at once: the load cannot be interrupted).
/// </summary>
public sealed class ContentFuzzer
{
    public const long MaxAllocatedBytes = 512L * 1024 * 1024;
    public static readonly TimeSpan MaxInputTime = TimeSpan.FromSeconds(10);

    private readonly FuzzTarget _target;
    private readonly int _seed;
    private readonly string? _findingsFolder;
    private readonly List<byte[]> _originals;

    public ContentFuzzer(FuzzTarget target, int seed, string? findingsFolder)
    {
        _target = target;
        _seed = seed;
        _findingsFolder = findingsFolder;
        _originals = target.Files.Select(target.Original).ToList();
    }

    public sealed record Finding(long Input, string File, string Problem, string? SavedAt);

    public sealed record Summary(long Inputs, TimeSpan Elapsed, IReadOnlyList<Finding> Findings)
    {
        public double InputsPerSecond => Inputs / Math.Max(Elapsed.TotalSeconds, 1e-9);
    }

    /// <summary>The input numbered <paramref name="input"/>: which file it replaces and its bytes.</summary>
    public (string File, byte[] Bytes) Input(long input)
    {
        var random = new Random(HashCode.Combine(_seed, input));
        var index = random.Next(_target.Files.Count);
        var file = _target.Files[index];
        return (file, Mutator.Mutate(random, file, _originals[index], _originals));
    }

    public Summary Run(TimeSpan budget, long maxInputs, Action<string>? progress = null)
    {
        var findings = new List<Finding>();
        var clock = Stopwatch.StartNew();
        var current = -1L;
        var started = 0L;
        using var watchdog = new Timer(_ =>
        {
            var input = Interlocked.Read(ref current);
            if (input < 0 || Stopwatch.GetElapsedTime(Interlocked.Read(ref started)) < MaxInputTime) return;
            var (file, bytes) = Input(input);
            var saved = Save(input, file, bytes);
            Console.Error.WriteLine($"Finding: input {input} ({file}) takes more than {MaxInputTime.TotalSeconds:F0} s; saved at {saved}. Stopping.");
            Environment.Exit(3);
        }, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));

        long n = 0;
        for (; n < maxInputs && clock.Elapsed < budget; n++)
        {
            var (file, bytes) = Input(n);
            Interlocked.Exchange(ref started, Stopwatch.GetTimestamp());
            Interlocked.Exchange(ref current, n);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var problem = _target.Run(file, bytes);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Interlocked.Exchange(ref current, -1);
            if (problem is null && allocated > MaxAllocatedBytes)
                problem = $"allocated {allocated / (1024 * 1024)} MB for a {bytes.Length}-byte file";
            if (problem is not null)
            {
                var finding = new Finding(n, file, problem, Save(n, file, bytes));
                findings.Add(finding);
                progress?.Invoke($"Finding: input {n} ({file}): {problem}");
            }
        }
        return new Summary(n, clock.Elapsed, findings);
    }

    /// <summary>Writes the input as a regression case: a folder holding the one replaced file at its content path.</summary>
    private string? Save(long input, string file, byte[] bytes)
    {
        if (_findingsFolder is null) return null;
        var folder = Path.Combine(_findingsFolder, $"seed{_seed}-input{input}");
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return folder;
    }
}

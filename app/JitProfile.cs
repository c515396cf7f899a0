using System.Runtime;

namespace Vantrel.App;

/// <summary>
/// The runtime's record of the methods a run compiled, kept per mode in the user's cache folder: the next run of that
/// mode compiles them on a background thread from its start, so its first frames and first level load wait far less
/// for the JIT (generic code over our own types cannot be precompiled). Without a cache folder there is no record,
/// and a run is only slower. The record is an optimisation: a missing, stale or damaged one changes no result.
/// Each build keeps its own (<see cref="BuildKey"/>): another build's record names methods that this one has
/// precompiled or lacks, and compiling those ahead slowed a run more than having no record at all.
/// </summary>
public sealed class JitProfile : IDisposable
{
    private readonly string _kept;
    private readonly string _recording;
    private Thread? _finishing;

    private JitProfile(string folder, string mode)
    {
        _kept = Path.Combine(folder, RecordName(mode, BuildKey));
        // Each process records under its own name and replaces the kept record when it ends, so runs that end at
        // the same moment never write one file together.
        _recording = $"{_kept}.{Environment.ProcessId}.recording";
    }

    /// <summary>The folder records are kept in: the user's cache folder (<see cref="Platform.UserFolders"/>); null without one.</summary>
    public static string? DefaultFolder() => Platform.UserFolders.Current.Cache;

    /// <summary>
    /// Starts compiling from the record of <paramref name="mode"/> (if there is one) and records this run; null when
    /// the folder cannot be made.
    /// </summary>
    public static JitProfile? Start(string mode, string? folder = null)
    {
        folder ??= DefaultFolder();
        if (folder is null) return null;
        try
        {
            Directory.CreateDirectory(folder);
            RemoveOrphans(folder);
            RemoveOtherBuilds(folder, mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var profile = new JitProfile(folder, mode);
        if (File.Exists(profile._kept))
        {
            // The runtime reads the record from the name it will write to: start from a copy of the kept one.
            try
            {
                File.Copy(profile._kept, profile._recording, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(Path.GetFileName(profile._recording));
        return profile;
    }

    /// <summary>The mode a run's record is kept under; null for the modes too short to gain from one.</summary>
    public static string? ModeOf(AppOptions options) =>
        options.Help || options.Validate ? null
        : options.Simulate is not null ? "simulate"
        : options.Headless ? "headless"
        : "window";

    /// <summary>
    /// This build of the game: its folder and when its main assembly was written, hashed. A rebuild, a release
    /// unpacked elsewhere or the development build beside it each have their own.
    /// </summary>
    public static string BuildKey { get; } = MakeBuildKey();

    /// <summary>The file a build's record of a mode is kept in.</summary>
    public static string RecordName(string mode, string buildKey) => $"{mode}.{buildKey}.jitprofile";

    private static string MakeBuildKey()
    {
        var assembly = typeof(JitProfile).Assembly.Location is { Length: > 0 } location ? location : Environment.ProcessPath ?? "";
        var written = File.Exists(assembly) ? File.GetLastWriteTimeUtc(assembly).Ticks : 0;
        // FNV-1a: a name, not a secret, and no cryptography library loaded this early in a run.
        var hash = 14695981039346656037UL;
        foreach (var c in $"{AppContext.BaseDirectory}|{assembly}|{written}") hash = (hash ^ c) * 1099511628211UL;
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Stops recording and writes the record on a thread of its own, so that the run goes on meanwhile (writing it
    /// takes milliseconds); <see cref="Dispose"/> then waits for it. Called once the first level has loaded, when a
    /// run has compiled what its start needs; later calls do nothing.
    /// </summary>
    public void FinishInBackground()
    {
        if (_finishing is not null) return;
        _finishing = new Thread(Finish) { IsBackground = true, Name = "JIT record written" };
        _finishing.Start();
    }

    /// <summary>Stops recording, writes this run's record and makes it the kept one (or waits for <see cref="FinishInBackground"/> to).</summary>
    public void Dispose()
    {
        if (_finishing is not null) _finishing.Join();
        else Finish();
    }

    private void Finish()
    {
        ProfileOptimization.StartProfile(null);
        try
        {
            if (File.Exists(_recording)) File.Move(_recording, _kept, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(_recording);
        }
    }

    /// <summary>Removes what runs that were killed before writing their record left behind.</summary>
    private static void RemoveOrphans(string folder)
    {
        foreach (var path in Directory.EnumerateFiles(folder, "*.recording"))
        {
            var pid = Path.GetExtension(Path.GetFileNameWithoutExtension(path)).TrimStart('.');
            if (int.TryParse(pid, out var id) && !Runs(id)) TryDelete(path);
        }
    }

    /// <summary>Removes the records of <paramref name="mode"/> that other builds kept: this build never reads them.</summary>
    private static void RemoveOtherBuilds(string folder, string mode)
    {
        var own = RecordName(mode, BuildKey);
        foreach (var path in Directory.EnumerateFiles(folder, RecordName(mode, "*")))
            if (Path.GetFileName(path) != own) TryDelete(path);
        TryDelete(Path.Combine(folder, $"{mode}.jitprofile")); // kept before records were kept per build
    }

    private static bool Runs(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/*
 * Reads the repository's C# files as plain text and checks which folders use certain constructs.
 * Each test narrows the list from Sources by folder, then searches the text that is left. What
 * remains is the list of offenders, which must be empty, so a failure names the files. Nothing is
 * compiled or parsed: a match inside a comment or a string counts too.
 */
using System.Text.RegularExpressions;
using Vantrel.Tests.App;
using Xunit;

namespace Vantrel.Tests;

/// <summary>The seams the layers keep, read from the sources: native calls, Jitter2's internals, the thread's host, services.</summary>
public partial class SourceLayoutTests
{
    private static readonly string Root = AppProcess.RepoRoot;

    /// <summary>
    /// Covers the import attributes, exports to native callers, runtime library loading and
    /// unmanaged function pointers, with any spacing around the asterisk.
    /// </summary>
    [GeneratedRegex(@"\[(DllImport|LibraryImport|UnmanagedCallersOnly)\b|NativeLibrary\.|delegate\s*\*\s*unmanaged")]
    private static partial Regex NativeDeclaration();

    [GeneratedRegex(@"UnsafeAccessor|BindingFlags\.NonPublic")]
    private static partial Regex HiddenMemberAccess();

    [Fact]
    public void Native_declarations_live_only_in_the_desktop_platform_folder() =>
        Assert.Empty(Sources().Where(f => !Under(f, "engine.desktop/Platform/") && NativeDeclaration().IsMatch(File.ReadAllText(f))).Select(Relative));

    /// <summary>
    /// A file offends only if it both mentions Jitter2 and uses hidden member access; either alone
    /// passes.
    /// </summary>
    [Fact]
    public void Jitter2_internals_are_reached_only_from_the_physics_adapter() =>
        Assert.Empty(Sources().Where(f => !Under(f, "engine/Physics/Jitter/"))
            .Where(f => File.ReadAllText(f) is var text && text.Contains("Jitter2") && HiddenMemberAccess().IsMatch(text)).Select(Relative));

    /// <summary>
    /// The folder prefix ends in a slash, so files under engine.desktop/ are checked as well.
    /// </summary>
    [Fact]
    public void Only_the_engine_reaches_the_thread_s_current_host() =>
        Assert.Empty(Sources().Where(f => !Under(f, "engine/") && File.ReadAllText(f).Contains("EngineHost.Current")).Select(Relative));

    // The host itself, the main camera through the thread's host and the log class that writes to the thread's host.
    [GeneratedRegex(@"\bHost\.|\bCamera\.Main\b|(?<![\w.])Log\.(Info|Warning|Error|Exception)\(")]
    private static partial Regex ServiceShortcut();

    [Fact]
    public void Game_and_core_code_reaches_services_only_by_injection()
    {
        // Goes line by line, unlike the other tests, so that a failure can point at the place; the
        // index starts at zero, hence the added one.
        var uses = Sources().Where(f => Under(f, "game/") || Under(f, "core/"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (line, at: $"{Relative(f)}:{i + 1}")))
            .Where(l => ServiceShortcut().IsMatch(l.line))
            .Select(l => $"{l.at}: {l.line.Trim()}").ToList();
        Assert.True(uses.Count == 0, "Take these services by [Inject] instead:\n" + string.Join("\n", uses));
    }

    /// <summary>Every C# source outside the tests and build output.</summary>
    private static IEnumerable<string> Sources() =>
        Directory.EnumerateFiles(Root, "*.cs", SearchOption.AllDirectories)
            .Where(f => Relative(f) is var r && !r.StartsWith("tests/", StringComparison.Ordinal) &&
                        !r.Contains("/bin/", StringComparison.Ordinal) && !r.Contains("/obj/", StringComparison.Ordinal));

    /// <summary>
    /// A plain prefix test: pass the folder with its closing slash, or "engine" would also take in
    /// "engine.desktop/".
    /// </summary>
    private static bool Under(string file, string folder) => Relative(file).StartsWith(folder, StringComparison.Ordinal);

    /// <summary>
    /// Forward slashes let the same folder prefixes match on Windows, where the path comes back
    /// with backslashes.
    /// </summary>
    private static string Relative(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');
}

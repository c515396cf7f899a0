using Vantrel.Engine;
using Vantrel.Fuzz;
using Xunit;

namespace Vantrel.Tests.Fuzz;

/// <summary>
/// Inputs the content fuzzer once found (each a folder under regressions/ holding one replaced content file at its
/// path) load again and give nothing but content errors; and the fuzzer makes the same inputs from the same seed.
/// </summary>
public sealed class FuzzRegressionTests : IClassFixture<FuzzRegressionTests.Target>
{
    private static readonly string Regressions = Path.Combine(AppContext.BaseDirectory, "fuzz", "regressions");

    private readonly Target _target;

    public FuzzRegressionTests(Target target) => _target = target;

    public sealed class Target : IDisposable
    {
        public FuzzTarget Content { get; } = new(ContentStore.FindDefaultRoot());

        public void Dispose() => Content.Dispose();
    }

    public static TheoryData<string> Cases()
    {
        var cases = new TheoryData<string>();
        foreach (var folder in Directory.EnumerateDirectories(Regressions).Order(StringComparer.Ordinal)) cases.Add(Path.GetFileName(folder));
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_crashing_input_now_gives_only_content_errors(string name)
    {
        var folder = Path.Combine(Regressions, name);
        var file = Assert.Single(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories));
        var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
        Assert.Contains(relative, _target.Content.Files);
        Assert.Null(_target.Content.Run(relative, File.ReadAllBytes(file)));
    }

    [Fact]
    public void The_same_seed_makes_the_same_inputs_and_a_short_run_finds_nothing()
    {
        var first = new ContentFuzzer(_target.Content, seed: 7, findingsFolder: null);
        var again = new ContentFuzzer(_target.Content, seed: 7, findingsFolder: null);
        for (var n = 0; n < 50; n++) Assert.Equal(first.Input(n), again.Input(n), (a, b) => a.File == b.File && a.Bytes.AsSpan().SequenceEqual(b.Bytes));
        var summary = first.Run(TimeSpan.FromMinutes(1), maxInputs: 200);
        Assert.Equal(200, summary.Inputs);
        Assert.Empty(summary.Findings);
    }
}

using System.Globalization;
using Vantrel.Fuzz;

// Mutation fuzzing of the content loader: dotnet run -c Release --project fuzz -- [--seconds S] [--inputs N] [--seed S]
// [--content DIR] [--findings DIR]. Exit 0 when no input let anything but a content error out, else 1.
var seconds = 30.0;
var inputs = long.MaxValue;
var seed = 1;
string? content = null;
string? findings = null;
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"'{args[i]}' needs a value.");
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--inputs": inputs = long.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--content": content = Next(); break;
        case "--findings": findings = Next(); break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'. Options: --seconds S, --inputs N, --seed S, --content DIR, --findings DIR.");
            return 2;
    }
}

using var target = new FuzzTarget(content ?? Vantrel.Engine.ContentStore.FindDefaultRoot());
var fuzzer = new ContentFuzzer(target, seed, findings);
var summary = fuzzer.Run(TimeSpan.FromSeconds(seconds), inputs, Console.WriteLine);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Fuzzed {summary.Inputs} inputs over {target.Files.Count} content files in {summary.Elapsed.TotalSeconds:F1} s ({summary.InputsPerSecond:F0} inputs/s), seed {seed}: {target.Refused} refused with a content error, {summary.Findings.Count} finding(s)."));
return summary.Findings.Count == 0 ? 0 : 1;

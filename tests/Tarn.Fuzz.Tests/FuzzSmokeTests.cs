using Tarn.Fuzz;

namespace Tarn.Fuzz.Tests;

/// <summary>
/// The short run of every fuzzing target: its seeds and a fixed set of their variants, in this process. A crash
/// found by a longer run under afl-fuzz is fixed, and its input joins the cases below.
/// </summary>
public class FuzzSmokeTests
{
    private const int VariantsPerSeed = 400;

    public static TheoryData<string> Targets => new(FuzzTargets.All.Keys);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_target_takes_its_seeds_and_their_variants_without_a_crash(string target)
    {
        var seeds = FuzzSeeds.For(target, RepositoryRoot()).ToList();
        Assert.NotEmpty(seeds);
        var inputs = seeds.Concat(seeds.SelectMany((s, i) => SeedMutator.Variants(s.Data, VariantsPerSeed, i).Select((v, j) => ($"{s.Name} variant {j}", v))));

        var crashes = FuzzReplay.Run(FuzzTargets.All[target], inputs);

        Assert.True(crashes.Count == 0, string.Join("\n", crashes.Take(5).Select(c => c.Name + ": " + c.Error)));
    }

    [Fact]
    public void A_parser_fault_escapes_the_target_and_counts_as_a_crash()
    {
        var crashes = FuzzReplay.Run(_ => throw new IndexOutOfRangeException("planted"), [("input", [1])]);
        Assert.Equal("input", Assert.Single(crashes).Name);
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) dir = dir.Parent!;
        return dir.FullName;
    }
}

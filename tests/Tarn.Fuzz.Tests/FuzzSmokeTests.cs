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

    /// <summary>Inputs long runs found crashing, made again here from a seed and fixed since.</summary>
    public static TheoryData<string, string> Found => new()
    {
        // afl-fuzz, bundle, 10 minutes: an entry claiming 4 GB made the reader allocate that and overflow.
        { "bundle", "an entry's directory record claims 4 GB" },
    };

    [Theory]
    [MemberData(nameof(Found))]
    public void An_input_a_long_run_found_crashing_no_longer_crashes(string target, string what)
    {
        var seed = FuzzSeeds.For(target, RepositoryRoot()).First().Data;
        var input = (byte[])seed.Clone();
        // The last central directory record is the asset's (the manifest comes first); its uncompressed size at 24.
        var record = Enumerable.Range(0, input.Length - 4).Last(i => BitConverter.ToUInt32(input, i) == 0x02014b50);
        BitConverter.TryWriteBytes(input.AsSpan(record + 24), 0xF0000000u);

        Assert.Empty(FuzzReplay.Run(FuzzTargets.All[target], [(what, input)]));
    }

    [Fact]
    public void A_parser_fault_escapes_the_target_and_counts_as_a_crash()
    {
        var crashes = FuzzReplay.Run(_ => throw new InvalidOperationException("planted"), [("input", [1])]);
        Assert.Equal("input", Assert.Single(crashes).Name);
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) dir = dir.Parent!;
        return dir.FullName;
    }
}

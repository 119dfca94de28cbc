/*
 * Checks the random generator against a fixed list of outputs and states. lfsr113 gives the raw
 * output and moves the four state words on; GetRandom and newRandom each draw one output and
 * reduce it by a bound. Results therefore depend on the order and number of draws since seeding,
 * and the tests start from a new generator or from SetStartSeed.
 */
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>Expected values come from lfsr113_reference.py beside this file (the published form of the generator).</summary>
public class RandomCreatorTests
{
    private static readonly ulong[] s_firstOutputs =
        { 2080UL, 272648UL, 2166359620UL, 16947732UL, 1363288681UL, 2693701634UL, 906102040UL, 1088948247UL, 23101568UL, 563466666UL };

    [Fact]
    public void The_default_seeds_give_the_published_sequence_and_state()
    {
        var random = new RandomCreator();
        Assert.Equal((5UL, 13UL, 29UL, 137UL), (random.GetZ1(), random.GetZ2(), random.GetZ3(), random.GetZ4()));
        var outputs = new ulong[10];
        for (var i = 0; i < outputs.Length; i++) outputs[i] = random.lfsr113();
        Assert.Equal(s_firstOutputs, outputs);
        Assert.Equal((135266690UL, 8388608UL, 537214984UL, 151031840UL), (random.GetZ1(), random.GetZ2(), random.GetZ3(), random.GetZ4()));
    }

    [Theory]
    [InlineData(100u, new[] { 80, 48, 20, 32, 81, 34, 40, 47, 68, 66 })]
    [InlineData(7u, new[] { 1, 5, 5, 4, 6, 1, 4, 2, 0, 0 })]
    [InlineData(4294967295u, new[] { 2080, 272648, -2128607676 })]
    public void GetRandom_is_the_output_modulo_the_bound_as_a_signed_integer(uint bound, int[] expected)
    {
        var random = new RandomCreator();
        var values = new int[expected.Length];
        for (var i = 0; i < values.Length; i++) values[i] = random.GetRandom(bound);
        // The first output, 2080, gives 80 modulo 100 and 1 modulo 7. The largest bound leaves the
        // third output, 2166359620, as it is; it does not fit a signed int and wraps to 2166359620
        // - 4294967296 = -2128607676.
        Assert.Equal(expected, values);
    }

    [Fact]
    public void NewRandom_uses_the_same_sequence_as_GetRandom()
    {
        var random = new RandomCreator();
        Assert.Equal(80UL, random.newRandom(100));
        Assert.Equal(48UL, random.newRandom(100));
        // With an unsigned result the same third output comes back without wrapping.
        Assert.Equal(s_firstOutputs[2], random.newRandom(ulong.MaxValue));
    }

    [Fact]
    public void A_bound_of_zero_gives_zero_and_leaves_the_state()
    {
        var random = new RandomCreator();
        // One draw first, so that the state differs from the default seeds and a reset to them
        // would be noticed.
        random.lfsr113();
        var before = (random.GetZ1(), random.GetZ2(), random.GetZ3(), random.GetZ4());
        Assert.Equal(0, random.GetRandom(0));
        Assert.Equal(0UL, random.newRandom(0));
        Assert.Equal(before, (random.GetZ1(), random.GetZ2(), random.GetZ3(), random.GetZ4()));
        Assert.Equal(s_firstOutputs[1], random.lfsr113());
    }

    [Fact]
    public void Reseeding_replays_the_sequence_and_only_the_low_words_count()
    {
        // The shared generator belongs to the running world.
        using var host = new Tarn.Engine.EngineHost();
        var random = RandomCreator.Instance;
        Assert.Same(random, RandomCreator.Instance);
        random.SetStartSeed(5, 13, 29, 137);
        Assert.Equal(s_firstOutputs[0], random.lfsr113());
        Assert.Equal(s_firstOutputs[1], random.lfsr113());

        // Bits above the low 32 are set in each seed; they must be dropped, so the state reads 5,
        // 13, 29 and 137 again and the sequence restarts.
        random.SetStartSeed(5UL | (7UL << 32), 13UL | (1UL << 40), 29UL | (3UL << 33), 137UL | (1UL << 63));
        Assert.Equal((5UL, 13UL, 29UL, 137UL), (random.GetZ1(), random.GetZ2(), random.GetZ3(), random.GetZ4()));
        Assert.Equal(s_firstOutputs[0], random.lfsr113());
    }
}

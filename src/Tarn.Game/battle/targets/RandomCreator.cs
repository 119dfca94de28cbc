using TarnCore;

namespace TarnGame;

/// <summary>
/// The battle's seeded pseudo-random source: a four-word combined Tausworthe generator (LFSR113), so a
/// seed replays the same sequence on every device.
/// </summary>
public sealed class RandomCreator
{
    private static readonly Func<RandomCreator> s_make = static () => new RandomCreator();

    // The four 32-bit state words, kept in 64-bit fields.
    private ulong z1 = 5;
    private ulong z2 = 13;
    private ulong z3 = 29;
    private ulong z4 = 137;

    /// <summary>The running world's generator, made on first use.</summary>
    public static RandomCreator Instance => GameContext.Current.Get(s_make);

    /// <summary>Advances the state once and returns the next 32-bit output.</summary>
    public ulong lfsr113()
    {
        var a = (uint)z1;
        var b = (uint)z2;
        var c = (uint)z3;
        var d = (uint)z4;
        // The two halves of each word share no bits, so the or equals the published xor.
        a = ((a >> 1) << 19) | ((a ^ (a << 6)) >> 13);
        b = ((b >> 3) << 5) | ((b ^ (b << 2)) >> 27);
        c = ((c >> 4) << 11) | ((c ^ (c << 13)) >> 21);
        d = ((d >> 7) << 20) | ((d ^ (d << 3)) >> 12);
        z1 = a;
        z2 = b;
        z3 = c;
        z4 = d;
        return a ^ b ^ c ^ d;
    }

    /// <summary>A value below <paramref name="ulMax"/>; 0 without advancing when it is 0.</summary>
    public ulong newRandom(ulong ulMax) => ulMax == 0 ? 0 : lfsr113() % ulMax;

    /// <summary>A value below <paramref name="ulMax"/> as a signed integer; 0 without advancing when it is 0.</summary>
    public int GetRandom(uint ulMax) => ulMax == 0 ? 0 : unchecked((int)(lfsr113() % ulMax));

    public ulong GetZ1() => z1;

    public ulong GetZ2() => z2;

    public ulong GetZ3() => z3;

    public ulong GetZ4() => z4;

    /// <summary>Sets the state; only the low 32 bits of each seed count.</summary>
    public void SetStartSeed(ulong _z1, ulong _z2, ulong _z3, ulong _z4)
    {
        z1 = (uint)_z1;
        z2 = (uint)_z2;
        z3 = (uint)_z3;
        z4 = (uint)_z4;
    }
}

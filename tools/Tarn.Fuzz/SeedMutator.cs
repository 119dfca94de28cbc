namespace Tarn.Fuzz;

/// <summary>
/// Variants of a seed input, the same ones for the same seed: bytes flipped, replaced by interesting values,
/// inserted, deleted, a piece repeated, the input cut short. The short smoke run of every target uses them.
/// </summary>
public static class SeedMutator
{
    private static readonly byte[] s_interesting = [0x00, 0xff, 0x7f, 0x80, (byte)'{', (byte)'}', (byte)'[', (byte)'"', (byte)'\\', (byte)'-', (byte)'9', (byte)'e'];

    public static IEnumerable<byte[]> Variants(byte[] seed, int count, int randomSeed)
    {
        var random = new Random(randomSeed);
        for (var i = 0; i < count; i++) yield return Mutate(seed, random);
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var data = new List<byte>(seed);
        var steps = 1 + random.Next(4);
        for (var s = 0; s < steps; s++)
        {
            var at = data.Count == 0 ? 0 : random.Next(data.Count);
            switch (random.Next(6))
            {
                case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when data.Count > 0: data[at] = s_interesting[random.Next(s_interesting.Length)]; break;
                case 2: data.Insert(at, s_interesting[random.Next(s_interesting.Length)]); break;
                case 3 when data.Count > 0: data.RemoveAt(at); break;
                case 4 when data.Count > 0:
                    var length = Math.Min(1 + random.Next(16), data.Count - at);
                    data.InsertRange(at, data.GetRange(at, length));
                    break;
                default: data.RemoveRange(at, data.Count - at); break;
            }
        }
        return data.ToArray();
    }
}

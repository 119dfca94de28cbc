/*
 * Takes one valid input per decoder, checks that it decodes, then feeds damaged copies of it to
 * the same entry of CodecFuzzTargets. A refused copy comes back as false and is only counted,
 * while an exception from the entry fails the test. Each case has its own Lua state, which serves
 * all of that case's runs, so memory left behind by single calls adds up and shows at the end.
 */
using Google.Protobuf;

namespace Tarn.Scripting.Tests.Modules;

/// <summary>A short, seeded run of every fuzz entry over mutations of valid inputs (the long runs belong to a fuzzer).</summary>
public class CodecFuzzSmokeTests
{
    private const int Mutations = 1500;

    public static TheoryData<string> Targets() => new() { "PbDecode", "PbLoad", "ProtobufDecode", "SprotoDecode", "SprotoUnpack", "SprotoSchema" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Mutated_inputs_decode_or_fail_cleanly_and_memory_stays_flat(string target)
    {
        using var fuzz = new CodecFuzzTargets();
        var (seed, run) = Seed(fuzz, target);
        Assert.True(run(seed), "the unmutated seed decodes");
        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(29);
        var failed = 0;
        // Read after the seed has decoded once, so what the first call sets up is not counted as
        // growth.
        var baseline = fuzz.MemoryKb();
        for (var i = 0; i < Mutations; i++)
            if (!run(Mutate(seed, random))) failed++;
        // At least one copy must be refused, or the loop would say nothing about the failure path.
        Assert.InRange(failed, 1, Mutations);
        // 4096 KB over 1500 runs allows about 2.7 KB a run; a leak of 3 KB a run would make 4500
        // and fail.
        Assert.True(fuzz.MemoryKb() - baseline < 4096, "the state's memory grew with the runs");
    }

    private static (byte[] Seed, Func<byte[], bool> Run) Seed(CodecFuzzTargets fuzz, string target)
    {
        var sproto = Convert.FromHexString("0400000052000100000003000000426F62260000000F0000000200000" +
            "01C0005000000416C6963650F000000020000000C00050000004361726F6C");
        var set = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "protos.pb"));
        // The last arm serves SprotoSchema and any name not listed above it, so a new name in
        // Targets needs an arm of its own.
        return target switch
        {
            "PbDecode" => (BattleReports.Typical().ToByteArray(), b => fuzz.PbDecode(b)),
            "PbLoad" => (set, b => fuzz.PbLoad(b)),
            "ProtobufDecode" => (new Protos.Kinds2.Record { Id = 1, Name = "n", Packed = { 1, 2 }, Extra = new() { Note = "x" } }.ToByteArray(), b => fuzz.ProtobufDecode(b)),
            "SprotoDecode" => (sproto, b => fuzz.SprotoDecode(b)),
            "SprotoUnpack" => (Convert.FromHexString("5108030231" + "19AA01FF038A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A8A0000"), b => fuzz.SprotoUnpack(b)),
            _ => (fuzz.Host.Bytes("require('sprotoparser').parse('.A { a 0 : string b 1 : *A(a) c 2 : *integer d 3 : *B() } " +
                ".B { k 0 : integer v 1 : string } p 1 { request A response B }')"), b => fuzz.SprotoSchema(b)),
        };
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var b = new List<byte>(seed);
        // One to four edits, as the upper bound of Next is exclusive. An edit whose guard fails is
        // skipped but still counted.
        for (var n = random.Next(1, 5); n > 0; n--)
        {
            switch (random.Next(4))
            {
                case 0 when b.Count > 0: b[random.Next(b.Count)] = (byte)random.Next(256); break;
                case 1 when b.Count > 0: b.RemoveAt(random.Next(b.Count)); break;
                case 2: b.Insert(random.Next(b.Count + 1), (byte)random.Next(256)); break;
                // The cut may be 0, which empties the input; a later insert can still add to it.
                case 3 when b.Count > 1: var cut = random.Next(b.Count); b.RemoveRange(cut, b.Count - cut); break;
            }
        }
        return b.ToArray();
    }
}

/*
 * Holds one fixed battle report twice: Typical builds it as a protobuf message, and TypicalLua is
 * the text of a Lua expression that evaluates to a table with the same values. Nothing here
 * compares the two, so a value changed in one has to be changed in the other. There is no clock or
 * random input, so repeated calls give equal content.
 */
using Google.Protobuf;
using Tarn.Scripting.Tests.Protos.Game;

namespace Tarn.Scripting.Tests.Modules;

/// <summary>A typical battle report, as a Google.Protobuf message and as the Lua table a script would hold.</summary>
public static class BattleReports
{
    public static BattleReport Typical()
    {
        // The byte cast in Replay keeps the low eight bits: i = 36 gives 252, i = 37 gives 259 and
        // so 3. The Lua text needs % 256 for the same bytes, as string.char refuses numbers above
        // 255.
        var r = new BattleReport
        {
            PlayerId = 1234567890123, PlayerName = "Sniper Wolf", Battle = 3, Stage = 2, Weapon = 1, Coins = 450, Stars = 3,
            Won = true, Duration = 93.25, Accuracy = 0.75f, BulletsLeft = 4, HeadShots = 5, StartedAt = 1767225600000,
            Device = "desktop", Version = "1.2.0", Camera = new Vec3 { X = 0.5f, Y = 12, Z = -30 },
            Replay = ByteString.CopyFrom(Enumerable.Range(0, 48).Select(i => (byte)(i * 7)).ToArray()), ScoreDelta = -120,
            Seed = 0xDEADBEEF, Locale = "zh_cn", BulletTime = true, Session = 9876543210, Retries = 1, Zoom = 2.5f, Level = 12,
            Counters = { ["barrels"] = 2, ["misses"] = 3, ["jumps"] = 1 }, Combo = { 1, 2, 3, 5, 8 }, Tags = { "daily", "event" },
        };
        // Shot 5, for example, has target 1, no head hit, damage 30.5, Z 35 and AtMs 5250.
        for (var i = 0; i < 8; i++)
            r.Shots.Add(new Shot { Target = i % 4, Head = i % 2 == 0, Damage = 25.5f + i, Hit = new Vec3 { X = i, Y = 1.5f, Z = 40 - i }, AtMs = 1000 * i + 250 });
        // Target 2 is the one left alive, with Hp 50; target 3 is the barrel, with Hp 25.
        for (var i = 0; i < 4; i++)
            r.Targets.Add(new Target { Id = i, Kind = i == 3 ? "barrel" : "soldier", Hp = 100 - 25 * i, Killed = i != 2, Position = new Vec3 { X = 2 * i, Y = 0, Z = 35 }, Path = { i, i + 1, i + 2 } });
        return r;
    }

    /// <summary>
    /// A function called on the spot, so the text can stand wherever Lua takes an expression. Terms
    /// such as i + 0.0 and 2.0 * i keep the coordinates Lua floats.
    /// </summary>
    public const string TypicalLua = @"(function()
        local replay = {}
        for i = 0, 47 do replay[#replay + 1] = string.char((i * 7) % 256) end
        local r = { player_id = 1234567890123, player_name = 'Sniper Wolf', battle = 3, stage = 2, weapon = 1, coins = 450,
          stars = 3, won = true, duration = 93.25, accuracy = 0.75, bullets_left = 4, head_shots = 5, started_at = 1767225600000,
          device = 'desktop', version = '1.2.0', camera = { x = 0.5, y = 12.0, z = -30.0 }, replay = table.concat(replay),
          score_delta = -120, seed = 3735928559, locale = 'zh_cn', bullet_time = true, session = 9876543210, retries = 1,
          zoom = 2.5, level = 12, counters = { barrels = 2, misses = 3, jumps = 1 }, combo = { 1, 2, 3, 5, 8 },
          tags = { 'daily', 'event' }, shots = {}, targets = {} }
        for i = 0, 7 do
          r.shots[#r.shots + 1] = { target = i % 4, head = i % 2 == 0, damage = 25.5 + i,
            hit = { x = i + 0.0, y = 1.5, z = 40.0 - i }, at_ms = 1000 * i + 250 }
        end
        for i = 0, 3 do
          r.targets[#r.targets + 1] = { id = i, kind = i == 3 and 'barrel' or 'soldier', hp = 100 - 25 * i, killed = i ~= 2,
            position = { x = 2.0 * i, y = 0.0, z = 35.0 }, path = { i, i + 1, i + 2 } }
        end
        return r
      end)()";
}

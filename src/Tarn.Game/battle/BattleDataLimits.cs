using System.Numerics;
using Tarn.UI;

namespace TarnGame;

/// <summary>
/// The ranges the battle's data files may use: times of 0 to 600 s, points within 1 000 units of the stage, known
/// kinds. A value outside them (a position of 1e308, ease type 99999) would leave a target where no shot reaches it,
/// so the entry is skipped or the value put back in range, with a warning naming the file and the entry.
/// </summary>
internal static class BattleDataLimits
{
    public const float MaxSeconds = 600f;
    public const float MaxDistance = 1000f;

    /// <summary>Null when every value of an AI step's data is in range, else the first that is not.</summary>
    public static string Problem(object data) => data switch
    {
        DodgeAIData d => Time("standTime", d.standTime) ?? Time("dodgeTime", d.dodgeTime) ?? Time("leftRightTime", d.leftRightTime)
            ?? (Enum.IsDefined(d.dodgeType) ? null : $"\"dodgeType\" {(int)d.dodgeType} is not a known dodge"),
        FlashAIData f => Point("center", f.center) ?? Points("flashVecList", f.flashVecList) ?? Time("spaceTime", f.spaceTime) ?? Time("runTime", f.runTime),
        MoveAIData m => Point("center", m.center) ?? Points("moveList", m.moveList) ?? Time("spaceTime", m.spaceTime) ?? Time("runTime", m.runTime)
            ?? (Enum.IsDefined((EaseType)m.easeType) ? null : $"\"easeType\" {m.easeType} is not a known ease"),
        DelayAIData d => Time("delay", d.delay),
        TreeAIData t => Time("jumpTime", t.jumpTime) ?? Time("treeTime", t.treeTime),
        _ => null,
    };

    public static string Time(string field, float seconds) =>
        float.IsFinite(seconds) && seconds >= 0 && seconds <= MaxSeconds ? null : $"\"{field}\" {seconds} is not a time of 0 to {MaxSeconds} s";

    public static string Point(string field, Vector3 p) =>
        Finite(p) && Math.Abs(p.X) <= MaxDistance && Math.Abs(p.Y) <= MaxDistance && Math.Abs(p.Z) <= MaxDistance
            ? null : $"\"{field}\" {p} is not within {MaxDistance} units";

    private static string Points(string field, List<Vector3> points)
    {
        if (points == null) return null;
        for (var i = 0; i < points.Count; i++)
            if (Point($"{field}[{i}]", points[i]) is { } problem) return problem;
        return null;
    }

    private static bool Finite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
}

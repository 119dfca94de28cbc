namespace Tarn.Desktop.Autoplay;

/// <summary>
/// How well the bot plays: its reaction, its hand's top speed, how steady it holds the scope, and whether it buys
/// another go after running out of bullets. The expert is the bot the game is checked with; the novice stands for
/// a new player, and its win rates say how hard each battle is (docs/difficulty.md). The novice's figures are fixed:
/// the battles are tuned to it, never it to the battles.
/// </summary>
public sealed class BotSkill
{
    private BotSkill(string name, double reactionMin, double reactionMax, float maxDragPerFrame, float[] aimNoise, bool refills, bool seesThroughCover)
    {
        Name = name;
        ReactionMin = reactionMin;
        ReactionMax = reactionMax;
        MaxDragPerFrame = maxDragPerFrame;
        AimNoise = aimNoise;
        Refills = refills;
        SeesThroughCover = seesThroughCover;
    }

    public string Name { get; }

    /// <summary>Seconds from seeing a target to pressing, and from the scope on the mark to the release: drawn evenly in between.</summary>
    public double ReactionMin { get; }

    public double ReactionMax { get; }

    /// <summary>The finger's top speed, pixels per frame.</summary>
    public float MaxDragPerFrame { get; }

    /// <summary>One standard deviation of the scope's drift from where the bot means it, degrees of the view, by aim level 0, 1, 2.</summary>
    public IReadOnlyList<float> AimNoise { get; }

    /// <summary>After running out of bullets it takes the refill; otherwise it gives the battle up.</summary>
    public bool Refills { get; }

    /// <summary>It knows where a target hidden behind cover stands; a human only knows what the view shows.</summary>
    public bool SeesThroughCover { get; }

    public static BotSkill Expert { get; } = new("expert", 0, 0, 80f, [0f, 0f, 0f], refills: true, seesThroughCover: true);

    public static BotSkill Novice { get; } = new("novice", 0.25, 0.40, 20f, [0.5f, 0.35f, 0.22f], refills: false, seesThroughCover: false);

    /// <summary>The skill of that name ("expert", "novice"), or null.</summary>
    public static BotSkill Named(string name) => name switch
    {
        "expert" => Expert,
        "novice" => Novice,
        _ => null,
    };
}

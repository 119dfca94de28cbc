namespace Tarn.Desktop.Autoplay;

/// <summary>
/// How well the bot plays: its reaction, its hand's top speed, how steady it holds the scope, and whether it buys
/// another go after running out of bullets. The expert is the bot the game is checked with; the novice stands for
/// a new player, and its win rates say how hard each battle is (docs/difficulty.md). The novice's figures are fixed:
/// the battles are tuned to it, never it to the battles.
/// </summary>
/// <param name="ReactionMin">Seconds from seeing a target to pressing, and from the scope on the mark to the release: drawn evenly up to <paramref name="ReactionMax"/>.</param>
/// <param name="MaxDragPerFrame">The finger's top speed, pixels per frame.</param>
/// <param name="AimNoise">One standard deviation of the scope's drift from where the bot means it, degrees of the view, by aim level 0, 1, 2.</param>
/// <param name="Refills">After running out of bullets it takes the refill; otherwise it gives the battle up.</param>
/// <param name="SeesThroughCover">It knows where a target hidden behind cover stands; a human only knows what the view shows.</param>
public sealed record BotSkill(string Name, double ReactionMin, double ReactionMax, float MaxDragPerFrame, IReadOnlyList<float> AimNoise,
    bool Refills, bool SeesThroughCover)
{
    public static BotSkill Expert { get; } = new("expert", 0, 0, 80f, [0f, 0f, 0f], Refills: true, SeesThroughCover: true);

    public static BotSkill Novice { get; } = new("novice", 0.25, 0.40, 20f, [0.5f, 0.35f, 0.22f], Refills: false, SeesThroughCover: false);

    /// <summary>The skill of that name ("expert", "novice"), or null.</summary>
    public static BotSkill Named(string name) => name switch
    {
        "expert" => Expert,
        "novice" => Novice,
        _ => null,
    };
}

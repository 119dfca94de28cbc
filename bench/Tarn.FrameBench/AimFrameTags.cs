using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using Tarn.UI;
using TarnGame;

namespace Tarn.FrameBench;

/// <summary>
/// Marks each frame, at its start, with what the player is doing: aiming with every target of the stage still
/// standing, or not. Reads the scene as the bot does; allocates nothing.
/// </summary>
internal sealed class AimFrameTags : IPlayerLoopSystem
{
    private readonly AutoplayBot _bot;
    private readonly bool[] _fullStageAim;
    private string _stageText;
    private int _downAtStageStart;

    public AimFrameTags(AutoplayBot bot, int frames)
    {
        _bot = bot;
        _fullStageAim = new bool[frames];
    }

    public int Frames { get; private set; }

    public bool FullStageAim(int frame) => _fullStageAim[frame];

    public void Run(EngineWorld world, float deltaTime)
    {
        if (Frames >= _fullStageAim.Length) return;
        var down = TargetsDown();
        var stage = (FindVisible(UiRoot.Current, "Txt_Stage") as UiTextField)?.Text;
        if (!ReferenceEquals(stage, _stageText))
        {
            _stageText = stage;
            _downAtStageStart = down;
        }
        _fullStageAim[Frames++] = _bot.IsAiming && down == _downAtStageStart && down >= 0;
    }

    /// <summary>Targets of the battle so far that are dead or broken; -1 outside the battle.</summary>
    private static int TargetsDown()
    {
        var rig = SceneManager.GetActiveScene().Name.StartsWith("Battle", StringComparison.Ordinal) ? GameObject.Find("FixedPoint") : null;
        if (rig == null) return -1;
        var down = 0;
        var children = rig.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].GameObject;
            if (o.GetComponent<BattleTargetConfig>()?.targetItem is not { isTarget: true }) continue;
            if (o.GetComponent<BattleRoleBehaviour>() is { IsDead: true } || o.GetComponent<BrokenBehaviour>() is { isBroken: true }) down++;
        }
        return down;
    }

    internal static UiObject FindVisible(UiComponent parent, string name) => parent?.FindVisible(name);
}

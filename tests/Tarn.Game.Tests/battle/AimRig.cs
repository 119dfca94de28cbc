using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>
/// A battle camera with the aim manager on the headless host, the desktop's vibrator behind the Java class,
/// an aim indicator from a small package, a weapon with the three attack states, and a scenery wall on the
/// background layer. Touches go through the host's scripted input and reach the aim manager each frame, and
/// every physics step updates the aim, as the battle manager does.
/// </summary>
public sealed class AimRig : IDisposable
{
    /// <summary>A package with the aim indicator and a battle view holding <paramref name="viewChildren"/> (JSON list items).</summary>
    internal static string AimPackage(string id, string name, string viewChildren = "") => $$"""
    {
      "id": "{{id}}", "name": "{{name}}",
      "atlases": [ { "id": "a0", "file": "atlas0.png" } ],
      "items": [
        { "id": "i0", "name": "ring", "type": "image", "atlas": "a0", "rect": [0, 0, 64, 64] },
        {
          "id": "c0", "name": "Com_Aim", "type": "component", "size": [200, 200],
          "controllers": [ { "name": "Ctrl_Status", "pages": ["idle", "lv1", "lv2"], "selected": 0 } ],
          "children": [
            { "type": "image", "name": "Img_Status1", "src": "ring", "fill": { "method": "radial360", "amount": 0 } },
            { "type": "image", "name": "Img_Status2", "src": "ring", "fill": { "method": "radial360", "amount": 0 } }
          ]
        },
        { "id": "c1", "name": "BattleView", "type": "component", "size": [1080, 1920], "children": [ {{viewChildren}} ] }
      ]
    }
    """;

    /// <param name="feel">The aim's feel; the bare rule by default.</param>
    public AimRig(AimFeel feel = null)
    {
        Host = new EngineHost();
        new GameComposition().Attach(Host.World);

        Camera = new GameObject("Main Camera").AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0, 3, -16);

        UiPackage.AddPackage(AimPackage("bt01", "Battle"), new AtlasSource());
        View = (UiComponent)UiPackage.CreateObject("Battle", "BattleView");
        View.SetXY(40, 100);
        AimTipsCom = (UiComponent)UiPackage.CreateObject("Battle", "Com_Aim");
        View.AddChild(AimTipsCom);
        AimTips = new AimTipsWrapper(AimTipsCom);

        Wall = new GameObject("Scenery") { Layer = (int)BattleLayer.BattleBackground };
        Wall.AddComponent<BoxCollider>().Size = new Vector3(400, 400, 1);
        Wall.Transform.Position = new Vector3(0, 3, 60);

        Weapon = new GameObject("Weapon");
        Weapon.Transform.Position = new Vector3(0.3f, 1.5f, -14f);
        WeaponAnimator = Weapon.AddComponent<Animator>();
        WeaponAnimator.Controller = new AnimatorController("weapon", new[]
        {
            State("idle"), State(AimManager.AimStartState), State(AimManager.ShotState), State(AimManager.WeaponResetState),
        }, "idle");

        Aim = new AimManager((aimVec, aimLv) => Shots.Add((aimVec, aimLv)), Camera) { AimTips = AimTips, WeaponTrans = Weapon.Transform, Feel = feel ?? AimFeel.Unscaled() };
        Aim.ResetAim();
        new GameObject("Driver").AddComponent<AimDriver>().Aim = Aim;
    }

    public EngineHost Host { get; }
    public Camera Camera { get; }
    public UiComponent View { get; }
    public UiComponent AimTipsCom { get; }
    public AimTipsWrapper AimTips { get; }
    public GameObject Wall { get; }
    public GameObject Weapon { get; }
    public Animator WeaponAnimator { get; }
    public AimManager Aim { get; }
    public List<(Vector2 AimVec, int AimLv)> Shots { get; } = new();

    public int Vibrations => Host.World.Vibrator.CallCount;

    public Vector2 Centre => new(Camera.PixelWidth / 2, Camera.PixelHeight / 2);

    public UiController StatusController => AimTipsCom.GetController("Ctrl_Status");

    public UiImage Status1 => (UiImage)AimTipsCom.GetChild("Img_Status1");

    public UiImage Status2 => (UiImage)AimTipsCom.GetChild("Img_Status2");

    public string WeaponState => WeaponAnimator.GetCurrentAnimatorStateInfo(0).Name;

    /// <summary>One frame in which the finger reports <paramref name="phase"/> at <paramref name="position"/>.</summary>
    public void Touch(int finger, Vector2 position, TouchPhase phase)
    {
        Host.Input.Touch(finger, position, phase);
        Host.Step();
    }

    public void Press(Vector2 position, int finger = 0) => Touch(finger, position, TouchPhase.Began);

    public void Release(Vector2 position, int finger = 0) => Touch(finger, position, TouchPhase.Ended);

    /// <summary>Frames of 1/60 s of real time until <paramref name="seconds"/> have passed.</summary>
    public void Wait(double seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Host.Dispose();

    private static AnimatorState State(string name) =>
        new(name, new AnimationClip(name, 1f, 30f, Array.Empty<AnimationTrack>()));

    internal sealed class AtlasSource : IUiPackageSource
    {
        public UiTexture LoadTexture(string file) => new(64, 64, new byte[64 * 64 * 4]);

        public void Release() { }
    }
}

/// <summary>What the battle manager does with the aim while a stage runs: the frame's touches, then each physics step.</summary>
internal sealed class AimDriver : Behaviour
{
    public AimManager Aim;

    protected override void Update()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            Aim.DealTouchEvent(touch.FingerId, touch.Position, touch.Phase);
        }
    }

    protected override void FixedUpdate() => Aim.UpdateAiming(Time.DeltaTime);
}

using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace TarnGame;

/// <summary>
/// The stage-winning shot seen from behind its bullet: while the win's bullet time runs, a camera of its own flies
/// from the muzzle down the shot's line to the target, a bullet just ahead of it, and narrows its view as it comes
/// close. It plays camera actions on a camera of its own, which is the main camera while it flies (the one the view
/// is drawn from), so the battle camera keeps its pose; it hides the scope's overlay meanwhile. A touch ends it early,
/// and so does the result.
/// </summary>
public sealed class BulletCameraBehaviour : Behaviour
{
    public const string CameraName = "BulletCamera";

    // Game seconds of the flight: the win's slow motion stretches them over most of the second before the result.
    public const float FlightTime = 0.4f;
    private const float StartField = 30f;
    private const float EndField = 20f;
    // The camera stops this far short of the target, a little above the line, and starts this far behind the muzzle.
    private const float StopShort = 2.4f;
    private const float Lift = 0.25f;
    private const float StartBehind = 0.4f;
    private const float NearPlane = 0.05f;
    private const string Untagged = "Untagged";
    private static readonly Vector3 s_bulletAhead = new(0.05f, -0.12f, 1.4f);

    private readonly List<BattleCameraActionItem> _actions = new(3);
    private Camera _camera;
    private BattleCameraBehaviour _player;
    private GameObject _bullet;
    private UiObject _cover;
    private Camera _over;
    private string _overTag;

    /// <summary>The flight is on the screen.</summary>
    public bool IsPlaying => _camera != null && _camera.GameObject.ActiveSelf;

    /// <summary>
    /// Flies from <paramref name="muzzle"/> to <paramref name="target"/>, over the battle camera
    /// <paramref name="over"/>, with the weapon's bullet <paramref name="bulletPath"/> ahead (none when empty), and
    /// hides <paramref name="cover"/> (the scope's overlay, or null) until it ends.
    /// </summary>
    public void Play(Vector3 muzzle, Vector3 target, Camera over, string bulletPath, UiObject cover = null)
    {
        var line = target - muzzle;
        var length = line.Length();
        if (length <= StopShort) return;
        var direction = line / length;
        EnsureCamera(over);
        Stop();
        _camera.GameObject.SetActive(true);
        _over = over;
        _overTag = over.GameObject.Tag;
        over.GameObject.Tag = Untagged;
        _camera.GameObject.Tag = Camera.MainCameraTag;
        var look = EulerMath.ToEuler(EulerMath.LookRotation(direction, Vector3.UnitY));
        var from = muzzle - direction * StartBehind;
        var to = target - direction * StopShort + Vector3.UnitY * Lift;
        _camera.Transform.Position = from;
        _camera.Transform.EulerAngles = look;
        _camera.FieldOfView = StartField;
        _actions.Clear();
        _actions.Add(Action(BattleCameraActionType.Position, new TweenValue(from.X, from.Y, from.Z), new TweenValue(to.X, to.Y, to.Z)));
        _actions.Add(Action(BattleCameraActionType.Angles, new TweenValue(look.X, look.Y, look.Z), new TweenValue(look.X, look.Y, look.Z)));
        _actions.Add(Action(BattleCameraActionType.Field, new TweenValue(StartField), new TweenValue(EndField)));
        _player.PlayAction(_actions, null);
        ShowBullet(bulletPath);
        if (cover == null) return;
        _cover = cover;
        cover.Visible = false;
    }

    /// <summary>Back to the battle camera's view.</summary>
    public void Stop()
    {
        if (_camera == null) return;
        _player.StopAction(false);
        _camera.GameObject.SetActive(false);
        _camera.GameObject.Tag = Untagged;
        if (_over != null) _over.GameObject.Tag = _overTag;
        _over = null;
        if (_bullet != null) InstanceManager.Recycle.RecycleTran(_bullet.Transform);
        _bullet = null;
        if (_cover != null) _cover.Visible = true;
        _cover = null;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).Phase != TouchPhase.Began) continue;
            Stop();
            return;
        }
    }

    protected override void OnDestroy() => Stop();

    private static BattleCameraActionItem Action(BattleCameraActionType type, TweenValue start, TweenValue end) => new()
    {
        actionType = type,
        startValue = start,
        endValue = end,
        duration = FlightTime,
        easeType = EaseType.QuadOut,
    };

    /// <summary>A camera object under this one, with the battle camera's clearing and reach.</summary>
    private void EnsureCamera(Camera over)
    {
        if (_camera != null) return;
        var o = new GameObject(CameraName);
        o.Transform.SetParent(Transform, false);
        _camera = o.AddComponent<Camera>();
        _camera.Depth = over.Depth + 1f;
        _camera.ClearFlags = over.ClearFlags;
        _camera.BackgroundColor = over.BackgroundColor;
        _camera.NearClipPlane = NearPlane;
        _camera.FarClipPlane = over.FarClipPlane;
        _player = o.AddComponent<BattleCameraBehaviour>();
        o.SetActive(false);
    }

    private void ShowBullet(string bulletPath)
    {
        if (string.IsNullOrEmpty(bulletPath)) return;
        _bullet = ResourceLoad.LoadPrefab(bulletPath);
        if (_bullet == null) return;
        _bullet.Transform.SetParent(_camera.Transform, false);
        _bullet.Transform.LocalPosition = s_bulletAhead;
        _bullet.Transform.LocalRotation = Quaternion.Identity;
    }
}

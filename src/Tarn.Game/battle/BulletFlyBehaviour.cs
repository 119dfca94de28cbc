using System.Numerics;
using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>
/// A fired bullet: moves a fixed step every frame, sweeps the segment it just crossed (its start included, where
/// a target may have stepped since the last frame) and resolves what it met by layer. It ends on the first object that stops it, or after <see cref="MaxFlyDistance"/>.
/// </summary>
public partial class BulletFlyBehaviour : Behaviour
{
    /// <summary>Range after which a bullet that met nothing ends, so a shot into the sky still reports its end.</summary>
    public const float MaxFlyDistance = 300f;

    /// <summary>Weapon multiplier of the speed; set from the equipped weapon before firing.</summary>
    public float speedRatio = 1f;
    /// <summary>Extra hit effect of the weapon, shown with the standard one; empty for none.</summary>
    public string atkEffect = "";
    /// <summary>Aim level of the shot, handed to breakable objects.</summary>
    public int aimLv;
    /// <summary>Displacement per frame.</summary>
    public Vector3 totalVelocity;
    /// <summary>Where the bullet was fired; hits are ordered by their distance from it.</summary>
    public Vector3 startPos;
    /// <summary>Position at the end of the previous frame: where the next sweep starts.</summary>
    public Vector3 lastPos;
    /// <summary>Called once when the bullet ends.</summary>
    public Action doneCall;
    /// <summary>Objects this bullet has handled; each is handled at most once.</summary>
    public Dictionary<GameObject, bool> hitTargetDic = new();

    private RaycastHit[] _hits = new RaycastHit[16];
    private Collider[] _atStart = new Collider[8];
    private bool _bFlying;
    private bool _bLost;

    public void Fire(Vector3 dir, int aimLv, Action doneCall)
    {
        this.doneCall = doneCall;
        var audioPath = BattleDataManager.GetInstance().GetWeaponItem()?.audioPath;
        if (!string.IsNullOrEmpty(audioPath)) SoundUtil.Play2DEffect(audioPath);
        this.aimLv = aimLv;
        totalVelocity = dir * speedRatio * BattleConst.BulletSpeedRatio * 0.1f;
        startPos = lastPos = Transform.Position;
        // An ended bullet stays ended.
        _bFlying = !_bLost;
    }

    public void SetSpeedRatio(float ratio) => speedRatio = ratio;

    public void SetAtkEffect(string effectName) => atkEffect = effectName;

    /// <summary>Ends the bullet once: reports the end, then hands the object to the recycler.</summary>
    public void LoseEffect()
    {
        if (_bLost) return;
        _bLost = true;
        _bFlying = false;
        doneCall?.Invoke();
        InstanceManager.Recycle.RecycleTran(Transform);
    }

    protected override void Update() => FlyOneFrame();

    /// <summary>One frame of flight: a fixed step whatever the frame time or time scale, then the sweep behind it.</summary>
    internal void FlyOneFrame()
    {
        if (!_bFlying) return;
        var position = Transform.Position + totalVelocity;
        Transform.Position = position;
        Sweep(lastPos, position);
        if (!_bFlying) return;
        lastPos = position;
        if (Vector3.DistanceSquared(position, startPos) >= MaxFlyDistance * MaxFlyDistance) LoseEffect();
    }

    private void Sweep(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        var length = delta.Length();
        if (!(length > 0f)) return;
        var ray = new Ray(from, delta);
        int count;
        // A full buffer may have left hits out: grow it and cast again (rare, and kept afterwards).
        while ((count = Tarn.Engine.Physics.RaycastNonAlloc(ray, _hits, length)) == _hits.Length)
            Array.Resize(ref _hits, _hits.Length * 2);
        count = AddStartOverlaps(from, -ray.Direction, count);
        if (count > 1) _hits.AsSpan(0, count).Sort(new BulletHitComparer(startPos));
        for (var i = 0; i < count && _bFlying; i++) OnHitEvent(_hits[i]);
        // Drop the collider references so the buffer keeps nothing alive.
        Array.Clear(_hits, 0, count);
    }

    /// <summary>
    /// A ray does not hit a collider that holds its origin, so one that moved over the bullet between two frames
    /// is found by an overlap at the sweep's start and counts as hit there, at distance 0.
    /// </summary>
    private int AddStartOverlaps(Vector3 from, Vector3 normal, int count)
    {
        int inside;
        while ((inside = Tarn.Engine.Physics.OverlapSphereNonAlloc(from, 0f, _atStart, Tarn.Engine.Physics.DefaultRaycastLayers)) == _atStart.Length)
            Array.Resize(ref _atStart, _atStart.Length * 2);
        if (count + inside > _hits.Length) Array.Resize(ref _hits, count + inside);
        for (var i = 0; i < inside; i++) _hits[count++] = new RaycastHit(_atStart[i], from, normal, 0f);
        Array.Clear(_atStart, 0, inside);
        return count;
    }
}

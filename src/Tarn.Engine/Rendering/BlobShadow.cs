using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// A soft round contact shadow on the surface below the object: found by a ray cast straight down, fading and
/// widening as the object rises, gone beyond <see cref="MaxHeight"/>. The object's own colliders never catch it.
/// The ground point is found again only when the object has moved, so shadows of props cost one ray each.
/// </summary>
public sealed class BlobShadow : Behaviour, ISlotted
{
    // The ray starts a little above the object's origin, so feet sunk into the ground still find it.
    private const float Lift = 0.5f;

    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _opacity = 0.5f;
    [SerializeField] private float _maxHeight = 4f;
    [SerializeField] private int _groundMask = Physics.DefaultRaycastLayers;

    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private bool _cached;
    private Vector3 _castPosition;
    private bool _grounded;
    private Vector3 _groundPoint, _groundNormal;
    private float _groundDistance;

    int ISlotted.Slot { get; set; } = -1;

    /// <summary>Radius of the disc in world units on an object of scale 1, at ground level.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    /// <summary>Darkness at the centre, 0 to 1, at ground level.</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Height above the surface at which the shadow has faded out.</summary>
    public float MaxHeight
    {
        get => _maxHeight;
        set
        {
            _maxHeight = MathF.Max(0.01f, value);
            _cached = false;
        }
    }

    /// <summary>Layers that receive the shadow.</summary>
    public int GroundMask
    {
        get => _groundMask;
        set
        {
            _groundMask = value;
            _cached = false;
        }
    }

    /// <summary>The shadow as it lies now; false when no surface is near enough below.</summary>
    public bool TryGetContact(out BlobShadowContact contact)
    {
        var position = Transform.Position;
        if (!_cached || position != _castPosition) FindGround(position);
        contact = default;
        if (!_grounded) return false;
        var height = MathF.Max(0f, _groundDistance - Lift);
        var rise = height / _maxHeight;
        if (rise >= 1f || _opacity <= 0f || _radius <= 0f) return false;
        var scale = Transform.LossyScale;
        var size = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * (1f + 0.5f * rise);
        contact = new BlobShadowContact(_groundPoint, _groundNormal, size, _opacity * (1f - rise));
        return true;
    }

    private void FindGround(Vector3 position)
    {
        _cached = true;
        _castPosition = position;
        _grounded = false;
        var ray = new Ray(position + Vector3.UnitY * Lift, -Vector3.UnitY);
        var count = Physics.RaycastNonAlloc(ray, _hits, _maxHeight + Lift, _groundMask, QueryTriggerInteraction.Ignore);
        var own = Transform;
        for (var i = 0; i < count; i++)
        {
            ref readonly var hit = ref _hits[i];
            var t = hit.Transform;
            if (t == null || t == own || t.IsChildOf(own)) continue;
            if (_grounded && hit.Distance >= _groundDistance) continue;
            _grounded = true;
            _groundPoint = hit.Point;
            _groundNormal = hit.Normal;
            _groundDistance = hit.Distance;
        }
        // The buffer must not hold colliders alive.
        Array.Clear(_hits, 0, count);
    }

    protected internal override void OnEnable()
    {
        _cached = false;
        EngineWorld.Require().Rendering.AddShadow(this);
    }

    protected internal override void OnDisable() => EngineWorld.Current?.Rendering.RemoveShadow(this);
}

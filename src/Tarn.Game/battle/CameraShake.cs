using System.Numerics;
using Tarn.Engine;

namespace TarnGame;

/// <summary>Random jitter of the camera around where it stood when enabled, running down on game time.</summary>
public sealed class CameraShake : Behaviour
{
    private float _shake;
    /// <summary>Radius of the jitter in world units.</summary>
    public float shakeAmount = 0.07f;
    /// <summary>How fast the remaining shake runs down per second of game time.</summary>
    public float decreaseFactor = 0.55f;
    /// <summary>The camera's local position when the component was enabled.</summary>
    public Vector3 originalPos;

    /// <summary>The remaining shake; the jitter lasts until it has run down.</summary>
    public float Shake
    {
        set => _shake = value;
    }

    protected override void OnEnable() => originalPos = Transform.LocalPosition;

    protected override void Update()
    {
        if (_shake > 0f)
        {
            Transform.LocalPosition = originalPos + InsideUnitSphere() * shakeAmount;
            _shake -= Time.DeltaTime * decreaseFactor;
            return;
        }
        Enabled = false;
        _shake = 0f;
        Transform.LocalPosition = originalPos;
    }

    private static Vector3 InsideUnitSphere()
    {
        var rng = Random.Shared;
        while (true)
        {
            var p = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}

namespace Tarn.Engine;

/// <summary>Two overlapping colliders, one of them a trigger.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B)
{
    public static long Key(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }
}

namespace TarnCore;

/// <summary>One queued delivery: the registration and the argument array as fired (shared by all listeners of one firing).</summary>
public readonly record struct EventObj(Pair info, object[] args)
{
    /// <summary>What the firing's arguments hold, charged to the first delivery of a firing only (they share the array).</summary>
    public long bytes { get; init; }
}

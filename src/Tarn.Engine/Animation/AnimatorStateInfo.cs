namespace Tarn.Engine;

/// <summary>What an animator's layer is playing now. The default value means no state.</summary>
public readonly struct AnimatorStateInfo
{
    private const string LayerPrefix = "Base Layer.";

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime)
    {
        Name = state.Name;
        NormalizedTime = normalizedTime;
        Length = state.Length;
        Speed = state.Speed;
        Loop = state.Loop;
    }

    /// <summary>The state's name, or null when nothing plays.</summary>
    public string Name { get; }

    /// <summary>Passes played: the integer part counts completed loops, so it grows past 1.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one pass of the state takes at its own speed.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>True for the state's name, alone or behind the layer name ("Base Layer.run").</summary>
    public bool IsName(string name)
    {
        if (Name == null || name == null) return false;
        if (name == Name) return true;
        return name.Length == LayerPrefix.Length + Name.Length && name.StartsWith(LayerPrefix, StringComparison.Ordinal) && name.EndsWith(Name, StringComparison.Ordinal);
    }

    public override string ToString() => Name == null ? "(none)" : $"{Name} @ {NormalizedTime:0.###}";
}

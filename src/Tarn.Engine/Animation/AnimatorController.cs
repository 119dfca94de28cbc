namespace Tarn.Engine;

/// <summary>An animator asset: named states and the one an animator starts in.</summary>
public sealed class AnimatorController : Asset
{
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    private readonly AnimatorState[] _states;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public AnimatorController(string name, IEnumerable<AnimatorState> states, string? defaultState = null)
    {
        ArgumentNullException.ThrowIfNull(states);
        Name = name ?? "";
        _states = states.ToArray();
        if (_states.Length == 0) throw new ArgumentException("A controller needs at least one state.", nameof(states));
        foreach (var s in _states)
            if (!_byName.TryAdd(s.Name, s)) throw new ArgumentException($"State '{s.Name}' appears twice.", nameof(states));
        DefaultState = defaultState == null ? _states[0] : FindState(defaultState) ?? throw new ArgumentException($"Default state '{defaultState}' is not a state.", nameof(defaultState));
    }

    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorState DefaultState { get; }

    public AnimatorState? FindState(string name) => name != null && _byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>True the first time a missing state name is reported, so each is logged once.</summary>
    internal bool FirstReportOfMissing(string stateName) => _reportedMissing.Add(stateName ?? "");

    /// <summary>
    /// Reads a controller file. A state's "clip" is an asset path loaded through <paramref name="assets"/>
    /// or a clip object written inline. Throws <see cref="AssetFormatException"/> on bad data.
    /// </summary>
    public static AnimatorController FromJson(string json, string assetName, IAssetResolver? assets = null)
    {
        var reader = new AssetJson(assetName);
        using var doc = reader.Parse(json);
        return AnimationJson.ReadController(reader, doc.RootElement, AssetJson.DefaultName(assetName), assets);
    }

    public override string ToString() => $"{Name} ({_states.Length} states)";
}

namespace Tarn.Engine;

/// <summary>An animation asset: keyframe tracks on transforms below the animator, and events at times.</summary>
public sealed class AnimationClip : Asset
{
    private readonly AnimationTrack[] _tracks;
    private readonly AnimationEvent[] _events;

    public AnimationClip(string name, float length, float frameRate, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent>? events = null)
    {
        if (!float.IsFinite(length) || length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts more than 0 seconds.");
        if (!float.IsFinite(frameRate) || frameRate <= 0f) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "A frame rate is more than 0.");
        Name = name ?? "";
        Length = length;
        FrameRate = frameRate;
        _tracks = (tracks ?? Array.Empty<AnimationTrack>()).ToArray();
        // Stable sort: events at the same time keep their order.
        _events = (events ?? Array.Empty<AnimationEvent>()).OrderBy(e => e.Time).ToArray();
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public float FrameRate { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationTrack[] TrackArray => _tracks;

    internal AnimationEvent[] EventArray => _events;

    /// <summary>Reads a clip file; throws <see cref="AssetFormatException"/> naming the asset and the field on bad data.</summary>
    public static AnimationClip FromJson(string json, string assetName)
    {
        var reader = new AssetJson(assetName);
        using var doc = reader.Parse(json);
        return AnimationJson.ReadClip(reader, doc.RootElement, "", AssetJson.DefaultName(assetName));
    }

    public override string ToString() => $"{Name} ({Length:0.###}s)";
}

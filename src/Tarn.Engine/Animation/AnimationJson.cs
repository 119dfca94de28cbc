/*
 * Turns parsed JSON into clips and controllers, checking each value on the way so that bad data is
 * reported with the asset's field instead of as a bare constructor exception. ReadClip reads the
 * clip's length first, then hands it to ReadTrack and ReadEvent, which check their times against
 * it. ReadController reads its states through ReadState, which either calls ReadClip for an inline
 * clip or asks the resolver for one by path. The class keeps no state between calls; the field
 * path passed down, such as "states[0].clip", tells errors where they arose.
 */
using System.Numerics;
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>
/// Reads clip and controller files.
/// Clip: { "name", "length" (s, required), "frameRate" (30), "tracks": [ { "path" ("" = own object),
/// "property": "position" | "rotation" | "scale" | "active", "interpolation": "linear" | "stepped",
/// "keys": [ [time, x, y, z] ... ] (active: [time, 0 or 1]) } ], "events": [ { "time", "function", "parameter" } ] }.
/// Controller: { "name", "defaultState", "states": [ { "name", "clip" (asset path or inline clip), "speed" (1), "loop" (false) } ] }.
/// </summary>
internal static class AnimationJson
{
    /// <summary>
    /// Seconds by which a key or event time may miss the clip's bounds, to absorb rounding in
    /// written files. With a length of 2, a time of 2.00005 is accepted and 2.001 is refused.
    /// </summary>
    private const float TimeSlack = 1e-4f;

    /// <summary>
    /// Each reader checks its object against one of these lists before reading it, so a new field
    /// must be added here as well as to the reader.
    /// </summary>
    private static readonly string[] s_clipKeys = { "name", "length", "frameRate", "tracks", "events" };
    private static readonly string[] s_trackKeys = { "path", "property", "interpolation", "keys" };
    private static readonly string[] s_eventKeys = { "time", "function", "parameter" };
    private static readonly string[] s_controllerKeys = { "name", "defaultState", "states" };
    private static readonly string[] s_stateKeys = { "name", "clip", "speed", "loop" };

    /// <summary>
    /// An empty field means the clip is the root of its own file; an inline clip passes its place
    /// in the controller, and its state's name as the default name.
    /// </summary>
    public static AnimationClip ReadClip(AssetJson json, JsonElement e, string field, string defaultName)
    {
        json.RequireObject(e, field.Length == 0 ? "(clip)" : field);
        json.RejectUnknownKeys(e, field, s_clipKeys);
        var name = json.String(e, "name", field, defaultName);
        var length = json.AsFloat(json.Required(e, "length", field), AssetJson.Join(field, "length"));
        // Must come before the tracks and events are read, since both are checked against this
        // length.
        if (length <= 0f) throw json.Fail(AssetJson.Join(field, "length"), $"{length} is not a length (more than 0 seconds)");
        var frameRate = json.Float(e, "frameRate", field, 30f);
        if (frameRate <= 0f) throw json.Fail(AssetJson.Join(field, "frameRate"), $"{frameRate} is not a frame rate (more than 0)");

        var tracks = json.Items(e, "tracks", field, (t, at) => ReadTrack(json, t, at, length));
        var events = json.Items(e, "events", field, (ev, at) => ReadEvent(json, ev, at, length));
        return new AnimationClip(name, length, frameRate, tracks, events);
    }

    public static AnimatorController ReadController(AssetJson json, JsonElement e, string defaultName, IAssetResolver? assets)
    {
        json.RequireObject(e, "(controller)");
        json.RejectUnknownKeys(e, "", s_controllerKeys);
        var name = json.String(e, "name", "", defaultName);
        var statesJson = json.Required(e, "states", "");
        json.RequireArray(statesJson, "states");
        if (statesJson.GetArrayLength() == 0) throw json.Fail("states", "a controller needs at least one state");
        var states = new List<AnimatorState>();
        var i = 0;
        foreach (var s in statesJson.EnumerateArray())
        {
            var at = $"states[{i++}]";
            var state = ReadState(json, s, at, assets);
            // Names are compared by exact case, as in the controller's own lookup, so "Run" and
            // "run" are two states.
            if (states.Exists(x => x.Name == state.Name)) throw json.Fail(at + ".name", $"state \"{state.Name}\" appears twice");
            states.Add(state);
        }
        // Left null when the file names none; the controller then starts in its first state.
        var defaultState = json.String(e, "defaultState", "", null);
        if (defaultState != null && !states.Exists(s => s.Name == defaultState))
            throw json.Fail("defaultState", $"\"{defaultState}\" is not one of the states");
        return new AnimatorController(name, states, defaultState);
    }

    /// <summary>
    /// The kind of the "clip" value decides: an object is read in place, anything else must be a
    /// string path.
    /// </summary>
    private static AnimatorState ReadState(AssetJson json, JsonElement e, string field, IAssetResolver? assets)
    {
        json.RequireObject(e, field);
        json.RejectUnknownKeys(e, field, s_stateKeys);
        var name = json.RequiredString(e, "name", field);
        var clipJson = json.Required(e, "clip", field);
        var clipField = field + ".clip";
        AnimationClip clip;
        if (clipJson.ValueKind == JsonValueKind.Object)
        {
            clip = ReadClip(json, clipJson, clipField, name);
        }
        else
        {
            var path = json.AsString(clipJson, clipField);
            if (assets == null) throw json.Fail(clipField, $"clip \"{path}\" cannot be loaded: no asset resolver was given");
            // A resolver result that is null or another asset type becomes null through the cast,
            // so both end in the same error.
            clip = assets.Load(path, typeof(AnimationClip)) as AnimationClip ?? throw json.Fail(clipField, $"clip \"{path}\" was not found");
        }
        var speed = json.Float(e, "speed", field, 1f);
        var loop = json.Bool(e, "loop", field, false);
        return new AnimatorState(name, clip, speed, loop);
    }

    private static AnimationTrack ReadTrack(AssetJson json, JsonElement e, string field, float length)
    {
        json.RequireObject(e, field);
        json.RejectUnknownKeys(e, field, s_trackKeys);
        var path = json.String(e, "path", field, "");
        var propertyName = json.RequiredString(e, "property", field);
        AnimatedProperty property = propertyName switch
        {
            "position" => AnimatedProperty.LocalPosition,
            "rotation" => AnimatedProperty.LocalEulerAngles,
            "scale" => AnimatedProperty.LocalScale,
            "active" => AnimatedProperty.Active,
            _ => throw json.Fail(field + ".property", $"\"{propertyName}\" is not one of position, rotation, scale, active"),
        };
        // The name is checked even for an active track, though AnimationTrack makes those stepped
        // whatever is given here.
        var interpolationName = json.String(e, "interpolation", field, "linear");
        var interpolation = interpolationName switch
        {
            "linear" => AnimationInterpolation.Linear,
            "stepped" => AnimationInterpolation.Stepped,
            _ => throw json.Fail(field + ".interpolation", $"\"{interpolationName}\" is not one of linear, stepped"),
        };
        var keysJson = json.Required(e, "keys", field);
        json.RequireArray(keysJson, field + ".keys");
        var count = keysJson.GetArrayLength();
        if (count == 0) throw json.Fail(field + ".keys", "a track needs at least one key");
        var times = new float[count];
        var values = new Vector3[count];
        // Numbers per key, time included: time and flag for active, time and x, y, z for the rest.
        var arity = property == AnimatedProperty.Active ? 2 : 4;
        // One buffer allocated outside the loop, as stack space is not released until the method
        // returns; each key overwrites the part it uses.
        Span<float> key = stackalloc float[4];
        var i = 0;
        foreach (var k in keysJson.EnumerateArray())
        {
            var at = $"{field}.keys[{i}]";
            // Lets an active key be written [0.5, true], stored as 1, besides [0.5, 1]. The array
            // and length tests must come first, because indexing other JSON values throws.
            if (property == AnimatedProperty.Active && k.ValueKind == JsonValueKind.Array && k.GetArrayLength() == 2 && k[1].ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                key[0] = json.AsFloat(k[0], at + "[0]");
                key[1] = k[1].GetBoolean() ? 1f : 0f;
            }
            else
            {
                json.Floats(k, at, key[..arity], arity);
            }
            if (key[0] < -TimeSlack || key[0] > length + TimeSlack) throw json.Fail(at, $"key time {key[0]} is outside the clip (0 to {length})");
            // Equal times are refused too: AnimationTrack requires a strict increase, and sampling
            // divides by the gap between neighbouring keys.
            if (i > 0 && key[0] <= times[i - 1]) throw json.Fail(at, $"key time {key[0]} does not come after {times[i - 1]}");
            times[i] = key[0];
            // An active track's flag lands in X, with Y and Z left at 0.
            values[i] = new Vector3(key[1], arity > 2 ? key[2] : 0f, arity > 3 ? key[3] : 0f);
            i++;
        }
        return new AnimationTrack(path, property, interpolation, times, values);
    }

    private static AnimationEvent ReadEvent(AssetJson json, JsonElement e, string field, float length)
    {
        json.RequireObject(e, field);
        json.RejectUnknownKeys(e, field, s_eventKeys);
        var time = json.AsFloat(json.Required(e, "time", field), field + ".time");
        // Unlike key times, event times get no slack below 0, because AnimationEvent refuses
        // negative times.
        if (time < 0f || time > length + TimeSlack) throw json.Fail(field + ".time", $"{time} is outside the clip (0 to {length})");
        var function = json.RequiredString(e, "function", field);
        var parameter = json.String(e, "parameter", field, "");
        // Pulls a time accepted through the slack back to the clip's end: 2.00005 in a clip of
        // length 2 becomes 2.
        return new AnimationEvent(MathF.Min(time, length), function, parameter);
    }
}

/*
 * Reads a scene's render settings from JSON into nullable values, then copies them onto a
 * RenderWorld in a separate step. Read touches no world, so a bad value throws before any setting
 * has changed. A null property means the scene did not name that setting, and ApplyTo depends on
 * this to choose between resetting it and leaving it alone.
 */
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>
/// The render settings a scene file names at its top ("ambientLight", "fog", "sky"). They belong to the scene:
/// a scene that replaces the others brings its own or the defaults; an added scene changes only what it names.
/// </summary>
internal sealed class SceneRenderSettings
{
    /// <summary>
    /// Holds the keys of both fog modes, so a linear fog that also has "density" is accepted and
    /// the density is not read.
    /// </summary>
    private static readonly string[] s_fogKeys = { "mode", "color", "start", "end", "density" };
    private static readonly string[] s_skyKeys = { "top", "horizon", "ground", "sunGlow" };

    public Color? AmbientLight { get; private set; }

    public FogSettings? Fog { get; private set; }

    public SkySettings? Sky { get; private set; }

    public void ApplyTo(RenderWorld rendering, bool replacing)
    {
        // The three settings are decided separately. An added scene that names only "fog" leaves
        // ambient light and sky as they were, while a replacing one resets those two to their
        // defaults.
        if (AmbientLight is { } ambient) rendering.AmbientLight = ambient;
        else if (replacing) rendering.AmbientLight = RenderWorld.DefaultAmbientLight;
        if (Fog is { } fog) rendering.Fog = fog;
        else if (replacing) rendering.Fog = FogSettings.Off;
        if (Sky is { } sky) rendering.Sky = sky;
        else if (replacing) rendering.Sky = SkySettings.Default;
    }

    /// <summary>Reads the settings of a scene file's top object; bad values throw naming the field.</summary>
    public static SceneRenderSettings Read(AssetJson json, JsonElement top)
    {
        var settings = new SceneRenderSettings();
        // Other keys are not rejected at this level, since the top object belongs to the whole
        // scene file and not just to these settings.
        if (AssetJson.TryGet(top, "ambientLight", out var ambient)) settings.AmbientLight = ReadColor(json, ambient, "ambientLight");
        if (AssetJson.TryGet(top, "fog", out var fog)) settings.Fog = ReadFog(json, fog);
        if (AssetJson.TryGet(top, "sky", out var sky)) settings.Sky = ReadSky(json, sky);
        return settings;
    }

    private static FogSettings ReadFog(AssetJson json, JsonElement e)
    {
        json.RequireObject(e, "fog");
        json.RejectUnknownKeys(e, "fog", s_fogKeys);
        var color = ReadColor(json, json.Required(e, "color", "fog"), "fog.color");
        var mode = json.RequiredString(e, "mode", "fog");
        // The match is case-sensitive, so "Linear" ends in the default branch and fails.
        switch (mode)
        {
            case "linear":
                var start = json.AsFloat(json.Required(e, "start", "fog"), "fog.start");
                var end = json.AsFloat(json.Required(e, "end", "fog"), "fog.end");
                if (start < 0f) throw json.Fail("fog.start", $"{start} is less than 0");
                // The end must lie strictly beyond the start: 10 to 10 fails, so the fog range has
                // a positive length.
                if (end <= start) throw json.Fail("fog.end", $"{end} does not lie beyond the start {start}");
                return FogSettings.Linear(color, start, end);
            case "exponential":
                var density = json.AsFloat(json.Required(e, "density", "fog"), "fog.density");
                // Written as a negated comparison so that NaN would be refused along with zero and
                // negative values.
                if (!(density > 0f)) throw json.Fail("fog.density", $"{density} is not more than 0");
                return FogSettings.Exponential(color, density);
            default:
                throw json.Fail("fog.mode", $"\"{mode}\" is not linear or exponential");
        }
    }

    private static SkySettings ReadSky(AssetJson json, JsonElement e)
    {
        json.RequireObject(e, "sky");
        json.RejectUnknownKeys(e, "sky", s_skyKeys);
        // Parts left out come from the default sky, not from the world's current one, even for an
        // added scene: naming only "top" still replaces horizon, ground and glow.
        var d = SkySettings.Default;
        var glow = json.Float(e, "sunGlow", "sky", d.SunGlow);
        // Zero is allowed and means no glow.
        if (glow < 0f) throw json.Fail("sky.sunGlow", $"{glow} is less than 0");
        return new SkySettings(
            AssetJson.TryGet(e, "top", out var top) ? ReadColor(json, top, "sky.top") : d.Top,
            AssetJson.TryGet(e, "horizon", out var horizon) ? ReadColor(json, horizon, "sky.horizon") : d.Horizon,
            AssetJson.TryGet(e, "ground", out var ground) ? ReadColor(json, ground, "sky.ground") : d.Ground,
            glow);
    }

    private static Color ReadColor(AssetJson json, JsonElement e, string field)
    {
        // The last preset keeps the colour opaque when only three numbers are given: [1, 0, 0]
        // becomes red with alpha 1.
        Span<float> rgba = stackalloc float[4] { 0f, 0f, 0f, 1f };
        json.Floats(e, field, rgba, 3);
        return new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
    }
}

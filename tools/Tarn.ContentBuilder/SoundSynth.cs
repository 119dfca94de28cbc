/*
 * Synthesises a sound from layered waves and returns it as the bytes of a WAV file. Render reads
 * the global settings, has ReadLayer check all layers before any sound is made, then lets Mix add
 * each one into a shared buffer of doubles. Only after the last layer is the buffer scaled to the
 * wanted volume and written out by Wav. The noise state passes from layer to layer by reference,
 * so the same recipe gives the same samples.
 */
using System.Text.Json;

namespace Tarn.ContentBuilder;

/// <summary>
/// Renders a sound recipe (".synth.json") to 16-bit mono WAV, so the game's sounds are made here from
/// text. Recipe: { "duration": s, "rate": Hz, "volume": 0..1, "seed": n, "layers": [ { "wave": sine|square|saw|
/// triangle|noise, "start": s, "length": s, "freq": Hz, "freqEnd": Hz, "attack": s, "decay": s (exponential,
/// 0 = none), "release": s, "gain": n, "lowpass": Hz } ] }.
/// </summary>
public static class SoundSynth
{
    private sealed class Layer
    {
        public string Wave = "sine";
        /// <summary>
        /// The -1 values mean "not given": the reader accepts no negative number, so they can't
        /// clash with a recipe's own. ReadLayer replaces them before mixing.
        /// </summary>
        public double Start, Length = -1, Freq = 440, FreqEnd = -1, Attack = 0.005, Decay, Release = 0.01, Gain = 1, Lowpass;
    }

    public static byte[] Render(string file, byte[] recipe)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(recipe, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new BuildError(file, "invalid JSON: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            var duration = Number(file, root, "duration", 1, min: 0.01, max: 120);
            var rate = (int)Number(file, root, "rate", 22050, min: 8000, max: 48000);
            var volume = Number(file, root, "volume", 0.8, min: 0, max: 1);
            var seed = (uint)Number(file, root, "seed", 1, min: 0, max: uint.MaxValue);
            if (!root.TryGetProperty("layers", out var layersJson) || layersJson.ValueKind != JsonValueKind.Array || layersJson.GetArrayLength() == 0)
                throw new BuildError(file, "\"layers\" must be a non-empty array");
            var layers = layersJson.EnumerateArray().Select((l, i) => ReadLayer(file, l, i, duration)).ToList();
            var samples = new double[(int)(duration * rate)];
            // The generator would stay at zero for ever if started there, so seed 0 sounds the
            // same as seed 1.
            var noise = seed == 0 ? 1u : seed;
            // Noise layers take consecutive stretches of one random sequence, so adding or
            // reordering one changes those after it.
            foreach (var layer in layers) Mix(layer, samples, rate, ref noise);
            var peak = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
            // The loudest sample ends up at the volume: a peak of 2.5 at volume 0.8 gives a scale
            // of 0.32. Gains therefore only balance layers against each other. A silent mix gets 0
            // instead of a division by zero.
            var scale = peak > 1e-9 ? volume / peak : 0;
            return Wav(samples, rate, scale);
        }
    }

    private static Layer ReadLayer(string file, JsonElement e, int index, double duration)
    {
        var at = $"layers[{index}]";
        if (e.ValueKind != JsonValueKind.Object) throw new BuildError(file, at + " must be an object");
        var layer = new Layer();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "wave":
                    layer.Wave = p.Value.GetString();
                    if (layer.Wave is not ("sine" or "square" or "saw" or "triangle" or "noise")) throw new BuildError(file, $"{at}.wave \"{layer.Wave}\" is not sine, square, saw, triangle or noise");
                    break;
                case "start": layer.Start = Number(file, p.Value, at + ".start", 0, duration); break;
                case "length": layer.Length = Number(file, p.Value, at + ".length", 0, 120); break;
                case "freq": layer.Freq = Number(file, p.Value, at + ".freq", 1, 20000); break;
                case "freqEnd": layer.FreqEnd = Number(file, p.Value, at + ".freqEnd", 1, 20000); break;
                case "attack": layer.Attack = Number(file, p.Value, at + ".attack", 0, 60); break;
                case "decay": layer.Decay = Number(file, p.Value, at + ".decay", 0, 60); break;
                case "release": layer.Release = Number(file, p.Value, at + ".release", 0, 60); break;
                case "gain": layer.Gain = Number(file, p.Value, at + ".gain", 0, 10); break;
                case "lowpass": layer.Lowpass = Number(file, p.Value, at + ".lowpass", 0, 20000); break;
                default: throw new BuildError(file, $"{at} has an unknown key \"{p.Name}\"");
            }
        }
        // Filled in after the loop because the keys may come in any order. Start is at most the
        // duration, so the length can't turn out negative.
        if (layer.Length < 0) layer.Length = duration - layer.Start;
        if (layer.FreqEnd < 0) layer.FreqEnd = layer.Freq;
        return layer;
    }

    private static void Mix(Layer layer, double[] samples, int rate, ref uint noise)
    {
        var first = (int)(layer.Start * rate);
        // A layer running past the end is cut there: start 0.5 and length 1 in a one-second sound
        // at 22050 Hz leave 11025 samples.
        var count = Math.Min(samples.Length - first, (int)(layer.Length * rate));
        var phase = 0.0;
        var low = 0.0;
        // Smoothing factor of a one-pole low-pass filter: 1000 Hz at a rate of 22050 gives about
        // 0.25, while 1 lets the wave through unchanged.
        var alpha = layer.Lowpass > 0 ? 1 - Math.Exp(-2 * Math.PI * layer.Lowpass / rate) : 1;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var k = count > 1 ? (double)i / (count - 1) : 0;
            // Exponential sweep: pitch falls or rises evenly in musical terms.
            var freq = layer.Freq * Math.Pow(layer.FreqEnd / layer.Freq, k);
            // Phase counts cycles and is summed step by step, so the wave stays continuous while
            // the frequency sweeps. Wrapping it to 0..1 is what the wave formulas below depend on.
            phase += freq / rate;
            phase -= Math.Floor(phase);
            double v = layer.Wave switch
            {
                "sine" => Math.Sin(2 * Math.PI * phase),
                "square" => phase < 0.5 ? 1 : -1,
                "saw" => 2 * phase - 1,
                "triangle" => 1 - 4 * Math.Abs(phase - 0.5),
                _ => NextNoise(ref noise),
            };
            // The filter runs before the envelope, so its lag doesn't blur the attack or the
            // release.
            low += alpha * (v - low);
            var env = layer.Attack > 0 ? Math.Min(1, t / layer.Attack) : 1;
            // After "decay" seconds the level has dropped to about 37 percent.
            if (layer.Decay > 0) env *= Math.Exp(-t / layer.Decay);
            // The release fades the end of the layer's own length instead of extending it.
            // Counting from the clipped length makes a cut layer fade out too.
            var left = (count - i) / (double)rate;
            if (layer.Release > 0 && left < layer.Release) env *= left / layer.Release;
            // Layers add up and may exceed 1 here; Render scales the sum afterwards.
            samples[first + i] += low * env * layer.Gain;
        }
    }

    /// <summary>
    /// A xorshift step on 32 bits, mapped to -1..1. State 1 becomes 270369, which gives about
    /// -0.9999.
    /// </summary>
    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }

    private static byte[] Wav(double[] samples, int rate, double scale)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = samples.Length * 2;
        // The u8 literals write bare bytes; a string would get a length prefix and spoil the
        // header. The casts to short below matter likewise, as the argument's type sets the
        // field's width.
        w.Write("RIFF"u8);
        // Counts what follows this field: 36 bytes of remaining header plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // PCM format, then one channel. The byte rate, the block size of 2 and the 16 bits below
        // all follow from 16-bit mono and must change together.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Clamp(Math.Round(s * scale * 32767), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }

    private static double Number(string file, JsonElement obj, string key, double fallback, double min, double max)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        return Number(file, v, key, min, max);
    }

    private static double Number(string file, JsonElement v, string field, double min, double max)
    {
        // Both bounds are allowed, and the kind is tested first because TryGetDouble throws on a
        // value that is not a number.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || d < min || d > max)
            throw new BuildError(file, $"{field} must be a number from {min} to {max}");
        return d;
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tarn.Engine;

/// <summary>Imports sounds: a WAV file is an audio clip.</summary>
internal static class AudioImporter
{
    // Every way into the engine (a world, the content builder, a test) finds the kinds registered as the assembly loads.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own asset kinds.")]
    internal static void Register() => AssetImporters.Register(AssetKind.Audio, ctx => AudioClip.FromWav(ctx.Bytes, ctx.Path));
}

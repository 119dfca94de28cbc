using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tarn.Engine;

/// <summary>Imports animation clips and the controllers that play them.</summary>
internal static class AnimationImporters
{
    // Every way into the engine (a world, the content builder, a test) finds the kinds registered as the assembly loads.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own asset kinds.")]
    internal static void Register()
    {
        AssetImporters.Register(AssetKind.Clip, ctx => ctx.ReadJson((json, root) => AnimationJson.ReadClip(json, root, "", AssetJson.DefaultName(ctx.Path))));
        AssetImporters.Register(AssetKind.Controller, ctx => ctx.ReadJson((json, root) => AnimationJson.ReadController(json, root, AssetJson.DefaultName(ctx.Path), ctx.Resolver)));
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tarn.Engine;

/// <summary>Imports object templates: trees of objects and components, read against the open bundles.</summary>
internal static class TemplateImporter
{
    // Every way into the engine (a world, the content builder, a test) finds the kinds registered as the assembly loads.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own asset kinds.")]
    internal static void Register() =>
        AssetImporters.Register(AssetKind.Template, ctx => new TemplateAsset(new ObjectTreeReader(ComponentTypeRegistry.Default, ctx.Resolver).ReadTemplate(ctx.Text, ctx.Path)));
}

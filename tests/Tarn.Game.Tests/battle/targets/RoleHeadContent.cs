/*
 * Builds a small content folder once and starts hosts on it, so head display tests can run with a
 * complete or a reduced UI package. The constructor writes the prefab source, Boot builds on its
 * first call and then starts a host with the package text that Package produces, and Dispose
 * removes the package and the content. The switches of Package drop only the child inside
 * Com_RoleHead; the HpBar and DamageFont items stay defined. Hosts belong to the caller, since
 * nothing here keeps or disposes them.
 */
using Tarn.ContentBuilder;
using Tarn.Engine;
using Tarn.Game.Tests.resources;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>
/// Built content holding the head display template (a world panel showing "RoleHead/Com_RoleHead"), and the
/// package that template shows, in variants that lack one part or another.
/// </summary>
public sealed class RoleHeadContent : IDisposable
{
    public const string PackageName = "RoleHead";

    private readonly BuiltContent _content = new();
    private bool _built;

    public RoleHeadContent()
    {
        _content.File("assets/Battle/UI/Com_RoleHead.prefab.json", $$$"""
            {"name":"Com_RoleHead","components":[
              {"type":"Tarn.UI.UiWorldPanel","fields":{"PackageName":"{{{PackageName}}}","ComponentName":"Com_RoleHead"}}]}
            """);
    }

    /// <summary>A new host on the built content with the resource facade ready and <paramref name="package"/> added (none for null).</summary>
    public EngineHost Boot(string package)
    {
        // The build runs only on the first Boot; later calls reuse its output, so a source file
        // added after that would not reach the hosts.
        if (!_built) new ContentBuild(_content.Source, _content.StreamingAssets).Run(force: true);
        _built = true;
        // Packages are registered statically by name, not per host, so the one from an earlier
        // Boot goes first; otherwise a reduced variant could meet the full one.
        UiPackage.RemovePackage(PackageName);
        var host = new EngineHost(new EngineOptions
        {
            RethrowExceptions = true,
            PersistentDataPath = Path.Combine(_content.DataDir, Guid.NewGuid().ToString("N")),
            StreamingAssetsPath = _content.StreamingAssets,
        });
        ResourceLoad.InitResourceLoad();
        if (package != null) Assert.NotNull(UiPackage.AddPackage(package, new NoTextures()));
        return host;
    }

    public void Dispose()
    {
        UiPackage.RemovePackage(PackageName);
        _content.Dispose();
    }

    /// <summary>The full display: health bar, two damage numbers with their fly transition.</summary>
    public static string Package(bool withHpBar = true, bool withFirstFont = true) => $$"""
        {
          "id": "rh01", "name": "{{PackageName}}",
          "items": [
            { "id": "c1", "name": "HpBar", "type": "component", "size": [100, 10], "extension": "progressBar",
              "children": [ { "type": "graph", "name": "bar", "size": [100, 10], "color": "#cc2222" } ] },
            { "id": "c2", "name": "DamageFont", "type": "component", "size": [80, 40],
              "children": [ { "type": "text", "name": "Txt_Damage", "size": [80, 40], "text": { "text": "0" } } ],
              "transitions": [ { "name": "Ani_Fly1", "items": [
                { "target": "Txt_Damage", "property": "xy", "time": 0, "duration": 0.5, "ease": "linear", "from": [0, 0], "to": [0, -50] } ] } ] },
            { "id": "c3", "name": "Com_RoleHead", "type": "component", "size": [120, 60], "pivot": [0.5, 1],
              "children": [
                {{(withHpBar ? """{ "type": "component", "name": "Pro_Hp", "src": "HpBar", "pos": [10, 40] },""" : "")}}
                {{(withFirstFont ? """{ "type": "component", "name": "Com_DamageFont1", "src": "DamageFont", "pos": [20, 0] },""" : "")}}
                { "type": "component", "name": "Com_DamageFont2", "src": "DamageFont", "pos": [20, 0] }
              ] }
          ]
        }
        """;

    /// <summary>
    /// Returns null for a texture, which is enough here because the package has only graphs, text
    /// and components, and no image items.
    /// </summary>
    private sealed class NoTextures : IUiPackageSource
    {
        public UiTexture LoadTexture(string file) => null;

        public void Release() { }
    }
}

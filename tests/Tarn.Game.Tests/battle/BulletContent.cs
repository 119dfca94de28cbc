using Tarn.ContentBuilder;
using Tarn.Engine;
using Tarn.Game.Tests.resources;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>
/// Built content for bullets: the standard hit effect, a weapon's extra effect, a barrel's hit effect, a shot
/// sound, and an empty head display so role targets set up without a UI package. Built once per test class.
/// </summary>
public sealed class BulletContent : IDisposable
{
    public const string AtkEffect = "Battle/HitEffect/Hit_Fire";
    public const string WoodEffect = "Battle/HitEffect/Hit_Wood";
    public const string ShotSound = "Audio/shot";

    private readonly BuiltContent _content = new();
    private bool _built;

    public BulletContent()
    {
        _content.File("assets/Battle/HitEffect/Hit_Role.prefab.json", """{"name":"Hit_Role"}""")
            .File("assets/Battle/HitEffect/Hit_Fire.prefab.json", """{"name":"Hit_Fire"}""")
            .File("assets/Battle/HitEffect/Hit_Wood.prefab.json", """{"name":"Hit_Wood"}""")
            .File("assets/Battle/UI/Com_RoleHead.prefab.json", """{"name":"Com_RoleHead"}""")
            .File("assets/Audio/shot.synth.json", """{ "duration": 0.2, "layers": [ { "wave": "sine", "freq": 440 } ] }""");
    }

    /// <summary>A new host on the built content, with the resource facade ready and the vibration helper bridged.</summary>
    public EngineHost Boot()
    {
        if (!_built) new ContentBuild(_content.Source, _content.StreamingAssets).Run(force: true);
        _built = true;
        var host = new EngineHost(new EngineOptions
        {
            RethrowExceptions = true,
            PersistentDataPath = Path.Combine(_content.DataDir, Guid.NewGuid().ToString("N")),
            StreamingAssetsPath = _content.StreamingAssets,
        });
        ResourceLoad.InitResourceLoad();
        new GameComposition().Attach(host.World);
        return host;
    }

    public void Dispose() => _content.Dispose();
}

/*
 * Covers loading from asset bundles: names are resolved through patterns and an index, bundles
 * open together with their dependencies, holds are counted, and unused bundles close after a
 * delay. Boot builds a small content tree into three bundles and starts a host on it, so extra
 * source files must be added before Boot. The registry in AssetBundleManager is static, and the
 * tests look into it to see what is held. Time passes only when a test steps the host, which is
 * how closing and preload callbacks come about. An index already read stays in use until
 * ReloadIndex or UnloadAllResource drops it.
 */
using System.Text.Json.Nodes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.resources;

public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly BuiltContent _content = new();
    /// <summary>
    /// Null until Boot has run; the content object owns the host and disposes it.
    /// </summary>
    private EngineHost _host;

    public void Dispose() => _content.Dispose();

    /// <summary>A role template in "battle" whose mesh and material live in two other bundles.</summary>
    private void Boot()
    {
        // The folder below assets picks the bundle, so Battle/Role/Lead lands in
        // res/assetbundle_battle.bundle. Lead names its mesh and material by their built,
        // lower-case paths, and these references make meshes and common its dependencies.
        _content
            .File("assets/Meshes/Box.mesh.json", """{"primitive":"Cube"}""")
            .File("assets/Common/Red.mat.json", """{"color":[1,0,0,1]}""")
            .File("assets/Common/Tips.txt", "tips")
            .File("assets/Battle/Role/Lead.prefab.json", """
                {"name":"Lead","components":[
                  {"type":"MeshFilter","fields":{"Mesh":"assets/runresource/assetbundle/meshes/box.mesh"}},
                  {"type":"MeshRenderer","fields":{"Material":"assets/runresource/assetbundle/common/red.mat"}}]}
                """)
            .File("assets/Battle/Role/Enemy.txt", "enemy");
        _host = _content.Boot();
        ResourceLoad.InitResourceLoad();
    }

    /// <summary>
    /// Tells that the registry has an entry, not that the engine bundle is ready: an entry still
    /// opening in the background counts as well.
    /// </summary>
    private static bool Open(string group) => AssetBundleManager.LoadedBundles.ContainsKey($"res/assetbundle_{group}.bundle");

    [Fact]
    public void A_template_opens_its_bundle_with_both_dependencies_and_all_close_together_after_the_instance_goes()
    {
        Boot();
        var lead = ResourceLoad.LoadPrefab("Battle/Role/Lead");
        Assert.NotNull(lead);
        Assert.True(Open("battle") && Open("common") && Open("meshes"));
        Assert.Equal(PrimitiveType.Cube.ToString(), lead.GetComponent<MeshFilter>().Mesh.Name, ignoreCase: true);
        Assert.Equal(new Color(1, 0, 0, 1), lead.GetComponent<MeshRenderer>().Material.Color);

        EngineObject.Destroy(lead);
        // The unused bundle must survive 0.5 seconds and be gone after 1.1, so the closing delay
        // lies between the two. The dependencies go in the same pass, once battle no longer holds
        // them.
        _host.RunSeconds(0.5);
        Assert.True(Open("battle"));
        _host.RunSeconds(0.6);
        Assert.Empty(AssetBundleManager.LoadedBundles);
        Assert.True(_host.Log.Contains("check \"res/assetbundle_meshes.bundle\" is unused , and remove it"));
    }

    [Fact]
    public void Holds_by_count_and_never_close_names()
    {
        Boot();
        var first = ResourceLoad.LoadMaterial("Common/Red");
        // Returns the same object but takes a second hold, so two unloads are needed before the
        // bundle can close.
        Assert.Same(first, ResourceLoad.LoadMaterial("Common/Red"));
        ResourceLoad.UnloadResource(first);
        // Longer than the closing delay, so a bundle still open here is kept by its remaining hold
        // and not by the timer.
        _host.RunSeconds(1.5);
        Assert.True(Open("common"));
        ResourceLoad.UnloadResource(first);
        _host.RunSeconds(1.5);
        Assert.False(Open("common"));

        // A name on this list stays open even with no holds left and after an explicit sweep.
        ResourceLoad.AddDontUnload("res/assetbundle_common.bundle");
        var again = ResourceLoad.LoadMaterial("Common/Red");
        ResourceLoad.UnloadResource(again);
        AssetBundleManager.CheckAllUnused();
        _host.RunSeconds(1.5);
        Assert.True(Open("common"));
    }

    [Fact]
    public void Names_resolve_through_the_patterns_and_the_index_is_read_again_after_a_reset()
    {
        Boot();
        Assert.Null(AssetBundleManager.FindFullName(""));
        // A full path that the index does not know comes back unchanged, whereas a short name that
        // matches no pattern gives null.
        Assert.Equal("assets/not/in/index", AssetBundleManager.FindFullName("assets/not/in/index"));
        // Backslashes and capitals are normalised before the lookup, since index keys are lower
        // case with forward slashes.
        Assert.Equal("assets/runresource/assetbundle/battle/role/lead", AssetBundleManager.FindFullName("Battle\\Role\\LEAD"));
        // A missing template is an ordinary outcome: null, and no error in the log.
        Assert.Null(ResourceLoad.LoadPrefab("Battle/Nothing"));
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(2, AssetBundleManager.GetAllFileInDir("Battle/Role").Count);
        Assert.Empty(ResourceLoad.LoadAllAssetInDir<TextAsset>("Nowhere"));

        // The lookup after the deletion still works because the index is held in memory; after
        // UnloadAllResource it has to be read from disk, where it is gone.
        File.Delete(Path.Combine(_content.StreamingAssets, "pkg", "assetinfo.json"));
        Assert.NotNull(AssetBundleManager.FindFullName("Common/Tips"));
        ResourceLoad.UnloadAllResource();
        Assert.Null(AssetBundleManager.FindFullName("Common/Tips"));
    }

    [Fact]
    public void A_resolved_name_follows_a_pattern_added_in_front_of_the_one_that_resolved_it()
    {
        _content.File("assets/Skin/Battle/Role/Enemy.txt", "skin");
        Boot();
        Assert.Equal("enemy", ResourceLoad.LoadTextAsset("Battle/Role/Enemy").Text);
        // Resolving the name before the new pattern exists matters: a remembered result would
        // otherwise hide the pattern added in front.
        Assert.Equal("assets/runresource/assetbundle/battle/role/enemy", AssetBundleManager.FindFullName("Battle/Role/Enemy"));

        // The question mark is replaced by the requested name, so Battle/Role/Enemy is tried first
        // as skin/battle/role/enemy.
        Assert.True(AssetBundleManager.AddFullPath("assets/runresource/assetbundle/Skin/?", front: true));
        Assert.Equal("assets/runresource/assetbundle/skin/battle/role/enemy", AssetBundleManager.FindFullName("Battle/Role/Enemy"));
        Assert.Equal("skin", ResourceLoad.LoadTextAsset("Battle/Role/Enemy").Text);
        // Behind the existing patterns a new one changes nothing the first already finds.
        Assert.True(AssetBundleManager.AddFullPath("assets/runresource/assetbundle/battle/?", front: false));
        Assert.Equal("assets/runresource/assetbundle/skin/battle/role/enemy", AssetBundleManager.FindFullName("Battle/Role/Enemy"));
        // Only the pattern added at the back can resolve this shorter name, which shows that it is
        // in use.
        Assert.Equal("assets/runresource/assetbundle/battle/role/enemy", AssetBundleManager.FindFullName("Role/Enemy"));
    }

    [Fact]
    public void Index_keys_lose_a_lua_suffix_and_the_first_bundle_listing_a_key_keeps_it()
    {
        _content.File("assets/Battle/Role/Brain.txt", "brain");
        Boot();
        const string lead = "assets/runresource/assetbundle/battle/role/lead";
        const string brain = "assets/runresource/assetbundle/battle/role/brain";
        var shipped = Path.Combine(_content.StreamingAssets, "pkg", PathConst.ASSET_INFO_FILE_NAME);
        var index = JsonNode.Parse(File.ReadAllText(shipped))!.AsObject();
        var bundles = index["allAssetBundles"]!.AsArray();
        // Only the key gets the suffix; the resource path still points at the real asset, so
        // loading must work after the suffix is stripped.
        foreach (var resource in bundles.Single(b => (string)b!["bundleName"] == "res/assetbundle_battle.bundle")!["resources"]!.AsArray())
            if ((string)resource!["ResourceName"] == brain) resource["ResourceName"] = brain + ".lua";
        // A later bundle that claims the template again, from a path that does not exist.
        bundles.Add(new JsonObject
        {
            ["bundleName"] = "res/assetbundle_late.bundle",
            ["resources"] = new JsonArray(new JsonObject { ["ResourceName"] = lead, ["ResourcePath"] = "assets/runresource/assetbundle/late/lead.prefab" }),
            ["hash"] = "00",
            ["depends"] = new JsonArray(),
        });
        File.WriteAllText(shipped, index.ToJsonString());
        // Makes the manager read the edited file instead of the index it may already hold.
        AssetBundleManager.ReloadIndex();

        Assert.Equal(brain, AssetBundleManager.FindFullName("Battle/Role/Brain"));
        // The key is stored without its suffix, so a direct question with the suffix finds
        // nothing.
        Assert.False(AssetBundleManager.IsExistResource(brain + ".lua"));
        Assert.Equal("brain", ResourceLoad.LoadTextAsset("Battle/Role/Brain").Text);

        Assert.Equal(1, _host.Log.Count("repeat filename " + lead));
        // Loading through the repeated key must open battle, the bundle listed first; the late
        // entry has no bundle file behind it.
        Assert.NotNull(ResourceLoad.LoadPrefab("Battle/Role/Lead"));
        Assert.True(Open("battle"));
        Assert.False(AssetBundleManager.LoadedBundles.ContainsKey("res/assetbundle_late.bundle"));
        // The repeated key is still listed under the directory that repeated it.
        Assert.Equal([lead], AssetBundleManager.GetAllFileInDir("Late"));
    }

    [Fact]
    public void A_synchronous_load_of_bundles_still_opening_in_the_background_opens_them_at_once()
    {
        Boot();
        // The second argument asks for a background open. The dependencies are registered at once,
        // but no engine bundle is attached to an entry until its open finishes.
        var battle = AssetBundleManager.LoadAssetBundleInfo("res/assetbundle_battle.bundle", true);
        var dependencies = new[] { "common", "meshes" }.Select(g => AssetBundleManager.LoadedBundles[$"res/assetbundle_{g}.bundle"]).ToArray();
        Assert.All(dependencies.Append(battle), info => Assert.Null(info.Bundle));
        const string enemy = "assets/runresource/assetbundle/battle/role/enemy.txt";
        // Asked for while the bundle is still opening, so this preload has to wait and must
        // survive the switch to a synchronous open.
        battle.Preload<object>(enemy);

        var lead = ResourceLoad.LoadPrefab("Battle/Role/Lead");

        Assert.NotNull(lead);
        // One synchronous load has to finish the open for the whole chain, since the template
        // needs its mesh and material immediately.
        Assert.All(dependencies.Append(battle), info =>
        {
            Assert.NotNull(info.Bundle);
            Assert.False(info.IsPreloadBundle());
        });
        // The background bundles were unloaded, not left beside the ones opened again.
        Assert.Equal(3, AssetBundle.GetAllLoadedAssetBundles().Count);
        // With the instance gone, only the preload that waited for the open still holds the bundle.
        EngineObject.Destroy(lead);
        _host.Step();
        // The use count is already 0, but the waiting preload keeps the bundle from counting as
        // unused; closing it now would pull it away from under that preload.
        Assert.Equal(0, battle.UseCount);
        Assert.False(battle.IsUnused);
        // The preload finishes in real time, so frames are stepped until it reports done, for at
        // most 20 seconds.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _host.Step();
            return battle.IsPreloadDone();
        }, 20_000));
        Assert.True(battle.IsUnused);
        // The text says that an asset bundle is not loaded yet; it would appear if the preload had
        // run before the bundle was attached.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message.Contains("尚未加载assetbundle"));
    }

    [Fact]
    public void The_registry_holds_each_dependency_once_and_assets_are_cached_by_the_engine_bundle_alone()
    {
        Boot();
        var lead = ResourceLoad.LoadPrefab("Battle/Role/Lead");
        var battle = AssetBundleManager.LoadedBundles["res/assetbundle_battle.bundle"];
        var common = AssetBundleManager.LoadedBundles["res/assetbundle_common.bundle"];
        var meshes = AssetBundleManager.LoadedBundles["res/assetbundle_meshes.bundle"];
        Assert.Equal([common, meshes], battle.Dependencies.OrderBy(d => d.abName));
        // The template uses both dependencies, yet battle takes just one hold on each of them.
        Assert.Equal((1, 1), (common.RefCount, meshes.RefCount));
        // A record only records a dependency; the hold is the registry's to take.
        new AssetBundleInfo("res/other.bundle").AddDepencey(common);
        Assert.Equal(1, common.RefCount);

        var red = common.Bundle.AssetPaths.Single(p => p.Contains("red", StringComparison.Ordinal));
        // Loading through the record, through the engine bundle and through the template's
        // reference must all give one object; a second cache could hand out a different copy.
        var material = common.LoadAsset<Material>(red);
        Assert.Same(material, lead.GetComponent<MeshRenderer>().Material);
        Assert.Same(material, common.Bundle.LoadAsset<Material>(red));
        // Asked for as another type, a loaded asset is no such asset, but it is not missing either.
        Assert.Null(common.LoadAsset<TextAsset>(red));
        Assert.False(_host.Log.Contains("不存在的资源 :" + red));
        // A path the bundle does not contain is the case that does get the missing-resource line.
        Assert.Null(common.LoadAsset<TextAsset>("assets/nothing"));
        Assert.True(_host.Log.Contains("不存在的资源 :assets/nothing"));
    }

    [Fact]
    public void A_text_asset_given_back_at_once_is_still_readable()
    {
        Boot();
        var tips = ResourceLoad.LoadTextAsset("Common/Tips");
        Assert.Equal("tips", tips.Text);
        // The load has given its hold back without an UnloadResource call, so the text must not
        // depend on the bundle staying held.
        Assert.Equal(0, AssetBundleManager.LoadedBundles["res/assetbundle_common.bundle"].RefCount);
    }

    [Fact]
    public void Preloads_call_back_once_ready_unless_stopped_and_at_once_when_nothing_resolves()
    {
        Boot();
        var calls = new List<string>();
        // Nothing resolves, so there is nothing to wait for and the callback runs inside the call,
        // before any frame is stepped.
        ResourceLoad.PreloadResource(new List<string> { "Nothing/Here" }, false, "empty", () => calls.Add("empty"));
        Assert.Equal(new[] { "empty" }, calls);

        ResourceLoad.PreloadResource(new List<string> { "Battle/Role/Enemy" }, false, "kept", () => calls.Add("kept"));
        ResourceLoad.PreloadResource(new List<string> { "Common/Tips" }, true, "stopped", () => calls.Add("stopped"));
        // The last string of a preload call before the callback is its task name; stopping by that
        // name suppresses the callback.
        ResourceLoad.StopPreloadByName("stopped");
        // Bundles open on pool threads, so frames are stepped until the real clock says they are done.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _host.Step();
            return !AssetBundleManager.IsPreloading && calls.Count == 2;
        }, 20_000));
        Assert.Equal(new[] { "empty", "kept" }, calls);
        // The stopped task released its hold but did not queue its bundle: it stays until the next sweep.
        Assert.True(Open("common"));
        // The sweep queues the bundle that has no holds, and 1.2 seconds then outlast the closing
        // delay.
        AssetBundleManager.CheckAllUnused();
        _host.RunSeconds(1.2);
        Assert.False(Open("common"));
    }

    /// <summary>
    /// The first two texts are not valid JSON. The other three parse, but have a null list, a null
    /// entry or no object at all, so a successful parse alone does not make an index usable.
    /// </summary>
    public static TheoryData<string> DamagedIndexes => new()
    {
        "{\"allAssetBundles\": [{\"bundleName\": ",
        "\u0000\u0001garbage",
        "{\"allAssetBundles\": null, \"allLuaAsset\": [], \"configAsset\": [], \"needReleaseAsset\": []}",
        "{\"allAssetBundles\": [null], \"allLuaAsset\": [], \"configAsset\": [], \"needReleaseAsset\": []}",
        "null",
    };

    [Theory]
    [MemberData(nameof(DamagedIndexes))]
    public void A_damaged_update_index_is_set_aside_and_the_shipped_one_serves(string damaged)
    {
        Boot();
        var updateDir = ResourceLoad.GetUpdateResPath();
        Directory.CreateDirectory(updateDir);
        var updateIndex = Path.Combine(updateDir, PathConst.ASSET_INFO_FILE_NAME);
        System.IO.File.WriteAllText(updateIndex, damaged);
        // A stored hash gives the later check something to lose: it must be empty once the index
        // is found damaged.
        ResourceLoad.SaveLocalAppInfo(new AppInfo { assetTotalHash = "published-hash" });
        // Found names are cached, so without the purge the index name could still lead to the
        // shipped file and the damaged one would never be read.
        FileUtils.Instance.PurgeCachedEntries();

        // This load triggers the reading of the index; on failure the whole log is shown as the
        // assertion message.
        Assert.True(ResourceLoad.LoadPrefab("Battle/Role/Lead") != null, string.Join("\n", _host.Log.Lines.Select(l => l.Message)));
        Assert.Null(AssetBundleManager.LocalIndexProblem);
        Assert.False(System.IO.File.Exists(updateIndex));
        // The damaged text is kept under a new name, so it stays available for inspection while
        // the original name is free for a new download.
        Assert.Equal(damaged, System.IO.File.ReadAllText(updateIndex + ".damaged"));
        // The next check finds a different total hash and downloads again.
        ResourceLoad.ClearLocalAppInfo();
        Assert.True(string.IsNullOrEmpty(ResourceLoad.GetLocalAppInfo().assetTotalHash));
        Assert.Equal(1, _host.Log.Count("is damaged ("));
    }

    [Fact]
    public void A_damaged_shipped_index_is_reported_and_reads_as_empty()
    {
        Boot();
        var shipped = Path.Combine(_content.StreamingAssets, "pkg", PathConst.ASSET_INFO_FILE_NAME);
        // Valid JSON whose single bundle entry lacks its name, so the failure comes from checking
        // the content and not from the parser.
        System.IO.File.WriteAllText(shipped, "{\"allAssetBundles\": [{}]}");
        AssetBundleManager.ReloadIndex();

        // The problem is kept as text that starts with the file path and names the faulty list,
        // and ReloadIndex itself does not throw.
        Assert.StartsWith(shipped + ": allAssetBundles has an entry without bundleName", AssetBundleManager.LocalIndexProblem);
        Assert.False(AssetBundleManager.IsExistResource("assets/runresource/assetbundle/battle/role/lead.prefab"));
    }
}

namespace Tarn.ContentBuilder;

/// <summary>Where things are in a content folder and in the built StreamingAssets folder.</summary>
public static class ContentLayout
{
    // Source folders.
    public const string AssetsDir = "assets";
    public const string LuaDir = "lua";
    public const string ConfigDir = "config";
    public const string DataDir = "data";
    /// <summary>UI packages: one folder per package, named by its publish name.</summary>
    public const string UiDir = "ui";
    /// <summary>The build's scenes and their list ship beside the package, as a player's built-in scenes do.</summary>
    public const string ScenesDir = "scenes";
    public const string ScenesOutDir = "Scenes";
    public const string SceneListFile = "SceneList.json";
    public const string BundlesFile = "bundles.json";
    public const string AppFile = "app.json";
    public const string GameConfigFile = "gameconfig.json";

    // Built layout.
    public const string PackageDir = "pkg";
    public const string AssetRoot = "assets/runresource/assetbundle/";
    public const string BundlePrefix = "res/assetbundle_";
    public const string UiBundlePrefix = "res/assetbundle_ui_";
    /// <summary>Inside a UI bundle: the package's description and atlases under this folder + the publish name.</summary>
    public const string UiAssetDir = AssetRoot + "ui/";
    public const string UiPackageDataFile = "Config/Json/UI_PackageData.json";
    public const string LuaPrefix = "Lua/";
    public const string ConfigPrefix = "Config/";
    /// <summary>The static data file ships under "Release/" so that first-run extraction copies it and hot update can record it.</summary>
    public const string DataPrefix = "Release/db/";
    public const string AppInfoFile = "appinfo.json";
    public const string AssetInfoFile = "assetinfo.json";
    public const string StampFile = TarnCore.ContentReloader.StampFile;
}

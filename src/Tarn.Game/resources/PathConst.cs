namespace TarnCore;

/// <summary>Fixed file and directory names of the resource layout.</summary>
public static class PathConst
{
    /// <summary>Root of the assets packed into bundles, as the bundle index names them.</summary>
    public const string AB_DIR_WITH_ASSETS = "Assets/RunResource/Assetbundle";

    public const string LUA_GAME_FOR_AB_DIR = "LuaAssetBundle/Game";

    public const string LUA_CORE_FOR_AB_DIR = "LuaAssetBundle/Core";

    /// <summary>Directory of the asset bundles: bundle names begin with "res/".</summary>
    public const string Asset_AB_NAME = "res";

    /// <summary>Directory of the static data file.</summary>
    public const string Asset_DB_NAME = "db";

    public const string Asset_LUA_NAME = "lua";

    public const string APP_INFO_FILE_NAME = "appinfo.json";

    public const string ASSET_INFO_FILE_NAME = "assetinfo.json";

    public const string GAME_CONFIG_FILE_NAME = "gameconfig.json";
}

using System.Text;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// The static resource facade over the running game's state. This part holds the directories, the search paths,
/// the language and the local app record; loading lives beside it.
/// </summary>
public static partial class ResourceLoad
{
    private static ResourceLoadState State => ResourceLoadState.Current;

    /// <summary>Start-up: drop an update directory that no longer fits, build the search paths, take the stored language.</summary>
    public static void InitResourceLoad()
    {
        CheckUnusedUpdate();
        InitSearchPaths();
        CurLang = GetLocalAppInfo().curLanguage;
    }

    /// <summary>Search order: update directory, expansion archive (when there is one), package directory.</summary>
    public static void InitSearchPaths()
    {
        RegisterBundleNamePatterns();
        var files = FileUtils.Instance;
        files.AddSearchPath(GetUpdateResPath(), true);
        var obb = GetObbResPath();
        if (!string.IsNullOrEmpty(obb))
        {
            LogUtil.Log("obbPath " + obb);
            files.AddSearchPath(obb, false);
            files.IsUseObb = true;
        }
        else
        {
            files.IsUseObb = false;
        }
        files.AddSearchPath(GameConst.UseAssetBundle ? GetPackageResPath() : Path.Combine(Application.DataPath, "RunResource"), false);
    }

    /// <summary>The bundle registry's name patterns, registered with the search paths.</summary>
    static partial void RegisterBundleNamePatterns();

    /// <summary>
    /// Moves aside and empties the update directory when its record does not belong to the installed
    /// package (another version, or extraction never finished), and makes the packaged record the local one.
    /// </summary>
    public static void CheckUnusedUpdate()
    {
        var files = FileUtils.Instance;
        var packaged = AppInfo.Parse(files.GetDataFromFile(Path.Combine(GetPackageResPath(), PathConst.APP_INFO_FILE_NAME)), "package");
        if (packaged == null) return;
        var updateDir = GetUpdateResPath();
        var stored = AppInfo.Parse(files.GetDataFromFile(Path.Combine(updateDir, PathConst.APP_INFO_FILE_NAME)), "update");
        if (stored != null && string.Equals(stored.appVersion, packaged.appVersion, StringComparison.Ordinal) && stored.isReleaseOk) return;

        LogUtil.Log("删除更新目录");
        if (Directory.Exists(updateDir))
        {
            var tempDir = updateDir + SafeFileWriter.NewGuidText();
            try
            {
                Directory.Move(updateDir, tempDir);
                files.ClearFolder(tempDir);
                LogUtil.Log("tempDir " + tempDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogUtil.LogWarning($"the update folder {updateDir} could not be moved aside: {e.Message}");
            }
            // Names resolved into the old directory must resolve again.
            files.PurgeCachedEntries();
        }
        SaveLocalAppInfo(packaged);
    }

    public static LanguageType CurLang
    {
        get => State.CurLang;
        set
        {
            var state = State;
            state.CurLang = value;
            state.LanguageMark = value switch
            {
                LanguageType.Zh_cn => "zh_cn",
                LanguageType.En => "en",
                _ => "",
            };
            var info = GetLocalAppInfo();
            if (info.curLanguage == value) return;
            info.curLanguage = value;
            SaveLocalAppInfo(info);
        }
    }

    /// <summary>"zh_cn", "en" or "": appended to font and file names.</summary>
    public static string GetLanguageMark() => State.LanguageMark;

    /// <summary>The writable update directory that hot update fills.</summary>
    public static string GetUpdateResPath() => Path.Combine(PathUtil.DataPath, "update");

    /// <summary>The package directory inside the installed content.</summary>
    public static string GetPackageResPath() => Path.Combine(PathUtil.AppContentPath, "pkg");

    /// <summary>The expansion archive's path as the device service reports it, or null when there is none.</summary>
    public static string GetObbResPath()
    {
        var path = ObbPathSource?.Invoke();
        return string.IsNullOrEmpty(path) ? null : path;
    }

    /// <summary>Asks the device service for the expansion archive's path; set by the composition, since the services sit above the resources.</summary>
    internal static Func<string> ObbPathSource { get; set; }

    /// <summary>The local record, read once through the search paths; a default one (level 10) when there is none.</summary>
    public static AppInfo GetLocalAppInfo()
    {
        var state = State;
        return state.AppInfo ??= AppInfo.Parse(FileUtils.Instance.GetDataFromFile(PathConst.APP_INFO_FILE_NAME), PathConst.APP_INFO_FILE_NAME)
            ?? new AppInfo { curLevel = 10 };
    }

    /// <summary>Writes the record into the update directory, replacing the old one in one step; false (and the cache dropped) on failure.</summary>
    public static bool SaveLocalAppInfo(AppInfo appInfo)
    {
        ArgumentNullException.ThrowIfNull(appInfo);
        try
        {
            SafeFileWriter.Write(GetUpdateResPath() + "/" + PathConst.APP_INFO_FILE_NAME, Encoding.UTF8.GetBytes(FieldJson.ToJson(appInfo)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LogUtil.LogWarning("save config error " + e.Message);
            ClearLocalAppInfo();
            return false;
        }
    }

    /// <summary>Drops the cached record, so that the next read goes to disk.</summary>
    public static void ClearLocalAppInfo() => State.AppInfo = null;

    public static int GetResourceLevel() => GetLocalAppInfo().curLevel;

    /// <summary>Levels 0 and 1 are the basic resource set.</summary>
    public static bool CheckIsInBasicLevel() => GetResourceLevel() < 2;

    public static bool UpdateResourceLevel(int newLv)
    {
        var info = GetLocalAppInfo();
        info.curLevel = newLv;
        return SaveLocalAppInfo(info);
    }

    /// <summary>
    /// Writes <paramref name="obj"/> as UTF-8 JSON in one step (<see cref="SafeFileWriter"/>), so a crash leaves the old
    /// file or the new one: a script table as the object or array it holds (<see cref="ScriptJson"/>), anything else as the
    /// engine's JSON text of its fields. A table that cannot be saved, or a name outside the areas scripts may write
    /// (<see cref="ScriptWritableAreas"/>), throws and writes nothing.
    /// </summary>
    public static void SaveJson(object obj, string path) => SafeFileWriter.Write(ScriptWritableAreas.Resolve(path, "SaveFile"), JsonText(obj));

    private static byte[] JsonText(object obj) =>
        Encoding.UTF8.GetBytes(LuaScriptTable.Wrap(obj) is IScriptTable table ? ScriptJson.Write(table) : FieldJson.ToJson(obj));

    /// <summary>
    /// As <see cref="SaveJson"/>, for what only the player may read (the game server's identity token): the file is
    /// readable and writable by its owner alone.
    /// </summary>
    public static void SavePrivateJson(object obj, string path) =>
        SafeFileWriter.Write(ScriptWritableAreas.Resolve(path, "SaveFile"), JsonText(obj), ownerOnly: true);

    /// <summary>
    /// A JSON file of the data folder as scripts take it (objects and arrays as tables), or null when there is no such
    /// file; a file that is not valid UTF-8 JSON (damaged, cut short) throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static object LoadJson(string path)
    {
        var full = DataFile(path, "LoadJson");
        return File.Exists(full) ? ScriptJson.Read(File.ReadAllBytes(full)) : null;
    }

    /// <summary>
    /// Keeps a copy of a script's file that could not be read beside it as "<paramref name="path"/>.damaged" (an older
    /// copy is replaced), before anything writes over the file; returns the copy's name, or null when there is no file.
    /// Names outside the areas scripts may write are refused as <see cref="SaveFile"/> refuses them.
    /// </summary>
    public static string KeepDamaged(string path)
    {
        var full = ScriptWritableAreas.Resolve(path, "KeepDamaged");
        if (!File.Exists(full)) return null;
        File.Copy(full, full + DamagedSuffix, overwrite: true);
        return path + DamagedSuffix;
    }

    public const string DamagedSuffix = ".damaged";

    private static string DataFile(string path, string operation) =>
        WritablePath.Resolve(path ?? "", operation)
        ?? throw new UnauthorizedAccessException(operation + " refused: the destination lies outside the data folder");

    /// <summary>
    /// Creates the directory when missing, creates or truncates the file, writes all bytes and flushes them to disk.
    /// Scripts call this: a name outside the areas they may write (<see cref="ScriptWritableAreas"/>: the update
    /// folder, the logs, anything outside the data folder) is refused with a log line and an
    /// <see cref="UnauthorizedAccessException"/>, so no caller mistakes the refusal for a write.
    /// </summary>
    public static void SaveFile(byte[] data, string path) => WriteFile(data, ScriptWritableAreas.Resolve(path, "SaveFile"), ownerOnly: false);

    /// <summary>
    /// As <see cref="SaveFile"/> anywhere in the data folder: the game's own writers (downloads, extraction, records);
    /// an <paramref name="ownerOnly"/> file is readable and writable by its owner alone.
    /// </summary>
    internal static void WriteDataFile(byte[] data, string path, bool ownerOnly = false) => WriteFile(data, DataFile(path, "SaveFile"), ownerOnly);

    private static void WriteFile(byte[] data, string path, bool ownerOnly)
    {
        ArgumentNullException.ThrowIfNull(data);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new FileStream(path, options);
        file.Write(data);
        file.Flush(flushToDisk: true);
    }

    /// <summary>Creates the update directory when missing.</summary>
    public static void MakePath() => Directory.CreateDirectory(GetUpdateResPath());
}

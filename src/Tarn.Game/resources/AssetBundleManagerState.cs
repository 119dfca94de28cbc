namespace TarnCore;

/// <summary>The bundle registry's state of one run: the index, the open bundles, the preload tasks and the unused check.</summary>
internal sealed class AssetBundleManagerState
{
    private static readonly Func<AssetBundleManagerState> s_make = static () => new AssetBundleManagerState();

    /// <summary>The running world's AssetBundleManagerState, made on first use.</summary>
    internal static AssetBundleManagerState Current => GameContext.Current.Get(s_make);

    public readonly List<string> fullPaths = new();
    // Null until read; dropped by a reset, so that the next lookup reads the replaced file.
    public BundleIndex Index;
    public readonly Dictionary<string, AssetBundleInfo> m_loadDic = new();
    public readonly HashSet<string> m_dontUnloadDic = new();
    public string LocalIndexProblem;

    public readonly List<LoadAsyncTask> m_taskList = new();
    public bool m_bPreloading;

    public readonly List<string> m_waitCheckList = new();
    public bool m_bChecking;

    /// <summary>Diagnostics: how often a bundle file was opened from each full path.</summary>
    public readonly Dictionary<string, int> TestUse = new();

    /// <summary>Keys whose bundles the loaded scenes hold until the next scene load.</summary>
    public readonly List<string> SceneHeldKeys = new();
}

using Tarn.Engine;

namespace TarnCore;

public static partial class AssetBundleManager
{
    private const float CheckInterval = 1f;

    private static readonly List<string> m_waitCheckList = new();
    private static bool m_bChecking;
    private static readonly TimerHandler s_checkUnused = OnCheckUnusedEvent;

    public static void CheckAssetBundleInfo(string abName)
    {
        if (m_dontUnloadDic.Contains(abName)) return;
        m_waitCheckList.Add(abName);
        if (m_bChecking) return;
        EngineWorld.Current.Timers.Add(CheckInterval, 0, s_checkUnused);
        m_bChecking = true;
    }

    public static void CheckAllUnused()
    {
        foreach (var pair in m_loadDic.ToArray())
            if (pair.Value.IsUnused) CheckAssetBundleInfo(pair.Key);
    }

    private static void OnCheckUnusedEvent(object param)
    {
        // Disposing a bundle queues its dependencies; they are handled in this same pass.
        while (m_waitCheckList.Count > 0)
        {
            var name = m_waitCheckList[0];
            m_waitCheckList.RemoveAt(0);
            if (!m_loadDic.TryGetValue(name, out var info) || !info.IsUnused) continue;
            info.Dispose();
            m_loadDic.Remove(name);
            LogUtil.Log(string.Format("check \"{0}\" is unused , and remove it", name));
        }
        StopCheckUnused();
    }

    private static void StopCheckUnused()
    {
        EngineWorld.Current.Timers.Remove(s_checkUnused);
        m_bChecking = false;
    }
}

/*
 * Closes bundles that nothing holds any more, after a delay. CheckAssetBundleInfo queues a name
 * and starts the timer if none is running; the tick then tests IsUnused again, so a bundle taken
 * up meanwhile stays open. Names in m_dontUnloadDic are not queued.
 */
using Tarn.Engine;

namespace TarnCore;

public static partial class AssetBundleManager
{
    private const float CheckInterval = 1f;

    private static readonly TimerHandler s_checkUnused = OnCheckUnusedEvent;

    public static void CheckAssetBundleInfo(string abName)
    {
        if (S.m_dontUnloadDic.Contains(abName)) return;
        S.m_waitCheckList.Add(abName);
        if (S.m_bChecking) return;
        EngineWorld.Current.Timers.Add(CheckInterval, 0, s_checkUnused);
        S.m_bChecking = true;
    }

    public static void CheckAllUnused()
    {
        foreach (var pair in S.m_loadDic.ToArray())
            if (pair.Value.IsUnused) CheckAssetBundleInfo(pair.Key);
    }

    private static void OnCheckUnusedEvent(object param)
    {
        // Disposing a bundle queues its dependencies; they are handled in this same pass.
        while (S.m_waitCheckList.Count > 0)
        {
            var name = S.m_waitCheckList[0];
            S.m_waitCheckList.RemoveAt(0);
            if (!S.m_loadDic.TryGetValue(name, out var info) || !info.IsUnused) continue;
            // Has to come before Dispose, which clears Dependencies. If this bundle was the only
            // holder of B, B's count goes from 1 to 0 and B closes in this pass.
            foreach (var dep in info.Dependencies)
            {
                dep.Release();
                CheckAssetBundleInfo(dep.abName);
            }
            info.Dispose();
            S.m_loadDic.Remove(name);
            LogUtil.Log(string.Format("check \"{0}\" is unused , and remove it", name));
        }
        StopCheckUnused();
    }

    private static void StopCheckUnused()
    {
        EngineWorld.Current.Timers.Remove(s_checkUnused);
        S.m_bChecking = false;
    }
}

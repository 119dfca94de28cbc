using Tarn.Engine;

namespace TarnCore;

public static partial class AssetBundleManager
{
    private const float CheckInterval = 1f;

    private static readonly TimerHandler s_checkUnused = OnCheckUnusedEvent;

    public static void CheckAssetBundleInfo(string abName)
    {
        if (S.DontUnloadDic.Contains(abName)) return;
        S.WaitCheckList.Add(abName);
        if (S.Checking) return;
        EngineWorld.Current.Timers.Add(CheckInterval, 0, s_checkUnused);
        S.Checking = true;
    }

    public static void CheckAllUnused()
    {
        foreach (var pair in S.LoadDic.ToArray())
            if (pair.Value.IsUnused) CheckAssetBundleInfo(pair.Key);
    }

    private static void OnCheckUnusedEvent(object param)
    {
        // Disposing a bundle queues its dependencies; they are handled in this same pass.
        while (S.WaitCheckList.Count > 0)
        {
            var name = S.WaitCheckList[0];
            S.WaitCheckList.RemoveAt(0);
            if (!S.LoadDic.TryGetValue(name, out var info) || !info.IsUnused) continue;
            foreach (var dep in info.Dependencies)
            {
                dep.Release();
                CheckAssetBundleInfo(dep.abName);
            }
            info.Dispose();
            S.LoadDic.Remove(name);
            LogUtil.Log(string.Format("check \"{0}\" is unused , and remove it", name));
        }
        StopCheckUnused();
    }

    private static void StopCheckUnused()
    {
        EngineWorld.Current.Timers.Remove(s_checkUnused);
        S.Checking = false;
    }
}

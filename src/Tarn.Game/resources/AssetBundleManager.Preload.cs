using Tarn.Engine;

namespace TarnCore;

public static partial class AssetBundleManager
{
    private const float PreloadInterval = 0.1f;

    private static readonly List<LoadAsyncTask> m_taskList = new();
    private static bool m_bPreloading;
    private static readonly TimerHandler s_updatePreload = UpdatePreload;

    public static bool IsPreloading => m_bPreloading;

    public static void Preload(List<string> resNameList, bool bAllInAB, string name, Action doneCall)
    {
        InitConfig();
        var task = new LoadAsyncTask { name = name, isStop = false, doneCall = doneCall };
        foreach (var key in resNameList)
        {
            if (!m_fileDic.TryGetValue(key, out var item)) continue;
            var info = LoadAssetBundleInfo(item.assetBundleName, true);
            if (info == null) continue;
            if (bAllInAB) info.PreloadAll<object>();
            else info.Preload<object>(item.path);
            info.m_refCount++;
            task.requestList.Add(info);
        }
        m_taskList.Add(task);
        StartPreload();
    }

    public static void StartPreload()
    {
        if (m_bPreloading) return;
        EngineWorld.Current.Timers.Add(PreloadInterval, 0, s_updatePreload);
        m_bPreloading = true;
    }

    public static void StopPreload()
    {
        EngineWorld.Current.Timers.Remove(s_updatePreload);
        m_bPreloading = false;
    }

    public static void UpdatePreload(object param)
    {
        for (var i = m_taskList.Count - 1; i >= 0; i--)
        {
            var task = m_taskList[i];
            var done = true;
            foreach (var info in task.requestList)
            {
                if (!info.IsPreloadDone()) { done = false; break; }
            }
            if (!done) continue;
            foreach (var info in task.requestList) info.m_refCount--;
            m_taskList.RemoveAt(i);
            if (!task.isStop) task.doneCall?.Invoke();
        }
        if (m_taskList.Count == 0) StopPreload();
    }

    public static void StopPreloadTaskByName(string name)
    {
        foreach (var task in m_taskList)
            if (string.Equals(task.name, name, StringComparison.Ordinal)) task.isStop = true;
    }
}

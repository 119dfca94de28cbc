/*
 * Loads bundles and assets in the background and calls back when they are in. Preload opens, holds
 * and queues them as a task, and one timer shared by the tasks runs UpdatePreload, which polls
 * them and gives the holds back. The timer stops once the task list is empty.
 */
using Tarn.Engine;

namespace TarnCore;

public static partial class AssetBundleManager
{
    private const float PreloadInterval = 0.1f;

    private static readonly TimerHandler s_updatePreload = UpdatePreload;

    public static bool IsPreloading => S.m_bPreloading;

    public static void Preload(List<string> resNameList, bool bAllInAB, string name, Action doneCall)
    {
        var files = Index.m_fileDic;
        var task = new LoadAsyncTask { name = name, isStop = false, doneCall = doneCall };
        foreach (var key in resNameList)
        {
            if (!files.TryGetValue(key, out var item)) continue;
            var info = LoadAssetBundleInfo(item.assetBundleName, true);
            if (info == null) continue;
            if (bAllInAB) info.PreloadAll<object>();
            else info.Preload<object>(item.path);
            // Keeps IsUnused false, so the unused check cannot close the bundle before
            // UpdatePreload releases it.
            info.Retain();
            task.requestList.Add(info);
        }
        S.m_taskList.Add(task);
        StartPreload();
    }

    public static void StartPreload()
    {
        if (S.m_bPreloading) return;
        EngineWorld.Current.Timers.Add(PreloadInterval, 0, s_updatePreload);
        S.m_bPreloading = true;
    }

    public static void StopPreload()
    {
        EngineWorld.Current.Timers.Remove(s_updatePreload);
        S.m_bPreloading = false;
    }

    public static void UpdatePreload(object param)
    {
        // Runs backwards so that RemoveAt shifts only tasks already visited; a task added by
        // doneCall waits for the next tick.
        for (var i = S.m_taskList.Count - 1; i >= 0; i--)
        {
            var task = S.m_taskList[i];
            var done = true;
            foreach (var info in task.requestList)
            {
                if (!info.IsPreloadDone()) { done = false; break; }
            }
            if (!done) continue;
            foreach (var info in task.requestList) info.Release();
            S.m_taskList.RemoveAt(i);
            if (!task.isStop) task.doneCall?.Invoke();
        }
        if (S.m_taskList.Count == 0) StopPreload();
    }

    /// <summary>
    /// Only silences doneCall: the loading goes on and UpdatePreload still releases the holds.
    /// </summary>
    public static void StopPreloadTaskByName(string name)
    {
        foreach (var task in S.m_taskList)
            if (string.Equals(task.name, name, StringComparison.Ordinal)) task.isStop = true;
    }
}

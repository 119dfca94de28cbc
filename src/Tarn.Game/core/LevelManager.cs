using Tarn.Engine;
using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// Switches scenes for the scripts: clears memory, loads a scene in the background, reports its progress
/// every frame and calls the completion function once the scene is in place. A load that fails (damaged scene
/// data, an asset it names that cannot be read) ends the transition and calls the failure function, if one was
/// given, with the engine's reason; the scene that was showing stays.
/// </summary>
public sealed class LevelManager : BaseManager
{
    public int currentMapID;

    private LuaFunction _loadSuccessCall;
    private LuaFunction _proUpdateCall;
    private LuaFunction _loadFailCall;
    private bool m_bInTransition;
    private AsyncOperation async;

    public bool IsInTransition => m_bInTransition;

    /// <summary>Run before a scene switch starts, to release what the leaving scene held; filled in by the composition.</summary>
    internal static event Action SceneLeaving;

    public void LoadLevel(int sceneIndex, LuaFunction updateCall, LuaFunction loadCall) => LoadLevel(sceneIndex, updateCall, loadCall, null);

    /// <summary>As the three-argument load; <paramref name="failCall"/> hears why the scene could not be loaded.</summary>
    public void LoadLevel(int sceneIndex, LuaFunction updateCall, LuaFunction loadCall, LuaFunction failCall)
    {
        SceneLeaving?.Invoke();
        RemoveLuaCall();
        _loadSuccessCall = loadCall;
        _proUpdateCall = updateCall;
        _loadFailCall = failCall;
        currentMapID = sceneIndex;
        m_bInTransition = true;
        async = SceneManager.LoadSceneAsync(sceneIndex, LoadSceneMode.Single);
    }

    public void AddLevel(int sceneIndex) => SceneManager.LoadSceneAsync(sceneIndex, LoadSceneMode.Additive);

    public string GetSceneName() => SceneManager.GetActiveScene().Name;

    public void OnUpdatePro(int percent) => _proUpdateCall?.Call(percent);

    public void OnLoadSuccess()
    {
        _loadSuccessCall?.Call();
        RemoveLuaCall();
    }

    /// <summary>Calls the failure function with <paramref name="error"/>, then lets go of the load's functions.</summary>
    public void OnLoadFail(string error)
    {
        var fail = _loadFailCall;
        _loadFailCall = null;
        RemoveLuaCall();
        fail?.Call(error);
        fail?.Dispose();
    }

    public void RemoveLuaCall()
    {
        _loadSuccessCall?.Dispose();
        _loadSuccessCall = null;
        _proUpdateCall?.Dispose();
        _proUpdateCall = null;
        _loadFailCall?.Dispose();
        _loadFailCall = null;
    }

    protected override void Update()
    {
        if (!m_bInTransition) return;
        if (async == null)
        {
            // The engine refused the index; only a caller that listens for failures is told, the others wait as before.
            if (_loadFailCall == null) return;
            m_bInTransition = false;
            OnLoadFail("Scene with build index " + currentMapID + " is not in the build list");
            return;
        }
        if (async.Error != null)
        {
            // The engine logged the reason; the load is over and reports no more progress.
            m_bInTransition = false;
            OnLoadFail(async.Error);
            return;
        }
        var percent = (int)(async.Progress * 100f);
        if (percent < 100 || !async.IsDone)
        {
            OnUpdatePro(percent);
            return;
        }
        m_bInTransition = false;
        OnLoadSuccess();
    }

    protected override void OnDestroy() => RemoveLuaCall();
}

using Tarn.Engine;
using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// Switches scenes for the scripts: clears memory, loads a scene in the background, reports its progress
/// every frame and calls the completion function once the scene is in place.
/// </summary>
public sealed class LevelManager : BaseManager
{
    public int currentMapID;

    private LuaFunction _loadSuccessCall;
    private LuaFunction _proUpdateCall;
    private bool m_bInTransition;
    private AsyncOperation async;

    public bool IsInTransition => m_bInTransition;

    /// <summary>Run before a scene switch starts, to release what the leaving scene held; filled in by the composition.</summary>
    internal static event Action SceneLeaving;

    public void LoadLevel(int sceneIndex, LuaFunction updateCall, LuaFunction loadCall)
    {
        SceneLeaving?.Invoke();
        RemoveLuaCall();
        _loadSuccessCall = loadCall;
        _proUpdateCall = updateCall;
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

    public void RemoveLuaCall()
    {
        _loadSuccessCall?.Dispose();
        _loadSuccessCall = null;
        _proUpdateCall?.Dispose();
        _proUpdateCall = null;
    }

    protected override void Update()
    {
        if (!m_bInTransition || async == null) return;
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

/*
 * Maps each manager's name to its component. A typed accessor passes its name to Get, which
 * fetches the running world's registry from GameContext and returns the recorded manager, or has
 * AddManager attach and record a new one. A first use must therefore happen on the main thread,
 * while later lookups may come from others.
 */
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Registry of the singleton managers, all attached to one holder object "GameManager" that survives
/// scene loads. The typed accessors create a manager at its first use. The registry is the running game's.
/// </summary>
public sealed partial class InstanceManager
{
    public const string LoomName = "LoomManager";
    public const string UrlName = "UrlManager";
    public const string LevelName = "LevelManager";
    /// <summary>
    /// Doubles as the holder object's name and the key of the GameManager component.
    /// </summary>
    public const string GameName = "GameManager";
    public const string LuaName = "LuaManager";
    public const string RecycleName = "RecycleManager";
    public const string DebugName = "DebugManager";
    public const string SoundName = "SoundManager";
    public const string RunloopName = "RunloopManager";

    private readonly GameObject m_GameManager;
    private readonly Dictionary<string, BaseManager> m_Managers = new();

    internal InstanceManager()
    {
        // Reuses a holder already in the scene, so managers share one object.
        var holder = GameObject.Find(GameName) ?? new GameObject(GameName);
        EngineObject.DontDestroyOnLoad(holder);
        m_GameManager = holder;
    }

    public static InstanceManager Instance => GameContext.Current.Get(s_make);

    private static readonly Func<InstanceManager> s_make = static () => new InstanceManager();

    public T AddManager<T>(string managerName) where T : BaseManager, new()
    {
        // A destroyed entry fails the alive test and is replaced below; a live one of another type
        // makes the cast throw.
        if (m_Managers.TryGetValue(managerName, out var existing) && EngineObject.IsAliveObject(existing)) return (T)existing;
        // Checked after the lookup, so other threads can still fetch a live manager.
        if (!EngineWorld.Current.IsMainThread)
            throw new InvalidOperationException($"Manager '{managerName}' can only be created on the main thread.");
        var manager = m_GameManager.AddComponent<T>();
        m_Managers[managerName] = manager;
        return manager;
    }

    public T GetManager<T>(string managerName) where T : BaseManager =>
        m_Managers.TryGetValue(managerName, out var manager) ? (T)manager : null;

    /// <summary>
    /// Tests only the key, so a destroyed manager still counts as contained.
    /// </summary>
    public bool ContainManager(string typeName) => m_Managers.ContainsKey(typeName);

    public static Runloop Runloop => Get<Runloop>(RunloopName);

    public static LoomManager Loom => Get<LoomManager>(LoomName);

    public static LuaManager Lua => Get<LuaManager>(LuaName);

    public static GameManager Game => Get<GameManager>(GameName);

    public static DebugManager Debug => Get<DebugManager>(DebugName);

    public static LevelManager Level => Get<LevelManager>(LevelName);

    private static T Get<T>(string name) where T : BaseManager, new()
    {
        var registry = Instance;
        return registry.ContainManager(name) ? registry.GetManager<T>(name) : registry.AddManager<T>(name);
    }
}

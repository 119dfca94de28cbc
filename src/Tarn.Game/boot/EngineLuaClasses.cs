/*
 * Lists the engine types Lua scripts can use, most with the member names given for them.
 * LuaBinder.Classes puts this list ahead of the manager registry and the game's own classes, and
 * LuaBinder.Bind registers the whole sequence on a Lua state. GameWiring places that call in
 * LuaManager.StateSetup when the assembly loads.
 */
using Tarn.Engine;
using Tarn.Scripting;

namespace TarnCore;

/// <summary>The engine classes the game's scripts use, as globals under their own names.</summary>
public static class EngineLuaClasses
{
    /// <summary>
    /// Built once, when the type is initialised, so every state bound through LuaBinder is given
    /// the same LuaClass objects. The member names are plain strings, unlike the nameof list in
    /// LuaBinder.Registry, so the compiler does not notice when an engine member is renamed: change
    /// the string with it.
    /// </summary>
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.Global<EngineObject>("Name", "InstanceId", "Exists", "Destroy", "DestroyImmediate", "DontDestroyOnLoad", "IsAliveObject"),
        LuaClass.Global<GameObject>("New", "Find", "Transform", "Layer", "Tag", "ActiveSelf", "ActiveInHierarchy", "SetActive",
            "GetComponent", "AddComponent"),
        LuaClass.Global<Component>("GameObject", "Transform"),
        LuaClass.Global<Behaviour>("Enabled", "IsActiveAndEnabled"),
        LuaClass.Global<Transform>("Parent", "Root", "ChildCount", "GetChild", "SetParent", "Find", "FindInDescendants",
            "Position", "LocalPosition", "Rotation", "LocalRotation", "EulerAngles", "LocalEulerAngles", "LocalScale", "LossyScale",
            "Forward", "Right", "Up", "Translate", "Rotate", "LookAt", "TransformPoint", "InverseTransformPoint",
            "TransformDirection", "InverseTransformDirection", "SetAsFirstSibling", "SetAsLastSibling", "GetSiblingIndex", "SetSiblingIndex"),
        LuaClass.Global(typeof(Time)),
        LuaClass.Global(typeof(Screen), "Width", "Height"),
        LuaClass.Global(typeof(Application), "Quit", "Platform", "TargetFrameRate", "PersistentDataPath", "StreamingAssetsPath"),
        LuaClass.Global<RuntimePlatform>(),
        LuaClass.Global(typeof(Input), "TouchCount", "GetKey", "GetKeyDown", "GetKeyUp"),
        LuaClass.Global<KeyCode>(),
        // What an animator's event carries; scripts make one to forward an event by hand.
        LuaClass.Global<AnimationEvent>("New", "Time", "FunctionName", "StringParameter"),
    };
}

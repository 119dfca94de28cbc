/*
 * Forwards script calls to the static Event bus, converting only what differs between Lua and C#.
 * Listener tables go through Target, which wraps them as event targets, and argument tables go
 * through Arguments, which copies them into an object array. Event names and results pass
 * unchanged, and all bus state stays in Event.
 */
using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// The event bus as scripts see it (as TarnCore.Event): a registration names a Lua table and the name of
/// a function in it, which is called with the event's arguments.
/// </summary>
public static class EventLua
{
    public static bool registerOut(string eventname, LuaTable obj, string funcname) => Event.registerOut(eventname, Target(obj), funcname);

    public static bool registerIn(string eventname, LuaTable obj, string funcname) => Event.registerIn(eventname, Target(obj), funcname);

    public static bool deregisterOut(string eventname, LuaTable obj, string funcname) => Event.deregisterOut(eventname, Target(obj), funcname);

    public static bool deregisterIn(string eventname, LuaTable obj, string funcname) => Event.deregisterIn(eventname, Target(obj), funcname);

    public static bool deregisterOut(LuaTable obj) => Event.deregisterOut(Target(obj));

    public static bool deregisterIn(LuaTable obj) => Event.deregisterIn(Target(obj));

    public static bool hasRegisterOut(string eventname) => Event.hasRegisterOut(eventname);

    public static bool hasRegisterIn(string eventname) => Event.hasRegisterIn(eventname);

    public static void fireOut(string eventname, LuaTable args) => Event.fireOut(eventname, Arguments(args));

    public static void fireIn(string eventname, LuaTable args) => Event.fireIn(eventname, Arguments(args));

    public static void fireAll(string eventname, LuaTable args) => Event.fireAll(eventname, Arguments(args));

    public static void processOutEvents() => Event.processOutEvents();

    public static void processInEvents() => Event.processInEvents();

    public static void pause() => Event.pause();

    public static void resume() => Event.resume();

    public static bool isPause() => Event.isPause();

    public static void clearFiredEvents() => Event.clearFiredEvents();

    public static void clear() => Event.clear();

    /// <summary>
    /// A new wrapper on each call still matches an earlier registration, because LuaEventTarget
    /// compares the table's Identity. Null is passed on as null, since the LuaEventTarget
    /// constructor would throw on it.
    /// </summary>
    private static IEventTarget Target(LuaTable table) => table == null ? null : new LuaEventTarget(table);

    /// <summary>Elements 1 … n of an argument table (nil: none).</summary>
    private static object[] Arguments(LuaTable args)
    {
        if (args == null) return Array.Empty<object>();
        // The table's length becomes the event's argument count, which a ReflectedEventMethod
        // listener requires to equal its parameter count.
        var values = new object[args.Length];
        // Lua counts from 1, so a table of length 3 fills values[0] to values[2] from args[1] to
        // args[3].
        for (var i = 0; i < values.Length; i++) values[i] = LuaScriptTable.Wrap(args[(long)(i + 1)]);
        return values;
    }
}

using Tarn.Scripting;

namespace TarnCore;

/// <summary>HTTP, server addresses, the game-server client and the event bus as scripts see them.</summary>
public static class NetLuaClasses
{
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.InModule<HttpData>(CoreLuaClasses.Module),
        LuaClass.InModule<HTTPRequest>(CoreLuaClasses.Module),
        LuaClass.InModule<HTTPRequest.RequestStatus>(CoreLuaClasses.Module),
        LuaClass.InModule<HTTPResponse>(CoreLuaClasses.Module),
        LuaClass.Global<Error>(),
        LuaClass.InModule<UrlManager>(CoreLuaClasses.Module),
        LuaClass.InModule<MinaClient>(CoreLuaClasses.Module),
        LuaClass.InModule(typeof(EventLua), CoreLuaClasses.Module).Named("Event"),
    };
}

using System.Runtime.InteropServices;

namespace Tarn.Scripting;

/// <summary>The C modules scripts may use, in the order they are opened, and where the system keeps them.</summary>
public static class LuaNativeModules
{
    /// <summary>The codecs and libraries, opened first. The three codecs are the layer's own; a missing system library is skipped.</summary>
    public static IReadOnlyList<LuaNativeModule> Libraries { get; } = new[]
    {
        new LuaNativeModule("pb", LuaLibrary.HelperFile, "luaopen_pb", Bundled: true, Companions: new[] { "protoc" }),
        new LuaNativeModule("sproto.core", LuaLibrary.HelperFile, "luaopen_sproto_core", Bundled: true, Companions: new[] { "sprotoparser", "sproto" }),
        new LuaNativeModule("protobuf.c", LuaLibrary.HelperFile, "luaopen_protobuf_c", Bundled: true, Companions: new[] { "protobuf" }),
        new LuaNativeModule("lpeg", "lpeg.so", "luaopen_lpeg"),
        new LuaNativeModule("bit", "bit.so", "luaopen_bit"),
        new LuaNativeModule("socket.core", "socket/core.so", "luaopen_socket_core"),
    };

    /// <summary>JSON, plain and safe; both openers live in the one library.</summary>
    public static IReadOnlyList<LuaNativeModule> CJson { get; } = new[]
    {
        new LuaNativeModule("cjson", "cjson.so", "luaopen_cjson"),
        new LuaNativeModule("cjson.safe", "cjson.so", "luaopen_cjson_safe"),
    };

    /// <summary>The C module directories of Lua 5.4, most specific first: the self-contained package's own beside the executable, then the system's.</summary>
    public static IReadOnlyList<string> Directories { get; } = new[]
    {
        Path.Combine(AppContext.BaseDirectory, "lua", "5.4"),
        "/usr/local/lib/lua/5.4",
        $"/usr/lib/{MultiarchTriplet()}/lua/5.4",
        "/usr/lib/lua/5.4",
    };

    private static string MultiarchTriplet() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm64 => "aarch64-linux-gnu",
        Architecture.Arm => "arm-linux-gnueabihf",
        Architecture.X86 => "i386-linux-gnu",
        _ => "x86_64-linux-gnu",
    };
}

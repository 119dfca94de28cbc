using System.Runtime.InteropServices;

namespace Tarn.Scripting;

/// <summary>The C modules scripts may use, in the order they are opened, and where the system keeps them.</summary>
public static class LuaNativeModules
{
    /// <summary>The codecs and libraries, opened first. The first three are not packaged for this platform; a build without their files skips them.</summary>
    public static IReadOnlyList<LuaNativeModule> Libraries { get; } = new[]
    {
        new LuaNativeModule("pb", "pb.so", "luaopen_pb"),
        new LuaNativeModule("sproto.core", "sproto.so", "luaopen_sproto_core"),
        new LuaNativeModule("protobuf.c", "protobuf.so", "luaopen_protobuf_c"),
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

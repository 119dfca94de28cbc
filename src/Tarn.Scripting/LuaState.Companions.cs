namespace Tarn.Scripting;

public sealed partial class LuaState
{
    /// <summary>
    /// The Lua side of a bundled module: its own extension (modules/NAME.lua, run now over the module table) and its
    /// companions (each made requirable under its name). Both get the reader of the game's files, so the schema
    /// files they load come through the script reader like the scripts, never from the machine's file system.
    /// </summary>
    private void InstallCompanions(LuaNativeModule module)
    {
        var extension = LuaResources.TryRead("modules." + module.Name + ".lua");
        if (extension != null)
        {
            LoadOrThrow(extension, module.Name);
            PushCallable(new LuaCallable(this, "read", ReadDataFile));
            LuaStack.PushGlobals(L);
            GetField(-1, "package");
            GetField(-1, "loaded");
            GetField(-1, module.Name);
            LuaStack.Insert(L, -4);
            LuaStack.Pop(L, 3);
            CallInternal(2, 0);
        }
        foreach (var name in module.Companions ?? Array.Empty<string>())
        {
            LoadOrThrow(LuaResources.Read("companions.lua"), "companions");
            ClrToLua.PushString(L, name);
            LoadOrThrow(LuaResources.Read("modules." + name + ".lua"), name);
            PushCallable(new LuaCallable(this, "read", ReadDataFile));
            CallInternal(3, 0);
        }
    }

    private void LoadOrThrow(byte[] source, string name)
    {
        if (!Load(source, "@" + name + ".lua", out var error)) throw new InvalidOperationException(error);
    }

    /// <summary>
    /// read(name): the bytes of a file through the script reader, or nil and why. Only a plain relative name gets
    /// there: a reader joins it to its folders, so a rooted name or a ".." would lead out of them.
    /// </summary>
    private static int ReadDataFile(LuaState s, IntPtr L)
    {
        var name = LuaToClr.ReadString(s, L, 1) ?? throw new LuaArgumentException(1, "file name expected");
        if (!IsPlainRelativeName(name))
        {
            ClrToLua.PushNil(L);
            ClrToLua.PushString(L, $"bad file name '{name}': a relative name without '..' expected");
            return 2;
        }
        var data = s.ReadScript(name);
        if (data == null)
        {
            ClrToLua.PushNil(L);
            ClrToLua.PushString(L, $"no file '{name}' in the script reader");
            return 2;
        }
        ClrToLua.PushUtf8(L, data);
        return 1;
    }

    private static bool IsPlainRelativeName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Contains('\\') && !name.Contains('\0')
        && name.Split('/').All(part => part != "..");
}

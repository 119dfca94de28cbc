/*
 * Checks the saved list of compiled script bindings: ScriptBindingsCache.Save writes what LuaState
 * has compiled, and WarmUp reads the file and returns how many entries it could prepare. Each test
 * works in its own temporary folder, which is deleted afterwards. The list itself comes from
 * LuaState's static members, so a script has to run before there is something certain to save.
 */
using Tarn.Scripting;
using TarnCore;

namespace Tarn.Game.Tests.resources;

public sealed class ScriptBindingsCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-bindings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_list_is_kept_when_it_changed_and_read_back_by_the_next_warm_up()
    {
        // The list lives in the data folder, where the game writes its files.
        using var host = new Tarn.Engine.EngineHost(new Tarn.Engine.EngineOptions { PersistentDataPath = _dir });
        using (var lua = new LuaState())
        {
            LuaBinder.Bind(lua);
            lua.DoString("local go = GameObject.New('probe'); go.Name = 'x'; return go.Name");
        }
        var path = ScriptBindingsCache.PathIn(_dir);

        ScriptBindingsCache.Save(path);
        var saved = File.ReadAllLines(path);
        Assert.Equal(LuaState.CompiledBindings(), saved);
        // Every saved line has to be usable again, so the count equals the number of lines.
        Assert.Equal(saved.Length, LuaState.WarmUpBindings(saved));

        // Unchanged: not written again.
        var written = File.GetLastWriteTimeUtc(path);
        // Moves the file time back five minutes, so that a second write would show as a newer time
        // even on a coarse clock.
        File.SetLastWriteTimeUtc(path, written.AddMinutes(-5));
        ScriptBindingsCache.Save(path);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(path));
    }

    /// <summary>
    /// Covers unreadable content, well-formed lines whose targets do not exist, and, for null, no
    /// file at all. Each gives 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("\uFFFD\0A\ndelegate X")]
    [InlineData("delegate System.Action, NoSuchAssembly\ncall 0 0\nget 00000000000000000000000000000000 06000001")]
    [InlineData(null)]
    public void A_damaged_stale_or_missing_list_compiles_nothing_of_it(string text)
    {
        var path = ScriptBindingsCache.PathIn(_dir);
        if (text != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Assert.Equal(0, ScriptBindingsCache.WarmUp(path));
    }

    [Fact]
    public void A_delegate_type_of_a_loaded_assembly_is_prepared_by_name()
    {
        var path = ScriptBindingsCache.PathIn(_dir);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Both types load by name, but string is not a delegate type, so one of the two entries
        // counts.
        File.WriteAllText(path, "delegate " + typeof(Action<string, int>).AssemblyQualifiedName + "\ndelegate " + typeof(string).AssemblyQualifiedName);
        Assert.Equal(1, ScriptBindingsCache.WarmUp(path));
    }
}

using System.Runtime.InteropServices;

namespace Tarn.Scripting;

public sealed unsafe partial class LuaState
{
    private readonly List<string> _openedModules = new();

    /// <summary>The C modules opened in this state, in order.</summary>
    public IReadOnlyList<string> OpenedModules => _openedModules;

    /// <summary>
    /// Opens each module by its opener as the core's require does, storing it in the registry's <c>_LOADED</c> table
    /// (<c>package.loaded</c>), so <c>require</c> finds it without searching. A module whose file or opener is missing
    /// is skipped with a warning.
    /// </summary>
    public void OpenNativeModules(IEnumerable<LuaNativeModule> modules, IReadOnlyList<string>? directories = null)
    {
        ThrowIfDisposed();
        directories ??= LuaNativeModules.Directories;
        foreach (var module in modules)
        {
            // The layer's own modules are in its helper, loaded with the core: a same-named file elsewhere never counts.
            var file = module.Bundled ? LuaLibrary.HelperFile : directories.Select(d => Path.Combine(d, module.File)).FirstOrDefault(File.Exists);
            if (file == null)
            {
                LogWarning($"Lua module {module.Name} skipped: {module.File} not found");
                continue;
            }
            // The module's handle stays open for the life of the process: the state holds its functions.
            var library = module.Bundled ? LuaLibrary.Helper : NativeLibrary.TryLoad(file, out var loaded) ? loaded : IntPtr.Zero;
            if (library == IntPtr.Zero || !NativeLibrary.TryGetExport(library, module.Export, out var opener))
            {
                LogWarning($"Lua module {module.Name} skipped: {module.Export} not found in {file}");
                continue;
            }
            LuaStack.Require(L, Utf8Z(module.Name), opener);
            if (module.Bundled) InstallCompanions(module);
            _openedModules.Add(module.Name);
        }
    }
}

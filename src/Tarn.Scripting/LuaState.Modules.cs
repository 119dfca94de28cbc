using System.Runtime.InteropServices;

namespace Tarn.Scripting;

public sealed unsafe partial class LuaState
{
    private readonly List<string> _openedModules = new();

    /// <summary>The C modules opened in this state, in order.</summary>
    public IReadOnlyList<string> OpenedModules => _openedModules;

    /// <summary>
    /// Opens each module by its opener as the core's require does, so <c>require</c> finds it in
    /// <c>package.loaded</c> without searching. A module whose file or opener is missing is skipped with a warning.
    /// </summary>
    public void OpenNativeModules(IEnumerable<LuaNativeModule> modules, IReadOnlyList<string> directories = null)
    {
        ThrowIfDisposed();
        directories ??= LuaNativeModules.Directories;
        foreach (var module in modules)
        {
            var file = (module.Bundled ? BundledDirectories : directories).Select(d => Path.Combine(d, module.File)).FirstOrDefault(File.Exists);
            if (file == null)
            {
                LogWarning($"Lua module {module.Name} skipped: {module.File} not found");
                continue;
            }
            // The module's handle stays open for the life of the process: the state holds its functions.
            if (!NativeLibrary.TryLoad(file, out var library) || !NativeLibrary.TryGetExport(library, module.Export, out var opener))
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

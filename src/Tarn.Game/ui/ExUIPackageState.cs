namespace TarnCore;

/// <summary>The UI package registry's state of one run: the package list by name and id, the closure being walked, the added ids.</summary>
internal sealed class ExUIPackageState : IDisposable
{
    private static readonly Func<ExUIPackageState> s_make = static () => new ExUIPackageState();

    /// <summary>The running world's ExUIPackageState, made on first use.</summary>
    internal static ExUIPackageState Current => GameContext.Current.Get(s_make);

    public void Dispose() => ExUIPackage.ClearAllData();

    public readonly Dictionary<string, string> m_idsByName = new();
    public readonly Dictionary<string, ExPackageDataItem> m_datasById = new();
    // Insertion order matters: the requested package is added first, then its relations depth-first.
    public readonly List<string> m_needIds = new();
    public readonly HashSet<string> m_loadersById = new();
}

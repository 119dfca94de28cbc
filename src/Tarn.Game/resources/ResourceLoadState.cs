namespace TarnCore;

/// <summary>The resource facade's state of one run: the language, the cached local record and the counted holds by asset.</summary>
internal sealed class ResourceLoadState
{
    private static readonly Func<ResourceLoadState> s_make = static () => new ResourceLoadState();

    /// <summary>The running world's ResourceLoadState, made on first use.</summary>
    internal static ResourceLoadState Current => GameContext.Current.Get(s_make);

    public LanguageType CurLang;
    public string LanguageMark = "";
    public AppInfo AppInfo;
    public readonly Dictionary<int, string> m_refrencePathDic = new();
    public readonly Dictionary<int, int> m_refrenceCountDic = new();
}

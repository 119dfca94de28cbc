namespace TarnCore;

// The address manager's accessor lives beside it, so the registry itself knows only the core managers.
public sealed partial class InstanceManager
{
    public static UrlManager Url => Get<UrlManager>(UrlName);
}

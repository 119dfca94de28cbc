namespace TarnCore;

// The audio managers' accessors live beside them, so the registry itself knows only the core managers.
public sealed partial class InstanceManager
{
    public static RecycleManager Recycle => Get<RecycleManager>(RecycleName);

    public static SoundManager Sound => Get<SoundManager>(SoundName);
}

namespace TarnCore;

/// <summary>Created at start-up so that debug tooling has a registered home; it has no behaviour of its own.</summary>
public sealed class DebugManager : BaseManager
{
}

namespace Tarn.Engine;

/// <summary>
/// An engine system that steps a set of components once per frame. Members may join or leave while the
/// set is being walked (an animation event enabling another animator); a step returning false leaves.
/// </summary>
internal abstract class ComponentSystem<T> : IPlayerLoopSystem where T : class, ISystemMember
{
    private readonly SystemMemberList<T> _members = new();

    public void Add(T member) => _members.Add(member);

    public void Remove(T member) => _members.Remove(member);

    /// <summary>The members being stepped; entries may be null (removed during this frame).</summary>
    public ReadOnlySpan<T?> Members => _members.Items.AsSpan(0, _members.Count);

    public void Run(EngineWorld world, float deltaTime)
    {
        var count = _members.Count;
        for (var i = 0; i < count; i++)
        {
            var member = _members.Items[i];
            if (member != null && !Step(member, world, deltaTime)) _members.Remove(member);
        }
        _members.Compact();
    }

    /// <summary>Steps one member; false takes it out of the set.</summary>
    protected abstract bool Step(T member, EngineWorld world, float deltaTime);
}

namespace Tarn.Engine;

/// <summary>The behaviours of one lifecycle list (update, late update, fixed update or pending start).</summary>
internal sealed class BehaviourList : SlottedList<Behaviour>
{
    private readonly int _kind;

    /// <param name="kind">Which of the behaviour's slots this list owns.</param>
    public BehaviourList(int kind)
    {
        _kind = kind;
    }

    protected override int GetSlot(Behaviour item) => item.Slots[_kind];

    protected override void SetSlot(Behaviour item, int slot) => item.Slots[_kind] = slot;
}

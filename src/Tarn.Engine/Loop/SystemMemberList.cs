namespace Tarn.Engine;

/// <summary>The components an engine system walks every frame.</summary>
internal sealed class SystemMemberList<T> : SlottedList<T> where T : class, ISystemMember
{
    protected override int GetSlot(T item) => item.SystemSlot;

    protected override void SetSlot(T item, int slot) => item.SystemSlot = slot;
}

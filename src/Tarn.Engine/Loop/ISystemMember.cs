namespace Tarn.Engine;

/// <summary>A component an engine system walks every frame; the slot is its place in the system's list.</summary>
internal interface ISystemMember
{
    int SystemSlot { get; set; }
}

/*
 * Lets an object follow controllers through its gears.
 */
namespace Tarn.UI;

public partial class UiObject
{
    private List<UiGear> _gears;

    internal void AddGear(UiGear gear) => (_gears ??= new List<UiGear>()).Add(gear);

    internal void ApplyGears(UiController controller)
    {
        if (_gears == null) return;
        var hidden = false;
        foreach (var gear in _gears)
        {
            if (gear.Controller == controller) gear.Apply(this);
            // Gears of other controllers count too, so one controller cannot reveal what another
            // hides.
            hidden |= !gear.IsShown;
        }
        GearHidden = hidden;
    }
}

/*
 * Numbers the device kinds explicitly; Device.GetDeviceType answers Android, 5.
 */
namespace TarnCore;

public enum DeviceType
{
    None = 0,
    iPhone = 1,
    iPad = 2,
    iTouch = 3,
    Mac = 4,
    Android = 5,
    Windows = 6,
    AndroidTV = 7,
    WP = 8,
}

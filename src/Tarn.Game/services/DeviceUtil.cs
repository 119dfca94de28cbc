/*
 * Offers static facts about the device, read anew from the engine, LocalAddress or the network
 * interfaces whenever a property is used.
 */
using System.Net.NetworkInformation;
using Tarn.Engine;

namespace TarnCore;

/// <summary>Device facts like <see cref="Device"/>'s, with extra logging.</summary>
public static class DeviceUtil
{
    /// <summary>
    /// Counts any kind of connection, so on mobile data this is true while IsWifi is false.
    /// </summary>
    public static bool NetAvailable => Application.InternetReachability != NetworkReachability.NotReachable;

    public static bool IsWifi => Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public static string GetSystemLanguage => Application.SystemLanguage.ToString();

    public static string UUID => SystemInfo.DeviceUniqueIdentifier;

    public static string DeviceModel => SystemInfo.DeviceModel;

    public static string SystemVersion => SystemInfo.OperatingSystem;

    public static string DeviceType => "Android";

    public static string IpAddress => LocalAddress.LastIPv4();

    /// <summary>Logs every interface; the hardware address of the last one.</summary>
    public static string MacAddress
    {
        get
        {
            // Stays empty when there are no interfaces or when listing them fails.
            var mac = "";
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    // Overwritten on each pass, so the order of the interfaces decides the result.
                    // If the last one has no hardware address, the result is empty even though an
                    // earlier one had an address.
                    mac = nic.GetPhysicalAddress().ToString();
                    LogUtil.Log("Name = " + nic.Name);
                    LogUtil.Log("Des = " + nic.Description);
                    LogUtil.Log("Type = " + nic.NetworkInterfaceType);
                    LogUtil.Log("Mac地址 = " + mac);
                    LogUtil.Log("------------------------------------------------");
                }
            }
            catch (NetworkInformationException e)
            {
                // A failure part of the way through ends the loop but keeps the address read last,
                // which is then returned.
                LogUtil.LogWarning("MacAddress: " + e.Message);
            }
            return mac;
        }
    }
}

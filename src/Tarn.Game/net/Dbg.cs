/*
 * Compares each message's level with one shared threshold, debugLevel, and hands those that pass
 * to LogUtil behind a timestamp; EventChannel reports missing listener methods and listener
 * exceptions through it.
 */
using System.Globalization;

namespace TarnCore;

/// <summary>The event bus's leveled logger: lines carry the local time and go to the system log.</summary>
public static class Dbg
{
    /// <summary>
    /// A message is written when this is at or below its level, so raising it silences the levels
    /// beneath.
    /// </summary>
    public static DEBUGLEVEL debugLevel = DEBUGLEVEL.DEBUG;

    /// <summary>
    /// Invariant culture keeps the calendar and separators the same under any system locale.
    /// </summary>
    public static string getHead() => "[" + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss fff", CultureInfo.InvariantCulture) + "] ";

    public static void INFO_MSG(string s)
    {
    }

    public static void DEBUG_MSG(string s)
    {
        if (debugLevel <= DEBUGLEVEL.DEBUG) LogUtil.Log(getHead() + s);
    }

    public static void WARNING_MSG(string s)
    {
        if (debugLevel <= DEBUGLEVEL.WARNING) LogUtil.LogWarning(getHead() + s);
    }

    public static void ERROR_MSG(string s)
    {
        if (debugLevel <= DEBUGLEVEL.ERROR) LogUtil.LogError(getHead() + s);
    }

    public static void profileStart(string name)
    {
    }

    public static void profileEnd(string name)
    {
    }
}

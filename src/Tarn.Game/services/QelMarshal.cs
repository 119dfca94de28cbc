using System.Runtime.InteropServices.Marshalling;

namespace TarnCore;

/// <summary>The library's conventions for booleans and callback strings.</summary>
internal static unsafe class QelMarshal
{
    /// <summary>Only 1 is true; the library may answer other values.</summary>
    public static bool IsTrue(int value) => value == 1;

    public static int FromBool(bool value) => value ? 1 : 0;

    /// <summary>A callback string belongs to the library for the call only, so it is copied at once.</summary>
    public static string CopyCallbackString(byte* text) => Utf8StringMarshaller.ConvertToManaged(text);

    /// <summary>
    /// Called from a native callback's catch: an exception leaving an entry point would end the
    /// process, so even a failing log is swallowed here.
    /// </summary>
    public static void ReportCallbackFailure(string entryPoint, Exception e)
    {
        try
        {
            LogUtil.LogWarning(entryPoint + ": " + e.Message);
        }
        catch (Exception)
        {
            // Nothing is left to report to; the native thread must return.
        }
    }
}

/*
 * Runs platform ads through the native library: the caller sets values with SetOtherInfo, starts
 * with Commit and hears of the end through one delegate. The library calls the static
 * CGameAdFinished, which turns code and text into an Error or null and posts an event; Operate
 * then invokes the delegate of the bridge that SDKCenter returns. A handler set on another
 * instance is therefore not called.
 */
using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace TarnCore;

/// <summary>Bridge to the platform's ads: a committed ad reports its end through a native callback.</summary>
public sealed partial class GameAd
{
    public const string QELCoreDLL = CoreDLLName.QELCoreDLL;

    public delegate void DidGameAdFinish(Error error);

    private DidGameAdFinish m_didGameAdFinished;

    /// <summary>Hands the library the finished entry point (again, for every new bridge).</summary>
    public unsafe GameAd() => CGameAdSetCallback(&CGameAdFinished);

    /// <summary>
    /// The library returns a string here; it still passes through the marshaller, and only the
    /// managed result is dropped.
    /// </summary>
    public void Prepare() => _ = CGameAdPrepare();

    public string GetOtherInfo(string key) => CGameAdGetOtherInfo(key);

    public void SetOtherInfo(string key, string value) => CGameAdSetOtherInfo(key, value);

    public void Commit() => CGameAdCommit();

    /// <summary>
    /// Keeps a single handler: a new one replaces the old, and null stops delivery.
    /// </summary>
    public void SetDidGameAdFinishedCallback(DidGameAdFinish value) => m_didGameAdFinished = value;

    public DidGameAdFinish GetDidGameAdFinishedCallback() => m_didGameAdFinished;

    /// <summary>Delivers an ad event to the registry's bridge; a cancelled ad (41) reaches no callback.</summary>
    public static void Operate(Error qelError, int eventType)
    {
        // Checked before the registry lookup, so an event of another type returns without touching
        // the bridge.
        if (eventType != SDKSyncEvent.DidGameAdFinish) return;
        var gameAd = SDKCenter.GetGameAd();
        try
        {
            gameAd.m_didGameAdFinished?.Invoke(qelError);
        }
        catch (Exception e)
        {
            LogUtil.LogWarning("CGameAdFinished: " + e.Message);
        }
    }

    /// <summary>
    /// The text decides, not the code: code 3 without text gives null, which means success. Code 3
    /// with "no fill" gives an error whose first code is the fixed SDKGameAdFailed and whose second
    /// is 3.
    /// </summary>
    internal static Error FinishedError(int errorCode, string error) =>
        string.IsNullOrEmpty(error) ? null : SDKError.Create(ErrorHttpCode.SDKGameAdFailed, errorCode, error);

    [UnmanagedCallersOnly]
    private static unsafe void CGameAdFinished(int errorCode, byte* error)
    {
        // Keeps exceptions from crossing into native code, which would end the process.
        try
        {
            SDKSyncEvent.Post(FinishedError(errorCode, QelMarshal.CopyCallbackString(error)), 0, SDKSyncEvent.DidGameAdFinish);
        }
        catch (Exception e)
        {
            QelMarshal.ReportCallbackFailure(nameof(CGameAdFinished), e);
        }
    }

    [LibraryImport(QELCoreDLL)]
    private static unsafe partial void CGameAdSetCallback(delegate* unmanaged<int, byte*, void> finished);

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CGameAdPrepare();

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CGameAdGetOtherInfo(string key);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CGameAdSetOtherInfo(string key, string value);

    [LibraryImport(QELCoreDLL)]
    private static partial void CGameAdCommit();
}

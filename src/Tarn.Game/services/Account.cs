/*
 * Connects the managed account to the native library in both directions. The constructor
 * initialises the library and hands it four static entry points; when one is called, it builds an
 * Error, or null for none, and posts an event numbered by SDKSyncEvent. Operate takes that event
 * on the main thread and invokes the matching delegate of the account that SDKCenter returns. The
 * entry points have no instance of their own, so a handler must be set on the registry's account
 * to be called.
 */
using System.Runtime.InteropServices;

namespace TarnCore;

/// <summary>
/// Bridge to the platform account: login, logout and binding answer through native callbacks that
/// reach the managed callbacks on the main thread.
/// </summary>
public sealed partial class Account
{
    public const string QELCoreDLL = CoreDLLName.QELCoreDLL;

    public delegate void DidLoginFinished(Error error);

    public delegate void DidLoginCancel();

    public delegate void DidLogoutFinished(int from);

    public delegate void DidBindingFinished(Error error);

    /// <summary>
    /// One slot per event. A null slot means that nobody listens, and Operate then drops the event
    /// without keeping it for a later handler.
    /// </summary>
    private DidLoginFinished m_didLoginFinished;
    private DidLoginCancel m_didLoginCancel;
    private DidLogoutFinished m_didLogoutFinished;
    private DidBindingFinished m_didBindingFinished;

    internal unsafe Account()
    {
        CAccountInit();
        // The pointers are matched by position. They point to static methods, so no delegate has
        // to be kept alive for the library.
        CAccountSetCallback(&CAccountDidLoginFinished, &CAccountDidLoginCancel, &CAccountDidLogoutFinished, &CAccountDidBindingFinished);
    }

    public DidLoginFinished DidLoginFinishedCallback
    {
        get => m_didLoginFinished;
        // Replaces the previous handler; assigning null stops delivery.
        set => m_didLoginFinished = value;
    }

    public DidLoginCancel DidLoginCancelCallback
    {
        get => m_didLoginCancel;
        set => m_didLoginCancel = value;
    }

    public DidLogoutFinished DidLogoutFinishedCallback
    {
        get => m_didLogoutFinished;
        set => m_didLogoutFinished = value;
    }

    public DidBindingFinished DidBindingFinishedCallback
    {
        get => m_didBindingFinished;
        set => m_didBindingFinished = value;
    }

    /// <summary>Delivers an account event (10–13) to the callbacks of the registry's account; main thread.</summary>
    public static void Operate(Error qelError, int logoutFrom, int eventType)
    {
        // Stands outside the try, so an exception from the lookup goes to the caller, while one
        // from a handler is caught and logged below.
        var account = SDKCenter.GetAccount();
        try
        {
            switch (eventType)
            {
                case SDKSyncEvent.DidLoginFinished:
                    account.m_didLoginFinished?.Invoke(qelError);
                    break;
                case SDKSyncEvent.DidLoginCancel:
                    account.m_didLoginCancel?.Invoke();
                    break;
                case SDKSyncEvent.DidLogoutFinished:
                    account.m_didLogoutFinished?.Invoke(logoutFrom);
                    break;
                case SDKSyncEvent.DidBindingFinished:
                    account.m_didBindingFinished?.Invoke(qelError);
                    break;
            }
        }
        catch (Exception e)
        {
            LogUtil.LogWarning(WarningPrefix(eventType) + e.Message);
        }
    }

    /// <summary>
    /// An event type that the switch in Operate does not know invokes nothing and so cannot throw,
    /// which leaves binding as the case for the last arm.
    /// </summary>
    private static string WarningPrefix(int eventType) => eventType switch
    {
        SDKSyncEvent.DidLoginFinished => "CAccountDidLoginFinishedError: ",
        SDKSyncEvent.DidLoginCancel => "CAccountDidLoginCancel: ",
        SDKSyncEvent.DidLogoutFinished => "CAccountDidLogoutFinishedError: ",
        _ => "CAccountDidBindingFinished: ",
    };

    /// <summary>A text ending in a space, like no text at all, reports a successful login.</summary>
    internal static Error LoginError(int errorCode, string error) =>
        error == null || error.EndsWith(' ') ? null : SDKError.Create(errorCode, errorCode, error);

    /// <summary>
    /// Only the code decides here, unlike LoginError, which goes by the text: code 0 gives null
    /// whatever the text says, and code 5 gives an error with 5 in both code positions.
    /// </summary>
    internal static Error BindingError(string result, int code) =>
        code == 0 ? null : SDKError.Create(code, code, result);

    // Native entry points: any thread; they only post.

    [UnmanagedCallersOnly]
    private static unsafe void CAccountDidLoginFinished(int errorCode, byte* error)
    {
        // An exception must not leave a method that native code calls, since it would end the
        // process; it is reported instead.
        try
        {
            // The text is copied before posting, because the native pointer need not outlive this
            // call. Code 7 with "denied" posts an error carrying 7; "denied " posts null, a
            // success.
            SDKSyncEvent.Post(LoginError(errorCode, QelMarshal.CopyCallbackString(error)), 0, SDKSyncEvent.DidLoginFinished);
        }
        catch (Exception e)
        {
            QelMarshal.ReportCallbackFailure(nameof(CAccountDidLoginFinished), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void CAccountDidLoginCancel()
    {
        try
        {
            SDKSyncEvent.Post(null, 0, SDKSyncEvent.DidLoginCancel);
        }
        catch (Exception e)
        {
            QelMarshal.ReportCallbackFailure(nameof(CAccountDidLoginCancel), e);
        }
    }

    [UnmanagedCallersOnly]
    private static void CAccountDidLogoutFinished(int from)
    {
        try
        {
            // The origin of the logout travels in Post's second argument, where the other account
            // events send 0.
            SDKSyncEvent.Post(null, from, SDKSyncEvent.DidLogoutFinished);
        }
        catch (Exception e)
        {
            QelMarshal.ReportCallbackFailure(nameof(CAccountDidLogoutFinished), e);
        }
    }

    [UnmanagedCallersOnly]
    private static unsafe void CAccountDidBindingFinished(byte* result, int code)
    {
        try
        {
            SDKSyncEvent.Post(BindingError(QelMarshal.CopyCallbackString(result), code), 0, SDKSyncEvent.DidBindingFinished);
        }
        catch (Exception e)
        {
            QelMarshal.ReportCallbackFailure(nameof(CAccountDidBindingFinished), e);
        }
    }
}

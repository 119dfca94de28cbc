/*
 * Declares the calls through which Account drives the native library that QELCoreDLL names. Each
 * method is private, and its marshalling body is generated at compile time from the attributes. No
 * EntryPoint is given, so the method name itself is the export looked up on the first call: a
 * renamed method still compiles, then fails with EntryPointNotFoundException. No call passes a
 * handle or an instance, so state carried from one call to the next is the library's, not an
 * Account object's. Results come back as return values or through the function pointers given to
 * CAccountSetCallback.
 */
using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace TarnCore;

/// <summary>The account functions of the native library.</summary>
public sealed partial class Account
{
    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountInit();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountPrepare();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountClean();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountGotoUserCenter();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountGotoServiceCenter();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountLogin();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountLogout();

    /// <summary>
    /// The spelling is part of the binding: it has to match the library's export letter for letter,
    /// so it can't be tidied here alone.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountSwtichAccount();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountGotoBBS();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountGotoEnterAPPCetner();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountShowDealView();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountBindingAccount();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountCallFuntionBegin();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountCallFunctionEnd();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountCleanSyncParam();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountUseSDKExitWindow();

    /// <summary>
    /// Raw function pointers, so each target must be a static method marked UnmanagedCallersOnly,
    /// and no delegate has to be kept alive for them. Nothing is marshalled: text arrives as a byte
    /// pointer that the target decodes itself, and an exception must not escape into native code.
    /// Mind the argument order: loginFinish takes the int first, bindFinish the pointer first.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    private static unsafe partial void CAccountSetCallback(delegate* unmanaged<int, byte*, void> loginFinish, delegate* unmanaged<void> loginCancel,
        delegate* unmanaged<int, void> logout, delegate* unmanaged<byte*, int, void> bindFinish);

    /// <summary>
    /// The answer crosses as a plain int, because LibraryImport accepts bool only with explicit
    /// marshalling; the caller converts it.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    private static partial int CAccountIsDefault();

    [LibraryImport(QELCoreDLL)]
    private static partial int CAccountHasUserCenter();

    [LibraryImport(QELCoreDLL)]
    private static partial int CAccountHasServiceCenter();

    [LibraryImport(QELCoreDLL)]
    private static partial int CAccountHasExitWindow();

    /// <summary>
    /// The return needs its own marshaller: the built-in UTF-8 one would release the returned
    /// pointer as CoTaskMem memory after copying the text.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetName();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetId();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetSessionId();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetGender();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetLocale();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetEmail();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetProfileImage();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetChannelId();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetChannelName();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetAppId();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetAppKey();

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountShowToolbar(int visible);

    [LibraryImport(QELCoreDLL)]
    private static partial void CAccountShowToolbarWithPlace(int visible, int place);

    /// <summary>
    /// StringMarshalling covers only the key here, since MarshalUsing takes precedence on the
    /// return value. The key's UTF-8 copy lasts just for the call.
    /// </summary>
    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetOtherInfo(string key);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CAccountSetOtherInfo(string key, string value);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CAccountAddFunctionParam(string key, string value);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CAccountCallFunction(string funname);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CAccountSetSyncParam(string key, string value);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CAccountGetSyncParam(string key);

    /// <summary>
    /// Returns the bare pointer with no conversion, so the caller must check it for zero and decode
    /// what it points to.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    private static partial nint CAccountGetAllSyncParam();
}

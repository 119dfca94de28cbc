/*
 * Forwards push requests to the native library named by CoreDLLName.QELCoreDLL and keeps no state
 * of its own. SDKCenter makes its instance only after QelcoreLibrary has found the library's
 * exports complete, and callers reach it through SDKCenter.GetPush. Apart from SetAlias, each
 * public method is one direct native call with its arguments unchanged and no result.
 */
using System.Runtime.InteropServices;

namespace TarnCore;

/// <summary>Bridge to push notices.</summary>
public sealed partial class Push
{
    public const string QELCoreDLL = CoreDLLName.QELCoreDLL;

    internal Push()
    {
    }

    public void Prepare() => CPushPrepare();

    public void SetOtherInfo(string key, string value) => CPushSetOtherInfo(key, value);

    /// <summary>
    /// No order among this call, AddFunctionParam, CallFunction and CallFunctionEnd is checked
    /// here; each goes to the library as it comes.
    /// </summary>
    public void CallFuntionBegin() => CPushCallFuntionBegin();

    public void AddFunctionParam(string key, string value) => CPushAddFunctionParam(key, value);

    public void CallFunction(string name) => CPushCallFunction(name);

    public void CallFunctionEnd() => CPushCallFunctionEnd();

    public void CancelPush(string key) => CPushCancelPush(key);

    public void LocalPush(string key, string content, string time, int pushType, int repeatUnit) =>
        CPushLocalPush(key, content, time, pushType, repeatUnit);

    /// <summary>Aliases are not handed to the library.</summary>
    public void SetAlias(string alias)
    {
    }

    [LibraryImport(QELCoreDLL)]
    private static partial void CPushPrepare();

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CPushSetOtherInfo(string key, string value);

    /// <summary>
    /// Without an EntryPoint the method name, spelling included, is the export looked up;
    /// QelcoreLibrary checks the same name, so one the library lacks makes SDKCenter.GetInstance
    /// throw.
    /// </summary>
    [LibraryImport(QELCoreDLL)]
    private static partial void CPushCallFuntionBegin();

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CPushAddFunctionParam(string key, string value);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CPushCallFunction(string funname);

    [LibraryImport(QELCoreDLL)]
    private static partial void CPushCallFunctionEnd();

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CPushCancelPush(string key);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CPushLocalPush(string key, string content, string time, int pushType, int repeatUnit);
}

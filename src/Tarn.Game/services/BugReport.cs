/*
 * Forwards crash report data to the native library, keeping nothing on the managed side. The
 * caller creates the bridge itself and calls the methods directly; no order between Prepare and
 * the others is enforced here, and no call returns a result or has a callback.
 */
using System.Runtime.InteropServices;

namespace TarnCore;

/// <summary>Bridge to crash reports. The registry creates none; a caller that wants reports makes one.</summary>
public sealed partial class BugReport
{
    public const string QELCoreDLL = CoreDLLName.QELCoreDLL;

    public void Prepare() => CBugReportPrepare();

    public void SetUserIdentifier(string userId) => CBugReportSetUserIdentifier(userId);

    public void SetUserValue(string key, string value) => CBugReportSetUserValue(key, value);

    public void SetTag(int tag) => CBugReportSetTag(tag);

    /// <summary>
    /// The terminate flag crosses as an int made by QelMarshal.FromBool; the category and the texts
    /// go through unchanged.
    /// </summary>
    public void ReportExceptionWithCategory(int category, string name, string reason, string callStack, string extraInfo, bool terminate) =>
        CBugReportReportExceptionWithCategory(category, name, reason, callStack, extraInfo, QelMarshal.FromBool(terminate));

    [LibraryImport(QELCoreDLL)]
    private static partial void CBugReportPrepare();

    /// <summary>
    /// The string is encoded as UTF-8 into memory that lives only for the call, and a null string
    /// arrives as a null pointer.
    /// </summary>
    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CBugReportSetUserIdentifier(string userId);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CBugReportSetUserValue(string key, string value);

    [LibraryImport(QELCoreDLL)]
    private static partial void CBugReportSetTag(int tag);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CBugReportReportExceptionWithCategory(int category, string name, string reason, string callStack,
        string extraInfo, int terminate);
}

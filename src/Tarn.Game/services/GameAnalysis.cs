/*
 * Sends analytics events through the native library. Parameters gather on the library's side
 * through SetOtherInfo until Commit is called, so two events must not be filled in at the same
 * time. Nothing is stored in this class, and Commit reports no result.
 */
using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace TarnCore;

/// <summary>Bridge to analytics: an event is its parameters set with <see cref="SetOtherInfo"/>, sent by <see cref="Commit"/>.</summary>
public sealed partial class GameAnalysis
{
    public const string QELCoreDLL = CoreDLLName.QELCoreDLL;

    /// <summary>
    /// The library's text answer is marshalled as declared and then discarded, so a caller learns
    /// nothing from it.
    /// </summary>
    public void Prepare() => _ = CGameAnalysisPrepare();

    public string GetOtherInfo(string key) => CGameAnalysisGetOtherInfo(key);

    public void SetOtherInfo(string key, string value) => CGameAnalysisSetOtherInfo(key, value);

    public void Commit() => CGameAnalysisCommit();

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CGameAnalysisPrepare();

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CGameAnalysisGetOtherInfo(string key);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CGameAnalysisSetOtherInfo(string key, string value);

    [LibraryImport(QELCoreDLL)]
    private static partial void CGameAnalysisCommit();
}

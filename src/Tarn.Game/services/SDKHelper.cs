using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace TarnCore;

/// <summary>
/// The native dictionary protocol. Handles belong to the library and are never released by the
/// game.
/// </summary>
public static partial class SDKHelper
{
    public const string QELCoreDLL = CoreDLLName.QELCoreDLL;

    public static nint DictionaryMake() => CDictionaryMake();

    public static void DictionaryAdd(nint handle, string key, string value) => _ = CDictionaryAdd(handle, key, value);

    public static nint ToDictionary(Dictionary<string, string> map)
    {
        var handle = CDictionaryMake();
        foreach (var (key, value) in map) _ = CDictionaryAdd(handle, key, value);
        return handle;
    }

    /// <summary>The pairs of a native dictionary; a key met twice keeps its last value.</summary>
    public static Dictionary<string, string> ParseDictionary(nint handle)
    {
        var map = new Dictionary<string, string>();
        var keys = CDictionayAllKeys(handle);
        while (QelMarshal.IsTrue(CDictionayHasNext(handle, keys)))
        {
            var k = CDictionayNextKey(handle, keys);
            var key = Safe2String(k);
            map[key] = CDictionayNextStringValue(handle, keys, k);
        }
        return map;
    }

    [LibraryImport(QELCoreDLL)]
    private static partial nint CDictionaryMake();

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint CDictionaryAdd(nint dictionary, string key, string value);

    [LibraryImport(QELCoreDLL)]
    private static partial nint CDictionayAllKeys(nint dictionary);

    [LibraryImport(QELCoreDLL)]
    private static partial int CDictionayHasNext(nint dictionary, nint iterator);

    /// <summary>The key stays the library's: it is read with <see cref="Safe2String"/>, never freed here.</summary>
    [LibraryImport(QELCoreDLL)]
    private static partial nint CDictionayNextKey(nint dictionary, nint iterator);

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string CDictionayNextStringValue(nint dictionary, nint iterator, nint key);

    [LibraryImport(QELCoreDLL)]
    [return: MarshalUsing(typeof(LibraryStringMarshaller))]
    private static partial string Safe2String(nint text);
}

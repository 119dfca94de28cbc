using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace TarnCore;

/// <summary>
/// Strings the library returns: UTF-8 buffers it allocated with malloc, copied and then released
/// with the C library's free. A null pointer reads as null.
/// </summary>
[CustomMarshaller(typeof(string), MarshalMode.ManagedToUnmanagedOut, typeof(LibraryStringMarshaller))]
internal static unsafe class LibraryStringMarshaller
{
    public static string ConvertToManaged(byte* unmanaged) => Utf8StringMarshaller.ConvertToManaged(unmanaged);

    public static void Free(byte* unmanaged) => NativeMemory.Free(unmanaged);
}

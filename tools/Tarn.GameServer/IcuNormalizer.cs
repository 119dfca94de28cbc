using System.Runtime.InteropServices;

namespace Tarn.GameServer;

/// <summary>
/// Unicode normalisation through the system's ICU (Debian's libicu), called directly: the build runs .NET in
/// invariant globalisation, where strings are not normalised, and the server must compare names the same way in
/// every process that hosts it. ICU's symbols carry its major version, which is found once.
/// </summary>
internal static unsafe class IcuNormalizer
{
    private const int BufferOverflow = 15;

    private static readonly Lazy<Api> s_api = new(Load);

    /// <summary>Compatibility composition: full-width letters, ligatures and the like become their plain forms.</summary>
    public static string Nfkc(string text) => Normalize(s_api.Value.Nfkc, text);

    /// <summary>NFKC with case folding and the default-ignorable characters (format, bidi controls, BOM) removed.</summary>
    public static string NfkcCasefold(string text) => Normalize(s_api.Value.NfkcCasefold, text);

    /// <summary>Loads ICU now, so a machine without it is told at start-up; the reason, or null.</summary>
    public static string Check()
    {
        try
        {
            _ = s_api.Value;
            return null;
        }
        catch (DllNotFoundException e)
        {
            return e.Message;
        }
    }

    private static string Normalize(IntPtr normalizer, string text)
    {
        var api = s_api.Value;
        var capacity = text.Length * 2 + 16;
        while (true)
        {
            var output = new char[capacity];
            var error = 0;
            int length;
            fixed (char* src = text)
            fixed (char* dest = output)
                length = api.Normalize(normalizer, src, text.Length, dest, capacity, &error);
            if (error == BufferOverflow)
            {
                capacity = length + 1;
                continue;
            }
            if (error > 0) throw new InvalidOperationException($"ICU could not normalise a name (error {error})");
            return new string(output, 0, length);
        }
    }

    private sealed class Api
    {
        public IntPtr Nfkc;
        public IntPtr NfkcCasefold;
        public delegate* unmanaged<IntPtr, char*, int, char*, int, int*, int> Normalize;
    }

    private static Api Load()
    {
        for (var version = 90; version >= 50; version--)
        {
            if (!NativeLibrary.TryLoad($"libicuuc.so.{version}", out var lib)) continue;
            var suffix = "_" + version;
            if (!NativeLibrary.TryGetExport(lib, "unorm2_normalize" + suffix, out var normalize)) continue;
            var api = new Api { Normalize = (delegate* unmanaged<IntPtr, char*, int, char*, int, int*, int>)normalize };
            api.Nfkc = Instance(lib, "unorm2_getNFKCInstance" + suffix);
            api.NfkcCasefold = Instance(lib, "unorm2_getNFKCCasefoldInstance" + suffix);
            return api;
        }
        throw new DllNotFoundException("ICU (libicuuc.so.NN, Debian's libicu72) was not found; player names cannot be compared without it");
    }

    private static IntPtr Instance(IntPtr lib, string name)
    {
        var get = (delegate* unmanaged<int*, IntPtr>)NativeLibrary.GetExport(lib, name);
        var error = 0;
        var instance = get(&error);
        if (error > 0 || instance == IntPtr.Zero) throw new DllNotFoundException($"ICU's {name} failed (error {error})");
        return instance;
    }
}

/*
 * Hands share requests to the native library as UTF-8 strings and plain integers, with no state
 * held between calls. SDKCenter creates its instance and gives it out through GetShare. The native
 * calls return nothing and SDKSyncEvent has no share event, so no outcome comes back by either
 * way.
 */
using System.Runtime.InteropServices;

namespace TarnCore;

/// <summary>Bridge to sharing.</summary>
public sealed partial class Share
{
    public const string QELCoreDLL = CoreDLLName.QELCoreDLL;

    internal Share()
    {
    }

    public void Prepare() => CSharePrepare();

    public void ShareText(string text, int scene) => CShareShareText(text, scene);

    /// <summary>
    /// Here thumbImage comes second, while the URL methods take it after title; the arguments are
    /// nearly all strings, so a swapped pair still compiles.
    /// </summary>
    public void ShareImage(string shareImage, string thumbImage, string tagName, string description, string title,
        string messageExt, string action, int scene, int shareType) =>
        CShareShareImage(shareImage, thumbImage, tagName, description, title, messageExt, action, scene, shareType);

    public void ShareMusicURL(string musicURL, string dataURL, string description, string title, string thumbImage, int scene) =>
        CShareShareMusicURL(musicURL, dataURL, description, title, thumbImage, scene);

    public void ShareVideoURL(string videoURL, string description, string title, string thumbImage, int scene) =>
        CShareShareVideoURL(videoURL, description, title, thumbImage, scene);

    /// <summary>
    /// Unlike ShareVideoURL, a tagName stands between the address and the description.
    /// </summary>
    public void ShareLinkURL(string urlstring, string tagName, string description, string title, string thumbImage, int scene) =>
        CShareShareLinkURL(urlstring, tagName, description, title, thumbImage, scene);

    [LibraryImport(QELCoreDLL)]
    private static partial void CSharePrepare();

    /// <summary>
    /// The string is converted to a temporary UTF-8 buffer that lasts only for the call; null
    /// arrives as a null pointer.
    /// </summary>
    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CShareShareText(string text, int scene);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CShareShareImage(string shareImage, string thumbImage, string tagName, string description,
        string title, string messageExt, string action, int scene, int shareType);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CShareShareMusicURL(string musicURL, string dataURL, string description, string title,
        string thumbImage, int scene);

    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CShareShareVideoURL(string videoURL, string description, string title, string thumbImage, int scene);

    /// <summary>
    /// Parameters are matched by position, so their order and types must stay those of the native
    /// function; the export check compares names only.
    /// </summary>
    [LibraryImport(QELCoreDLL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void CShareShareLinkURL(string urlstring, string tagName, string description, string title,
        string thumbImage, int scene);
}

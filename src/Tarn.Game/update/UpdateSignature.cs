using System.Security.Cryptography;
using System.Text;

namespace TarnCore;

/// <summary>
/// The published appinfo.json and assetinfo.json each travel with a detached signature, the record's name plus
/// ".sig": one line of base64, an ECDSA P-256 signature (SHA-256, DER sequence) over the record's exact bytes.
/// The public key that checks them ships in the package as "update-key.pub" (PEM) and is read from the package
/// only: the update directory could be filled by whoever signs, so a key found there proves nothing.
/// </summary>
public static class UpdateSignature
{
    public const string Suffix = ".sig";

    public const string KeyFileName = "update-key.pub";

    /// <summary>The longest signature file read: a P-256 DER signature in base64 is under a hundred bytes.</summary>
    public const long MaxSignatureBytes = 4096;

    /// <summary>The published application record's field that names its index by SHA-256, so an older signed index cannot be served beside it.</summary>
    public const string IndexHashField = "assetInfoHash";

    public const string PublishNumberField = nameof(AppInfo.publishNumber);

    public const DSASignatureFormat Format = DSASignatureFormat.Rfc3279DerSequence;

    public static HashAlgorithmName Hash => HashAlgorithmName.SHA256;

    public static string SignatureName(string record) => record + Suffix;

    /// <summary>Null and the key shipped in the package, or the error text when there is none or it does not read.</summary>
    public static string ReadShippedKey(out ECDsa key)
    {
        key = null;
        byte[] pem;
        try
        {
            pem = ApkReader.Instance.ReadAll(Path.Combine(ResourceLoad.GetPackageResPath(), KeyFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return "error: the update key " + KeyFileName + " can not be read : " + e.Message;
        }
        if (pem == null) return "error: the game ships no update key " + KeyFileName + ", so no update can be verified";
        return ImportKey(Encoding.UTF8.GetString(pem), out key);
    }

    /// <summary>Null and the key in the PEM text (a "PUBLIC KEY" block), or the error text.</summary>
    public static string ImportKey(string pem, out ECDsa key)
    {
        key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.KeySize == 256) return null;
            key.Dispose();
            key = null;
            return "error: the update key " + KeyFileName + " is not a P-256 key";
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            key = null;
            return "error: the update key " + KeyFileName + " can not be read : " + e.Message;
        }
    }

    /// <summary>Null when <paramref name="signatureText"/> is a signature of <paramref name="record"/> by <paramref name="key"/>, else the error text.</summary>
    public static string Verify(ECDsa key, string file, byte[] record, string signatureText)
    {
        var signature = Decode(signatureText);
        if (signature == null) return "error: the signature " + SignatureName(file) + " is not base64 text";
        bool good;
        try
        {
            good = key.VerifyData(record, signature, Hash, Format);
        }
        catch (CryptographicException)
        {
            good = false;
        }
        return good ? null : "error: " + file + " does not match its signature " + SignatureName(file);
    }

    private static byte[] Decode(string text)
    {
        var trimmed = text?.Trim();
        if (string.IsNullOrEmpty(trimmed)) return null;
        var buffer = new byte[trimmed.Length];
        return Convert.TryFromBase64String(trimmed, buffer, out var written) ? buffer.AsSpan(0, written).ToArray() : null;
    }
}

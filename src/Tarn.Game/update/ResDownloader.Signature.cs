using System.Security.Cryptography;
using System.Text;

namespace TarnCore;

public sealed partial class ResDownloader
{
    /// <summary>The check's answer when the record names another index than the one served beside it.</summary>
    public const string IndexMismatchError = "error: " + PathConst.ASSET_INFO_FILE_NAME + " is not the index published with " + PathConst.APP_INFO_FILE_NAME;

    // The shipped key, read at the start of each check and dropped by Clear().
    private ECDsa _updateKey;
    // The published record's SHA-256 of its index, taken from the verified record.
    private string _remoteIndexHash;

    /// <summary>The check's answer for a signed record older than the update already applied.</summary>
    public static string ReplayError(long published, long applied) =>
        "error: " + PathConst.APP_INFO_FILE_NAME + " is older than the update already applied : " + UpdateSignature.PublishNumberField + " " + published + " < " + applied;

    private string LoadUpdateKey()
    {
        if (_updateKey != null) return null;
        return UpdateSignature.ReadShippedKey(out _updateKey);
    }

    private void DropUpdateKey()
    {
        _updateKey?.Dispose();
        _updateKey = null;
    }

    /// <summary>
    /// Fetches "<paramref name="file"/>.sig" from <paramref name="baseUrl"/> and hands the record on only when the
    /// signature holds. The record is checked as the UTF-8 bytes of the text that is then parsed, so what is read is
    /// exactly what was signed.
    /// </summary>
    private void WithSignature(string baseUrl, string file, string text, Action<string, byte[]> verified)
    {
        if (PublishedRecords.ShapeProblem(text, file) is { } shape)
        {
            _checkHandler?.Invoke(UpdateMode.None, shape);
            return;
        }
        var keyError = LoadUpdateKey();
        if (keyError != null)
        {
            _checkHandler?.Invoke(UpdateMode.None, keyError);
            return;
        }
        var signatureName = UpdateSignature.SignatureName(file);
        var data = new HttpData(baseUrl + signatureName) { retryCount = 1, maxResponseBytes = UpdateSignature.MaxSignatureBytes };
        data.method = "GET";
        Send(data, reply =>
        {
            var bytes = Encoding.UTF8.GetBytes(text ?? "");
            var error = string.IsNullOrEmpty(reply.Error)
                ? UpdateSignature.Verify(_updateKey, file, bytes, reply.GetResponseText())
                : "error: the signature " + signatureName + " can not be fetched : " + reply.Error;
            if (error != null)
            {
                _checkHandler?.Invoke(UpdateMode.None, error);
                return;
            }
            verified(text, bytes);
        });
    }

    private bool IsIndexOfRecord(byte[] index) =>
        _remoteIndexHash != null && string.Equals(_remoteIndexHash, Convert.ToHexStringLower(SHA256.HashData(index)), StringComparison.OrdinalIgnoreCase);
}

/*
 * Checks that UpdateSignature accepts a genuine ECDSA P-256 signature and turns bad signatures and
 * bad keys into error texts. Both ImportKey and Verify return null for success and a message for
 * failure, so the tests compare return values instead of catching exceptions. Each case signs with
 * a fresh private key and verifies with the public half, which has passed through PEM text.
 */
using System.Security.Cryptography;
using System.Text;
using TarnCore;

namespace Tarn.Game.Tests.update;

public sealed class UpdateSignatureTests : IDisposable
{
    private static readonly byte[] Record = Encoding.UTF8.GetBytes("""{"appVersion":"1.0"}""");

    private readonly ECDsa _signer = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly ECDsa _verifier;

    /// <summary>
    /// The import is asserted here because every test relies on the verifier; a failure stops the
    /// case before its own checks.
    /// </summary>
    public UpdateSignatureTests() => Assert.Null(UpdateSignature.ImportKey(_signer.ExportSubjectPublicKeyInfoPem(), out _verifier));

    public void Dispose()
    {
        _signer.Dispose();
        _verifier.Dispose();
    }

    /// <summary>
    /// Verify expects base64 of a DER-encoded signature over SHA-256; the "p1363" case below shows
    /// that the fixed-length encoding is refused.
    /// </summary>
    private string Signature(byte[] data) => Convert.ToBase64String(_signer.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));

    [Fact]
    public void A_signature_of_the_exact_bytes_verifies_with_surrounding_white_space()
    {
        Assert.Null(UpdateSignature.Verify(_verifier, "appinfo.json", Record, Signature(Record)));
        Assert.Null(UpdateSignature.Verify(_verifier, "appinfo.json", Record, " " + Signature(Record) + "\r\n"));
    }

    [Theory]
    [InlineData(null, "is not base64 text")]
    [InlineData("", "is not base64 text")]
    [InlineData("  \n", "is not base64 text")]
    [InlineData("%%%%", "is not base64 text")]
    [InlineData("AAAA", "does not match its signature")]
    [InlineData("MAYCAQECAQE=", "does not match its signature")]
    [InlineData("truncated", "does not match its signature")]
    [InlineData("p1363", "does not match its signature")]
    [InlineData("other record", "does not match its signature")]
    public void A_bad_signature_text_is_an_error_text_never_an_exception(string signature, string reason)
    {
        var good = _signer.SignData(Record, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        // Attribute arguments must be constants, so three rows only name a signature that is built
        // here from the fresh key. Each of them is valid base64 and gets past decoding, so it has
        // to fail at the match instead.
        signature = signature switch
        {
            "truncated" => Convert.ToBase64String(good[..^4]),
            "p1363" => Convert.ToBase64String(_signer.SignData(Record, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)),
            "other record" => Signature(Encoding.UTF8.GetBytes("""{"appVersion":"1.1"}""")),
            _ => signature,
        };
        var error = UpdateSignature.Verify(_verifier, "appinfo.json", Record, signature);
        Assert.NotNull(error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("", "can not be read")]
    [InlineData("-----BEGIN PUBLIC KEY-----\nnot base64\n-----END PUBLIC KEY-----\n", "can not be read")]
    [InlineData("p384", "is not a P-256 key")]
    public void A_shipped_key_that_is_not_a_P256_public_key_is_an_error_text(string pem, string reason)
    {
        // This is a well-formed public key on another curve, so it gets past reading and must be
        // refused for its curve.
        if (pem == "p384")
        {
            using var other = ECDsa.Create(ECCurve.NamedCurves.nistP384);
            pem = other.ExportSubjectPublicKeyInfoPem();
        }
        var error = UpdateSignature.ImportKey(pem, out var key);
        // A refused key leaves the out value null, so the caller has nothing to dispose.
        Assert.Null(key);
        Assert.NotNull(error);
        Assert.Contains(reason, error);
    }
}

using System.Security.Cryptography;
using TarnCore;

namespace Tarn.ContentBuilder;

/// <summary>
/// The private ECDSA P-256 key that signs published updates, kept as a PKCS#8 PEM file outside the repository
/// (by default in the user's config folder), created on first use readable by its owner only. Builds embed its
/// public half; the private half never enters a build or a publish folder.
/// </summary>
public sealed class SigningKey : IDisposable
{
    public const string DefaultFileName = "update-signing-key.pem";

    private readonly ECDsa _key;

    private SigningKey(ECDsa key, string path)
    {
        _key = key;
        Path = path;
        PublicKeyPem = key.ExportSubjectPublicKeyInfoPem() + "\n";
    }

    public string Path { get; }

    /// <summary>The public key as the game reads it: a "PUBLIC KEY" PEM block.</summary>
    public string PublicKeyPem { get; }

    /// <summary>
    /// $XDG_CONFIG_HOME/tarn/update-signing-key.pem, else ~/.config/tarn/…; null when neither folder is known.
    /// <paramref name="environment"/> reads a variable (the process environment by default).
    /// </summary>
    public static string DefaultPath(Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !System.IO.Path.IsPathRooted(config))
        {
            // A relative XDG_CONFIG_HOME is invalid by its own rules and is ignored.
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            config = System.IO.Path.Combine(home, ".config");
        }
        return System.IO.Path.Combine(config, "tarn", DefaultFileName);
    }

    /// <summary>The key at <paramref name="path"/>, or null when there is no file there.</summary>
    public static SigningKey LoadIfExists(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        return File.Exists(full) ? Load(full) : null;
    }

    /// <summary>The key at <paramref name="path"/>; a new one is made there first when the file is missing.</summary>
    public static SigningKey LoadOrCreate(string path, Action<string> log = null)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (File.Exists(full)) return Load(full);
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        try
        {
            WriteOwnerOnly(full, key.ExportPkcs8PrivateKeyPem() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            key.Dispose();
            throw new BuildError(full, "the update signing key can not be created: " + e.Message);
        }
        log?.Invoke($"created the update signing key {full}: keep it safe, it is not part of any build");
        return new SigningKey(key, full);
    }

    /// <summary>The first 16 hex digits of the SHA-256 of the public key's DER form: what tells two keys apart in a log.</summary>
    public string Fingerprint => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(_key.ExportSubjectPublicKeyInfo()))[..16];

    /// <summary>The base64 text of the signature of <paramref name="data"/>, as the game verifies it.</summary>
    public string Sign(byte[] data) => Convert.ToBase64String(_key.SignData(data, UpdateSignature.Hash, UpdateSignature.Format));

    public void Dispose() => _key.Dispose();

    private static SigningKey Load(string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.KeySize != 256) throw new BuildError(path, "the update signing key is not a P-256 key");
            // A public key alone cannot sign; exporting the private parameters proves this one can.
            key.ExportParameters(includePrivateParameters: true);
            return new SigningKey(key, path);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new BuildError(path, "not an ECDSA private key in PEM form: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            key.Dispose();
            throw new BuildError(path, "the update signing key can not be read: " + e.Message);
        }
        catch (BuildError)
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>Creates the file (never replacing one) and, when it makes it, its folder, with owner-only permissions.</summary>
    private static void WriteOwnerOnly(string path, string text)
    {
        var dir = System.IO.Path.GetDirectoryName(path)!;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
        }
        else
        {
            if (!Directory.Exists(dir)) Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }
}

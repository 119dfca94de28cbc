using System.Security.Cryptography;
using System.Text.Json.Nodes;
using TarnCore;

namespace Tarn.ContentBuilder.Tests;

/// <summary>The signing key's file, the key the build embeds, and the signed, numbered publish; never the user's config folder.</summary>
public sealed class SigningTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-signing-").FullName;

    public SigningTests()
    {
        Directory.CreateDirectory(Path.Combine(Src, "lua"));
        File.WriteAllText(Path.Combine(Src, "lua", "Main.lua"), "return 1");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private string Src => Path.Combine(_dir, "src");

    private string Out => Path.Combine(_dir, "out");

    private string Publish => Path.Combine(_dir, "publish");

    private string KeyFile => Path.Combine(_dir, "keys", "nested", SigningKey.DefaultFileName);

    private byte[] Published(string name) => File.ReadAllBytes(Path.Combine(Publish, name));

    [Theory]
    [InlineData("/cfg", "/home/u", "/cfg/tarn/update-signing-key.pem")]
    [InlineData("", "/home/u", "/home/u/.config/tarn/update-signing-key.pem")]
    [InlineData(null, "/home/u", "/home/u/.config/tarn/update-signing-key.pem")]
    [InlineData("relative/cfg", "/home/u", "/home/u/.config/tarn/update-signing-key.pem")]
    public void The_default_key_lives_in_the_users_config_folder(string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, SigningKey.DefaultPath(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_missing_key_is_created_for_its_owner_only_and_loads_again_unchanged()
    {
        string publicPem;
        using (var created = SigningKey.LoadOrCreate(KeyFile)) publicPem = created.PublicKeyPem;
        var text = File.ReadAllText(KeyFile);
        Assert.Contains("-----BEGIN PRIVATE KEY-----", text);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(KeyFile)!));
        }

        using var again = SigningKey.LoadOrCreate(KeyFile);
        Assert.Equal(publicPem, again.PublicKeyPem);
        Assert.Equal(text, File.ReadAllText(KeyFile));
        using var loaded = SigningKey.LoadIfExists(KeyFile);
        Assert.Equal(publicPem, loaded.PublicKeyPem);
        Assert.Null(SigningKey.LoadIfExists(Path.Combine(_dir, "none.pem")));
    }

    [Theory]
    [InlineData("garbage", "not an ECDSA private key in PEM form")]
    [InlineData("public", "not an ECDSA private key in PEM form")]
    [InlineData("p384", "is not a P-256 key")]
    public void A_key_file_that_cannot_sign_is_a_build_error(string content, string reason)
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        using var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var text = content switch
        {
            "public" => p256.ExportSubjectPublicKeyInfoPem(),
            "p384" => other.ExportPkcs8PrivateKeyPem(),
            _ => content,
        };
        var file = Path.Combine(_dir, "bad.pem");
        File.WriteAllText(file, text);
        var e = Assert.Throws<BuildError>(() => SigningKey.LoadOrCreate(file));
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void A_build_embeds_the_public_key_only_with_a_key_and_another_key_rebuilds()
    {
        var keyFile = Path.Combine(Out, "pkg", UpdateSignature.KeyFileName);
        Assert.True(new ContentBuild(Src, Out).Run());
        Assert.False(File.Exists(keyFile));

        using var key = SigningKey.LoadOrCreate(KeyFile);
        Assert.True(new ContentBuild(Src, Out, signingKey: key).Run());
        Assert.Equal(key.PublicKeyPem, File.ReadAllText(keyFile));
        Assert.False(new ContentBuild(Src, Out, signingKey: key).Run());

        using var other = SigningKey.LoadOrCreate(Path.Combine(_dir, "other.pem"));
        Assert.True(new ContentBuild(Src, Out, signingKey: other).Run());
        Assert.Equal(other.PublicKeyPem, File.ReadAllText(keyFile));
        // The index lists what the update server serves; the key is not one of those files.
        Assert.DoesNotContain(UpdateSignature.KeyFileName, File.ReadAllText(Path.Combine(Out, "pkg", "assetinfo.json")));
    }

    [Fact]
    public void Publishing_without_a_key_is_refused_before_anything_is_copied()
    {
        var build = new ContentBuild(Src, Out);
        build.Run();
        var e = Assert.Throws<BuildError>(() => build.Publish(Publish));
        Assert.Equal("publishing needs a signing key", e.Reason);
        Assert.False(Directory.Exists(Publish));
    }

    [Fact]
    public void A_publish_signs_both_records_binds_the_index_and_numbers_each_publish_higher()
    {
        using var key = SigningKey.LoadOrCreate(KeyFile);
        var build = new ContentBuild(Src, Out, signingKey: key);
        build.Run();
        var first = build.Publish(Publish);

        Assert.Null(UpdateSignature.ImportKey(key.PublicKeyPem, out var verifier));
        using (verifier)
        {
            foreach (var record in new[] { "appinfo.json", "assetinfo.json" })
                Assert.Null(UpdateSignature.Verify(verifier, record, Published(record), File.ReadAllText(Path.Combine(Publish, record + ".sig"))));
        }
        var app = JsonNode.Parse(Published("appinfo.json"))!.AsObject();
        Assert.Equal(first, (long)app["publishNumber"]!);
        Assert.True(first >= DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Published("assetinfo.json"))), (string)app["assetInfoHash"]!);
        Assert.Equal((string)JsonNode.Parse(File.ReadAllText(Path.Combine(Out, "pkg", "appinfo.json")))!["assetTotalHash"], (string)app["assetTotalHash"]);

        // The secret stays where it is: neither the build nor the publish carries it.
        foreach (var file in Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories))
            if (file != KeyFile) Assert.DoesNotContain("PRIVATE KEY", File.ReadAllText(file));
        Assert.False(File.Exists(Path.Combine(Publish, UpdateSignature.KeyFileName)));

        var second = build.Publish(Publish);
        var third = build.Publish(Publish);
        Assert.True(second > first && third > second, $"{first} {second} {third}");
    }
}

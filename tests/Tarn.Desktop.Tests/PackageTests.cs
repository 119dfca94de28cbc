/*
 * Checks the published .deb and tarball by unpacking them into a temporary folder, querying their
 * metadata and running the unpacked game. Packages works out the two paths from the version in
 * Directory.Build.props, and PackageFact skips the tests when either file is missing. The outside
 * tools go through Run, which fails the test on a non-zero exit code, so callers look only at the
 * output.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;

namespace Tarn.Desktop.Tests;

/// <summary>The player's packages in dist/, as ./tarn publish wrote them for the repository's version.</summary>
[SupportedOSPlatform("linux")]
public sealed class PackageTests : IDisposable
{
    private readonly string _scratch = Directory.CreateTempSubdirectory("tarn-package-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [PackageFact]
    public void The_deb_installs_the_native_game_under_opt_a_tarn_command_a_desktop_entry_and_an_icon()
    {
        var root = Path.Combine(_scratch, "root");
        // Unpacks the files without installing the package or running its scripts.
        Run("dpkg-deb", "-x", Packages.Deb, root);

        var game = Path.Combine(root, "opt", "tarn", "tarn");
        Assert.True(File.GetUnixFileMode(game).HasFlag(UnixFileMode.UserExecute));
        // An ELF file starts with byte 0x7F and the letters ELF, all ASCII, so reading the binary
        // as text leaves these four intact.
        Assert.Equal("\u007fELF", File.ReadAllText(game)[..4]);
        Assert.True(File.Exists(Path.Combine(root, "opt", "tarn", "StreamingAssets", "Scenes", "SceneList.json")));
        // A native build: no assemblies for a .NET runtime to load.
        Assert.Empty(Directory.GetFiles(Path.Combine(root, "opt", "tarn"), "*.dll", SearchOption.AllDirectories));
        // The link is absolute and would lead out of the unpacked tree, so its text is compared
        // and it is not followed.
        Assert.Equal("/opt/tarn/tarn", new FileInfo(Path.Combine(root, "usr", "bin", "tarn")).LinkTarget);
        var entry = File.ReadAllLines(Path.Combine(root, "usr", "share", "applications", "tarn.desktop"));
        Assert.Contains("Exec=tarn", entry);
        Assert.Contains("Icon=tarn", entry);
        Assert.Contains("<svg", File.ReadAllText(Path.Combine(root, "usr", "share", "icons", "hicolor", "scalable", "apps", "tarn.svg")));
    }

    [PackageFact]
    public void The_deb_depends_on_the_lua_core_its_modules_and_the_libraries_of_the_window_all_real_debian_packages()
    {
        // The entries are compared whole: one with a version condition after the name would not
        // match the plain names below.
        var depends = Run("dpkg-deb", "-f", Packages.Deb, "Depends").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var needed in new[] { "liblua5.4-0", "lua-cjson", "lua-lpeg", "lua-socket", "lua-bitop", "libgl1", "libx11-6", "libasound2" })
            Assert.Contains(needed, depends);
        // Each name is a package this Debian knows (the machine that built it has them all installed).
        foreach (var package in depends)
            Assert.Contains("install ok installed", Run("dpkg-query", "-W", "-f=${Status}", package));
        Assert.Equal(Packages.Version, Run("dpkg-deb", "-f", Packages.Deb, "Version").Trim());
    }

    [PackageFact]
    public async Task The_tarball_runs_headless_to_LaunchOk_from_any_folder_with_dotnet_and_the_system_lua_hidden()
    {
        // The stream is closed before the game runs. With overwriteFiles off, extraction fails on
        // a file that already exists.
        using (var gz = new GZipStream(File.OpenRead(Packages.Tarball), CompressionMode.Decompress))
            await TarFile.ExtractToDirectoryAsync(gz, _scratch, overwriteFiles: false);
        var folder = Path.Combine(_scratch, $"tarn-{Packages.Version}-linux-x64");
        foreach (var file in new[] { "liblua5.4.so.0", "lua/5.4/cjson.so", "lua/5.4/lpeg.so", "lua/5.4/bit.so", "lua/5.4/socket/core.so", "licences/liblua5.4-0.copyright" })
            Assert.True(File.Exists(Path.Combine(folder, file)), file);

        // A private mount namespace: the .NET installation and the system's Lua core and modules are empty there.
        var dotnetRoot = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        // The && chain stops at the first failed mount, so the game does not run with something
        // left visible. readlink finds the real file behind the library's link, and /dev/null is
        // bound over that.
        var hide = $"mount -t tmpfs none '{dotnetRoot}' && mount -t tmpfs none /usr/lib/x86_64-linux-gnu/lua"
                   + " && mount --bind /dev/null \"$(readlink -f /usr/lib/x86_64-linux-gnu/liblua5.4.so.0)\"";
        // Left uncreated on purpose: the game has to make its data folders from nothing, as the
        // last assertion checks.
        var home = Path.Combine(_scratch, "home-not-made-yet");
        // Starting in / shows that the game finds its files without the working folder, and env -i
        // drops inherited variables that could point it to a library or data folder.
        var run = $"{hide} && cd / && exec env -i HOME='{home}' PATH=/usr/bin:/bin '{folder}/tarn' --headless --fast --frames 600 --log";
        // Private propagation keeps the mounts out of the rest of the system, and they vanish with
        // the namespace when the game ends. Mounting needs the matching privileges.
        var output = Run("unshare", "-m", "--propagation", "private", "sh", "-c", run);

        // Split into lines, the output must hold a line that is exactly LaunchOk, not just text
        // containing it.
        Assert.Contains("LaunchOk", output.Split('\n'));
        Assert.DoesNotContain("start-up stopped", output);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Tarn", "KV", "update", "appinfo.json")));
    }

    private static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        // Read in the background while stdout is read to its end; otherwise a program that filled
        // the stderr pipe would block, and the test with it.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), $"{program} did not stop");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {stderr.Result}\n{stdout}");
        return stdout;
    }
}

/// <summary>Where ./tarn publish puts the packages of the version in Directory.Build.props.</summary>
internal static partial class Packages
{
    /// <summary>
    /// Read once, when the class is first used; both package paths and the skip message build on
    /// it.
    /// </summary>
    public static string Version { get; } = VersionLine().Match(File.ReadAllText(Path.Combine(GameProcess.RepositoryRoot(), "Directory.Build.props"))).Groups[1].Value;

    public static string Deb => Path.Combine(GameProcess.RepositoryRoot(), "dist", $"tarn_{Version}_amd64.deb");

    public static string Tarball => Path.Combine(GameProcess.RepositoryRoot(), "dist", $"tarn-{Version}-linux-x64.tar.gz");

    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionLine();
}

/// <summary>A test of the published packages: skipped, saying why, until ./tarn publish has written them.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        // One missing package skips the tests of both. The check runs when the attribute is
        // constructed, before a test body starts.
        if (!File.Exists(Packages.Deb) || !File.Exists(Packages.Tarball))
            Skip = $"no packages of version {Packages.Version} in dist/: run ./tarn publish first";
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarn.ContentBuilder;

/// <summary>
/// Compiles every protobuf schema among the scripts (content/lua/**/*.proto) into a binary descriptor set beside
/// it ("Lua/net/game.proto" ships as "Lua/net/game.pb", its imports included), which scripts load with
/// pb.loadfile or protobuf.register_file. The compiler is the protoc of Google.Protobuf.Tools, copied beside the
/// builder; the schema text itself does not ship.
/// </summary>
public sealed class ProtoStep
{
    public const string SchemaExtension = ".proto";
    public const string DescriptorExtension = ".pb";

    private readonly SourceTree _tree;
    private readonly string _packageDir;

    public ProtoStep(SourceTree tree, string packageDir)
    {
        _tree = tree;
        _packageDir = packageDir;
    }

    public static bool IsSchema(string relativePath) => relativePath.EndsWith(SchemaExtension, StringComparison.Ordinal);

    public List<BuiltFile> Run(HashSet<string> written)
    {
        var result = new List<BuiltFile>();
        var schemas = _tree.Files(ContentLayout.LuaDir, recursive: true).Where(f => IsSchema(f.relative)).ToList();
        if (schemas.Count == 0) return result;
        // The schemas are laid out in one folder as the scripts see them, so imports between them resolve even when
        // some come from another content folder through shared.json.
        var staging = Directory.CreateTempSubdirectory("tarn-proto-");
        try
        {
            foreach (var (rel, file) in schemas)
            {
                var staged = Path.Combine(staging.FullName, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
                File.Copy(file, staged);
            }
            foreach (var (rel, file) in schemas)
            {
                var bytes = Compile(staging.FullName, rel, file);
                var name = ContentLayout.LuaPrefix + rel[..^SchemaExtension.Length] + DescriptorExtension;
                ContentBuild.WriteIfChanged(Path.Combine(_packageDir, name), bytes, written);
                result.Add(new BuiltFile(name, ContentBuild.Sha256(bytes), bytes.Length, Array.Empty<(string, string)>(), Array.Empty<string>()));
            }
        }
        finally
        {
            staging.Delete(true);
        }
        return result;
    }

    private static byte[] Compile(string root, string relative, string sourceFile)
    {
        var output = Path.Combine(root, ".out-" + Guid.NewGuid().ToString("N") + DescriptorExtension);
        var protoc = Protoc();
        var start = new ProcessStartInfo(protoc) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "-I" + root, "-I" + Path.Combine(AppContext.BaseDirectory, "protoc"), "--include_imports",
                                    "--descriptor_set_out=" + output, relative })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new BuildError(sourceFile, "protoc could not be started");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        stdout.Wait();
        if (process.ExitCode != 0)
            throw new BuildError(sourceFile, "protoc: " + errors.Replace(root + Path.DirectorySeparatorChar, "").Trim());
        return File.ReadAllBytes(output);
    }

    /// <summary>The compiler beside the builder; the package's copy may have lost its execute bit.</summary>
    private static string Protoc()
    {
        var platform = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux_aarch64" : "linux_x64";
        var path = Path.Combine(AppContext.BaseDirectory, "protoc", platform, "protoc");
        if (!File.Exists(path)) throw new BuildError(path, "the protobuf compiler is missing; build tools/Tarn.ContentBuilder, which copies it");
        if (OperatingSystem.IsLinux() && !File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserExecute))
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserExecute);
        return path;
    }
}

using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;
using TarnGame;

namespace Tarn.Fuzz;

/// <summary>
/// Every parser of bytes from outside the game, each as a target that takes one input. A target catches what its
/// parser is made to throw on damaged input (the failure the game reports); anything else escapes and is a crash.
/// </summary>
public static class FuzzTargets
{
    /// <summary>The targets by name, each run inside the fuzzing world.</summary>
    public static IReadOnlyDictionary<string, Action<byte[]>> All { get; } = Parsers().ToDictionary(p => p.Key, p => InWorld(p.Value), StringComparer.Ordinal);

    private static Action<byte[]> InWorld(Action<byte[]> parse) => data =>
    {
        _ = FuzzWorld.Host;
        parse(data);
    };

    private static Dictionary<string, Action<byte[]>> Parsers() => new(StringComparer.Ordinal)
    {
        ["frame"] = Frame,
        ["server-message"] = ServerMessage,
        ["appinfo"] = data => PublishedRecords.ReadAppInfo(Text(data), out _, out _),
        ["appinfo-local"] = data => AppInfo.Parse(data, "fuzz"),
        ["index"] = data => PublishedRecords.ReadIndex(Text(data), out _),
        ["bundle"] = Bundle,
        ["zip"] = Zip,
        ["ui-package"] = UiPackageDescription,
        ["scene"] = data => Expect<AssetFormatException>(() => FuzzWorld.Clear(FuzzWorld.Reader.ReadScene(Text(data), "fuzz.scene", FuzzWorld.Scene))),
        ["template"] = data => Expect<AssetFormatException>(() => FuzzWorld.Clear([FuzzWorld.Reader.ReadTemplate(Text(data), "fuzz.prefab")])),
        ["ai"] = data => BattleAIParser.AppendSteps(Text(data), "fuzz", new List<BattleAI>()),
        ["layout"] = data => Expect<JsonException>(() => FieldJson.FromJson<WaveItem>(TextAsset.DecodeUtf8(data))),
        ["save"] = data => Expect<InvalidDataException>(() => ScriptJson.Read(data)),
    };

    private static string Text(byte[] data) => Encoding.UTF8.GetString(data);

    private static void Expect<T>(Action parse) where T : Exception
    {
        try
        {
            parse();
        }
        catch (T)
        {
        }
    }

    /// <summary>A stream from the game server, cut into frames as the client reads it; a bad frame ends the connection.</summary>
    private static void Frame(byte[] data)
    {
        using var client = FuzzWorld.NewClient();
        Expect<InvalidDataException>(() => client.Client.OnReceive(data, data.Length));
    }

    private static void ServerMessage(byte[] data) =>
        Expect<InvalidDataException>(() => ServerMessageReader.Read(ServerMessageReader.NewCheck(), data, out _, out _, out _));

    /// <summary>A bundle file: opened, then every asset in it loaded; a damaged one is a warning and null.</summary>
    private static void Bundle(byte[] data)
    {
        var bundle = AssetBundle.LoadFromMemory(data, "fuzz.bundle");
        if (bundle == null) return;
        try
        {
            Expect<AssetFormatException>(() => bundle.LoadAllAssets<object>());
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>A content archive as the package reader indexes and reads it.</summary>
    private static void Zip(byte[] data)
    {
        var path = FuzzWorld.TempFile(data);
        using var reader = new FuzzPackageReader(path);
        foreach (var name in reader.Names)
        {
            // The file resolver and the extraction take both as an unreadable file.
            try
            {
                reader.ReadAll(name);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
            }
        }
    }

    private static void UiPackageDescription(byte[] data) =>
        Expect<UiPackageFormatException>(() => UiPackageReader.Read(Text(data)));
}

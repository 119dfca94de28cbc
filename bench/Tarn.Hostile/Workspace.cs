using Tarn.ContentBuilder;

namespace Tarn.Hostile;

/// <summary>The game's content built afresh and an empty data folder, in a temporary folder for one row to damage.</summary>
internal sealed class Workspace : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-hostile-").FullName;

    public Workspace(string contentSource)
    {
        new ContentBuild(contentSource, Content).Run(force: true);
        Directory.CreateDirectory(Data);
    }

    public string Content => Path.Combine(_root, "content");

    public string Data => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>Cuts a content file to a third, as an interrupted copy leaves it.</summary>
    public void Truncate(string relative)
    {
        var path = Path.Combine(Content, relative);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
    }

    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Content, relative), text);

    public string Read(string relative) => File.ReadAllText(Path.Combine(Content, relative));

    public void WriteSave(string json)
    {
        var folder = Path.Combine(Data, "KV", "save");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "progress.json"), json);
    }

    /// <summary>Runs <paramref name="lua"/> right after the shipped <c>Main</c>, as a script of the content would.</summary>
    public void AfterMain(string lua)
    {
        var main = Path.Combine("pkg", "Lua", "Main.lua");
        Write(main, Read(main) + "\nlocal shippedMain = Main\nfunction Main() shippedMain() " + lua + " end\n");
    }
}

using Tarn.ContentBuilder;
using Tarn.Engine;
using Tarn.Game.Tests.resources;
using TarnCore;

namespace Tarn.Game.Tests.ui;

/// <summary>
/// UI packages (a test's own, or the repository's content/ui) and assets built once by the real content builder,
/// and hosts with the resource facade initialised on them, each with a fresh data folder.
/// </summary>
public sealed class UiTestContent : IDisposable
{
    private readonly BuiltContent _content = new();
    private bool _built;

    public EngineHost Host { get; private set; }

    public string StreamingAssets => _content.StreamingAssets;

    /// <summary>A package folder "ui/{publishName}" with a description of <paramref name="items"/> and no atlas.</summary>
    public UiTestContent Package(string publishName, string id, string name, string items = "[]", string relations = null)
    {
        _content.File($"ui/{publishName}/package.json", $$"""{ "id": "{{id}}", "name": "{{name}}", "items": {{items}} }""");
        if (relations != null) _content.File($"ui/{publishName}/relations.json", relations);
        return this;
    }

    public UiTestContent File(string relativePath, string text)
    {
        _content.File(relativePath, text);
        return this;
    }

    public UiTestContent Png(string relativePath, int width, int height, byte r, byte g, byte b)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        var path = Path.Combine(_content.Source, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, PngWriter.Encode(width, height, pixels));
        return this;
    }

    /// <summary>Fonts "zhanyouxi_{mark}" and "zhanyoucu_{mark}" with stand-in faces (the font importer keeps bytes as they are).</summary>
    public UiTestContent Fonts(params string[] marks)
    {
        _content.File("assets/Fonts/Faces/thin.ttf", "thin").File("assets/Fonts/Faces/bold.ttf", "bold");
        foreach (var mark in marks)
        {
            _content.File($"assets/Fonts/zhanyouxi_{mark}.font.json", """{ "faces": ["assets/runresource/assetbundle/fonts/faces/thin.ttf"] }""");
            _content.File($"assets/Fonts/zhanyoucu_{mark}.font.json", """{ "faces": ["assets/runresource/assetbundle/fonts/faces/bold.ttf", "assets/runresource/assetbundle/fonts/faces/thin.ttf"] }""");
        }
        return this;
    }

    /// <summary>Copies a folder of the repository's content (such as "ui") into the content to build.</summary>
    public UiTestContent Repository(string relativeDir)
    {
        update.RepositoryContent.CopyInto(relativeDir, _content.Source);
        return this;
    }

    /// <summary>Builds the content on first use and starts a new host on it (the previous one is disposed).</summary>
    public EngineHost Boot(LanguageType language = LanguageType.Zh_cn)
    {
        if (!_built) new ContentBuild(_content.Source, StreamingAssets).Run(force: true);
        _built = true;
        Host?.Dispose();
        Host = new EngineHost(new EngineOptions
        {
            RethrowExceptions = true,
            PersistentDataPath = Path.Combine(_content.DataDir, Guid.NewGuid().ToString("N")),
            StreamingAssetsPath = StreamingAssets,
        });
        ResourceLoad.InitResourceLoad();
        ResourceLoad.CurLang = language;
        return Host;
    }

    public string BundlePath(string publishName) =>
        Path.Combine(StreamingAssets, "pkg", string.Format(ExUIPackage.UiBundleStandardName, publishName).ToLowerInvariant());

    public void Dispose()
    {
        Host?.Dispose();
        _content.Dispose();
    }
}

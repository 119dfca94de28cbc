namespace Tarn.Engine;

/// <summary>The kinds of assets a bundle can hold, as written in its manifest.</summary>
public static class AssetKind
{
    public const string Template = "template";
    public const string Scene = "scene";
    public const string Mesh = "mesh";
    public const string Material = "material";
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Audio = "audio";
    public const string Text = "text";
    public const string Font = "font";
    public const string Controller = "controller";
    public const string Clip = "clip";
    public const string UiPackage = "uipackage";
}

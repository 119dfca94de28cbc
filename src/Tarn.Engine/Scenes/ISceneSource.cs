namespace Tarn.Engine;

/// <summary>Where scene files come from: a directory now, asset bundles once the resources layer plugs in.</summary>
public interface ISceneSource
{
    /// <summary>The object-tree text of the scene, or null when there is no such scene. May throw on I/O failure.</summary>
    string? ReadScene(string sceneName);
}

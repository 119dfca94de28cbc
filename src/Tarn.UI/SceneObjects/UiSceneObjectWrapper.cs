using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// Shows a scene object inside the UI, in the rectangle of the graph that hosts the wrapper
/// (<see cref="UiGraph.SetWrapper"/>). The object is parented to <see cref="Container"/>, whose local space
/// is the host's: UI units, origin at the host's top-left corner, +X right, +Y up (so points inside the
/// host have y ≤ 0), +Z away from the viewer. The backend draws the container through the host's
/// transform with an orthographic view, clipped to the host's rectangle when <see cref="SupportStencil"/>
/// is set; the wrapped objects get layer <see cref="UiConfig.SceneObjectLayer"/>, which the world's cameras are
/// told to leave out (<see cref="RenderWorld.DrawLayerApart"/>).
/// </summary>
public sealed class UiSceneObjectWrapper
{
    private GameObject _container;

    /// <summary>Clip the wrapped object to the host's rectangle.</summary>
    public bool SupportStencil { get; set; }

    public GameObject WrapTarget { get; private set; }

    /// <summary>The object the wrapped one hangs under; made on first use and kept across scene loads.</summary>
    public GameObject Container
    {
        get
        {
            if (_container != null && !_container.IsDestroyed) return _container;
            _container = new GameObject("UiSceneObjectWrapper") { Layer = SceneObjectLayer() };
            EngineObject.DontDestroyOnLoad(_container);
            return _container;
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Shows <paramref name="target"/> (null shows nothing). The previous object is let go, not destroyed.</summary>
    public void SetWrapTarget(GameObject target)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (WrapTarget == target) return;
        if (WrapTarget != null && !WrapTarget.IsDestroyed && WrapTarget.Transform.Parent == _container?.Transform)
            WrapTarget.Transform.SetParent(null, true);
        WrapTarget = target;
        if (target == null) return;
        target.Transform.SetParent(Container.Transform, false);
        SetLayer(target.Transform, SceneObjectLayer());
    }

    /// <summary>Destroys the container and the object wrapped in it.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (_container != null && !_container.IsDestroyed && EngineWorld.Current != null) EngineObject.Destroy(_container);
        _container = null;
        WrapTarget = null;
    }

    /// <summary>The layer of shown objects, kept out of the cameras' views: the UI draws them itself.</summary>
    private static int SceneObjectLayer()
    {
        var layer = UiConfig.SceneObjectLayer;
        EngineWorld.Current?.Rendering.DrawLayerApart(layer);
        return layer;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}

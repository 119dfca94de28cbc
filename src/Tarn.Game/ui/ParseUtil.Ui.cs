using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

public static partial class ParseUtil
{
    /// <summary>
    /// The point in <paramref name="target"/>'s local UI coordinates (the UI root's when null) that lies over
    /// <paramref name="worldPoint"/> as <paramref name="camera"/> sees it.
    /// </summary>
    public static Vector2 WorldToUiObjPoint(Camera camera, Vector3 worldPoint, UiObject target)
    {
        var screen = camera.WorldToScreenPoint(worldPoint);
        var root = UiRoot.Instance;
        return (target ?? root).GlobalToLocal(root.ScreenToGlobal(new Vector2(screen.X, screen.Y)));
    }
}

using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace Tarn.Integration.Tests;

/// <summary>What a player sees and touches: visible UI objects by name, taps at design points (top-left origin).</summary>
public static class UiProbe
{
    /// <summary>The visible UI object of that name, topmost first, or null.</summary>
    public static UiObject Find(string name) => Find(UiRoot.Instance, name);

    private static UiObject Find(UiComponent parent, string name)
    {
        for (var i = parent.Children.Count - 1; i >= 0; i--)
        {
            var child = parent.Children[i];
            if (!child.Visible) continue;
            if (child.Name == name) return child;
            if (child is UiComponent c && Find(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>A press and release at a point of the UI, then a few frames.</summary>
    public static void Tap(EngineHost host, float x, float y)
    {
        var screen = new Vector2(x, Screen.Height - y);
        host.Input.Touch(0, screen, TouchPhase.Began).Touch(0, screen, TouchPhase.Ended);
        host.RunFrames(3);
    }
}

using Tarn.Engine;

namespace TarnGame;

/// <summary>Helpers on scene object trees, used by the scripts.</summary>
public static class GameObjectUtil
{
    /// <summary>Puts <paramref name="trans"/>'s object and every descendant on <paramref name="newLayer"/>, depth first.</summary>
    public static void SetAllLayer(Transform trans, int newLayer)
    {
        trans.GameObject.Layer = newLayer;
        for (var i = 0; i < trans.ChildCount; i++) SetAllLayer(trans.GetChild(i), newLayer);
    }
}

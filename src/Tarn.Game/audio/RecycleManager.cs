using System.Numerics;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Takes finished scene objects out of view and out of their parents at once, then destroys them at
/// the end of the frame.
/// </summary>
public sealed class RecycleManager : BaseManager
{
    private const string RootName = "RecycleRoot";
    private static readonly Vector3 s_farAway = new(100000, 100000, 100000);

    public Transform recycleTrans;

    protected override void Awake()
    {
        recycleTrans = Transform.Find(RootName);
        if (recycleTrans != null) return;
        recycleTrans = new GameObject(RootName).Transform;
        recycleTrans.Position = s_farAway;
        recycleTrans.SetParent(Transform, worldPositionStays: true);
    }

    public void RecycleGO(GameObject go)
    {
        if (!EngineObject.IsAliveObject(go)) return;
        go.Transform.SetParent(recycleTrans, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
        EngineObject.Destroy(go);
    }

    public void RecycleTran(Transform tran)
    {
        if (tran != null) RecycleGO(tran.GameObject);
    }
}

using System.Numerics;
using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

/// <summary>
/// The component of "ui://Common/3DHolder": shows a 3D model or a particle effect in its child graph "holder",
/// turns the model with sideways swipes when <see cref="CanRotation"/> is set, and can spin it continuously.
/// </summary>
public class Ex3DHolder : UiComponent
{
    private const float WideAspect = 1.7777778f;
    private const float ModelDepth = 1000f;
    // Smaller sideways movements are jitter, not a swipe.
    private const int MinSwipeDegrees = 2;

    private readonly TimerHandler _spin;
    private bool m_bAutoiRotation;
    private float m_autoSpeed = 1f;
    private UiSceneObjectWrapper m_goWrapper;

    public Ex3DHolder() => _spin = OnUpdateAutoRotation;

    /// <summary>The model or effect shown, or null.</summary>
    public GameObject Model { get; set; }

    /// <summary>Whether sideways swipes turn the model.</summary>
    public bool CanRotation { get; set; }

    public Vector3 ModelPosition
    {
        get => Model?.Transform.LocalPosition ?? Vector3.Zero;
        set
        {
            if (Model != null) Model.Transform.LocalPosition = value;
        }
    }

    public Vector3 ModelScale
    {
        get => Model?.Transform.LocalScale ?? Vector3.One;
        set
        {
            if (Model != null) Model.Transform.LocalScale = value;
        }
    }

    public Vector3 ModelEulerAngles
    {
        get => Model?.Transform.LocalEulerAngles ?? Vector3.Zero;
        set
        {
            if (Model != null) Model.Transform.LocalEulerAngles = value;
        }
    }

    /// <summary>The local scale of every transform of the model that carries a particle system.</summary>
    public Vector3 ParticleScale
    {
        set
        {
            if (Model != null) SetParticleScale(Model, value);
        }
    }

    internal bool IsAutoRotating => m_bAutoiRotation;

    public override void ConstructFromXML(UiItemDescription cxml)
    {
        base.ConstructFromXML(cxml);
        var holder = GetChild("holder") as UiGraph
            ?? throw new UiPackageFormatException($"UI package '{PackageItem?.Owner.Name}': '{Name}' needs a graph child 'holder' to show its model.");
        m_goWrapper = new UiSceneObjectWrapper { SupportStencil = true };
        holder.SetWrapper(m_goWrapper);
        new UiSwipeGesture(this).OnMove.Add(OnSwipeMove);
    }

    /// <summary>Shows the template <paramref name="path"/>; <paramref name="isListModel"/> has no effect.</summary>
    public void SetModel(string path, Vector3 scale, Vector3 eulerAngles, bool isListModel)
    {
        var model = ResourceLoad.LoadPrefab(path);
        if (model == null)
        {
            LogUtil.LogError("model is null , path = " + path);
            return;
        }
        Show(model, scale, eulerAngles, false);
    }

    /// <summary>Shows an existing scene object; <paramref name="isListModel"/> has no effect.</summary>
    public void SetModel_Perfabs(GameObject perfabs, Vector3 scale, Vector3 eulerAngles, bool isListModel) =>
        Show(perfabs, scale, eulerAngles, false);

    /// <summary>Shows the effect <paramref name="path"/>, its particles scaled down on screens narrower than 16:9.</summary>
    public void SetParticle(string path, Vector3 scale, Vector3 eulerAngles)
    {
        var effect = ResourceLoad.LoadPrefab(path);
        if (effect == null)
        {
            LogUtil.LogError("SetParticle is null , path = " + path);
            return;
        }
        Show(effect, scale, eulerAngles, true);
    }

    public void SetAutoRotation(bool bAuto, float speed)
    {
        m_autoSpeed = speed;
        if (bAuto == m_bAutoiRotation) return;
        if (UiTimers.Exists(_spin)) UiTimers.Remove(_spin);
        if (bAuto) UiTimers.AddUpdate(_spin);
        m_bAutoiRotation = bAuto;
    }

    public void SetXYZ(float x, float y, float z) => ModelPosition = new Vector3(x, y, z);

    public void SetZ(float z)
    {
        var p = ModelPosition;
        ModelPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>The per-frame spin: <see cref="m_autoSpeed"/> degrees about the model's local y.</summary>
    public void OnUpdateAutoRotation(object o)
    {
        if (Model == null || Model.IsDestroyed) return;
        var euler = Model.Transform.LocalEulerAngles;
        Model.Transform.LocalEulerAngles = euler with { Y = euler.Y + m_autoSpeed };
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        base.Dispose();
        UiTimers.Remove(_spin);
    }

    private void Show(GameObject model, Vector3 scale, Vector3 eulerAngles, bool isParticle)
    {
        var t = model.Transform;
        t.LocalPosition = new Vector3(Width * Pivot.X, -(Height * Pivot.Y), ModelDepth);
        t.LocalScale = scale;
        t.LocalEulerAngles = eulerAngles;
        if (isParticle) SetParticleScale(model, Vector3.One * ScreenParticleScale());
        var previous = Model;
        Model = model;
        m_goWrapper.SetWrapTarget(model);
        if (previous != null && previous != model) EngineObject.Destroy(previous);
    }

    private void OnSwipeMove(UiEventContext context)
    {
        if (!CanRotation || Model == null) return;
        var delta = context.Delta;
        if (Math.Abs(delta.X) <= Math.Abs(delta.Y)) return;
        var degrees = (int)Math.Round(delta.X, MidpointRounding.ToEven);
        if (Math.Abs(degrees) < MinSwipeDegrees) return;
        Model.Transform.Rotate(new Vector3(0f, -degrees, 0f), worldSpace: true);
    }

    /// <summary>Effects are made for 16:9; narrower screens shrink them by their width ratio.</summary>
    private static float ScreenParticleScale()
    {
        var aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        return aspect < WideAspect ? aspect / WideAspect : 1f;
    }

    private static void SetParticleScale(GameObject model, Vector3 scale)
    {
        foreach (var particles in model.GetComponentsInChildren<ParticleSystem>(true)) particles.Transform.LocalScale = scale;
    }
}

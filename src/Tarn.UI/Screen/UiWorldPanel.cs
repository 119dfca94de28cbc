using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// Shows a package component at its scene object's position, facing the camera (head displays over
/// targets). The component's pivot sits on the object; one UI pixel is <see cref="UnitsPerPixel"/> world units.
/// </summary>
public sealed class UiWorldPanel : Behaviour
{
    /// <summary>Package of the shown component (set in templates).</summary>
    public string PackageName = "";

    /// <summary>Item name of the shown component (set in templates).</summary>
    public string ComponentName = "";

    public float UnitsPerPixel = 0.01f;

    /// <summary>The shown component; made when the panel wakes, or by <see cref="CreateUi"/>.</summary>
    public UiComponent Ui { get; private set; }

    /// <summary>Maps the component's parent space to the panel's pixels, whose origin is the component's pivot.</summary>
    internal Matrix3x2 PanelMatrix => Matrix3x2.CreateTranslation(-Vector2.Transform(Ui.Pivot * Ui.Size, Ui.LocalMatrix));

    /// <summary>Makes the component named by <see cref="PackageName"/> and <see cref="ComponentName"/> unless one is shown.</summary>
    public void CreateUi()
    {
        if (Ui != null || string.IsNullOrEmpty(PackageName) || string.IsNullOrEmpty(ComponentName)) return;
        Ui = UiPackage.CreateObject(PackageName, ComponentName) as UiComponent;
        if (Ui == null) EngineDebug.LogError($"UI panel '{Name}': no component '{ComponentName}' in package '{PackageName}'.");
    }

    /// <summary>Shows <paramref name="component"/> instead; the panel disposes it with itself.</summary>
    public void SetUi(UiComponent component)
    {
        if (Ui == component) return;
        Ui?.Dispose();
        Ui = component;
    }

    protected override void Awake() => CreateUi();

    protected override void OnEnable() => UiRoot.Instance.AddPanel(this);

    protected override void OnDisable() => UiRoot.Current?.RemovePanel(this);

    protected override void OnDestroy()
    {
        Ui?.Dispose();
        Ui = null;
    }
}

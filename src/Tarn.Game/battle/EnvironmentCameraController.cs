using Tarn.Engine;

namespace TarnGame;

/// <summary>Switches a scene's extra cameras on and off and sets its ambient light, for the scripts.</summary>
public sealed class EnvironmentCameraController : Behaviour
{
    private readonly List<Transform> m_cameraTransList = new();

    // The cameras active at creation are the ones it switches.
    protected override void Awake()
    {
        foreach (var camera in GetComponentsInChildren<Camera>()) m_cameraTransList.Add(camera.Transform);
    }

    public void SetCameraVisible(bool bVisible)
    {
        foreach (var trans in m_cameraTransList) trans.GameObject.SetActive(bVisible);
    }

    public void SetAmbientLight(float r, float g, float b) => RenderSettings.AmbientLight = new Color(r, g, b, 1f);
}

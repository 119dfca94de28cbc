using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// A perspective view from the object along its +Z axis (+X right, +Y up). Screen points are pixels with
/// the origin at the bottom left; viewport points run from 0 to 1 the same way. A point's z is its
/// distance in front of the camera along the forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private const float Deg2Rad = MathF.PI / 180f;

    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private float _depth;
    [SerializeField] private int _cullingMask = ~0;
    [SerializeField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField] private CameraClearFlags _clearFlags;
    [SerializeField] private int _pixelWidth;
    [SerializeField] private int _pixelHeight;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main => EngineWorld.Current?.Rendering.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-3f, 179f);
    }

    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = MathF.Max(1e-5f, value);
    }

    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            EngineWorld.Current?.Rendering.CamerasReordered();
        }
    }

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>The background colour, or the world's sky.</summary>
    public CameraClearFlags ClearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    /// <summary>Width of the view in pixels: the screen's unless set to a positive value (a render target).</summary>
    public int PixelWidth
    {
        get => _pixelWidth > 0 ? _pixelWidth : Screen.Width;
        set => _pixelWidth = Math.Max(0, value);
    }

    public int PixelHeight
    {
        get => _pixelHeight > 0 ? _pixelHeight : Screen.Height;
        set => _pixelHeight = Math.Max(0, value);
    }

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World to camera space (left-handed, +Z forward), ignoring the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space, left-handed, with depth from 0 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * Deg2Rad, Aspect, _nearClipPlane, MathF.Max(_farClipPlane, _nearClipPlane * 1.001f));

    /// <summary>The ray from the near plane through a screen point (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(screenPoint));

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        var local = ViewDirection(viewportPoint);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * _nearClipPlane, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    /// <summary>Pixels from the bottom left, and z the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var tan = MathF.Tan(_fieldOfView * Deg2Rad * 0.5f);
        return new Vector3(
            0.5f + 0.5f * local.X / (local.Z * tan * Aspect),
            0.5f + 0.5f * local.Y / (local.Z * tan),
            local.Z);
    }

    /// <summary>The world point at a screen point, <paramref name="screenPoint"/>.z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint) =>
        Transform.Position + Vector3.Transform(ViewDirection(viewportPoint) * viewportPoint.Z, Transform.Rotation);

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint) =>
        new(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight, screenPoint.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint) =>
        new(viewportPoint.X * PixelWidth, viewportPoint.Y * PixelHeight, viewportPoint.Z);

    /// <summary>Camera-space direction through a viewport point, scaled to 1 along +Z.</summary>
    private Vector3 ViewDirection(Vector3 viewportPoint)
    {
        var tan = MathF.Tan(_fieldOfView * Deg2Rad * 0.5f);
        return new Vector3((viewportPoint.X * 2f - 1f) * tan * Aspect, (viewportPoint.Y * 2f - 1f) * tan, 1f);
    }

    protected internal override void OnEnable() => EngineWorld.Require().Rendering.AddCamera(this);

    protected internal override void OnDisable() => EngineWorld.Current?.Rendering.RemoveCamera(this);
}

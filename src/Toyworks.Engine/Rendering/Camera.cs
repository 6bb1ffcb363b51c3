namespace Toyworks.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the view with <see cref="Camera.backgroundColor"/> and clear depth.</summary>
    SolidColor,
    /// <summary>Keep what earlier cameras drew, clear depth only (an overlay camera).</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the world. It looks along its object's forward axis (+Z) with +X to the right of the screen and +Y up.
/// The game's view is orthographic: <see cref="orthographicSize"/> is half the visible height in world units, so
/// zooming is one number and sizes on screen do not depend on distance. Cameras draw in <see cref="depth"/> order,
/// lowest first; each draws the objects whose layer bit is set in <see cref="cullingMask"/>.
/// Screen points are in pixels of the given viewport, origin top left (as the pointer is), z the distance in front.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic = true;

    /// <summary>Half the visible height, in world units (orthographic only).</summary>
    public float orthographicSize = 8f;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float fieldOfView = 40f;

    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;

    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = Color.FromHex("#7EC8E3");

    public int depth;

    /// <summary>One bit per <see cref="SceneObject.layer"/>; all set draws everything.</summary>
    public int cullingMask = ~0;

    /// <summary>
    /// When set, the camera draws into this texture (at the texture's size and aspect) instead of the screen, and is
    /// never the world's main camera. While the texture is not created the camera draws nothing.
    /// </summary>
    public RenderTexture? targetTexture;

    /// <summary>The camera of the world tagged <see cref="MainCameraTag"/>, or else the first one enabled.</summary>
    public static Camera? main => World.Current?.renderRegistry.mainCamera;

    public bool DrawsLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>World to camera space; the camera's scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space for row vectors (<c>v * M</c>, as System.Numerics multiplies), with the clip depth
    /// of OpenGL (-1 at the near plane, +1 at the far plane) and the camera looking toward +Z.
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            float size = orthographicSize;
            return new Matrix4x4(
                1f / (size * aspect), 0, 0, 0,
                0, 1f / size, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            1f / (t * aspect), 0, 0, 0,
            0, 1f / t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public Matrix4x4 GetViewProjectionMatrix(float aspect) => worldToCameraMatrix * GetProjectionMatrix(aspect);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 viewportSize)
    {
        float aspect = viewportSize.Y <= 0 ? 1f : viewportSize.X / viewportSize.Y;
        var view = Vector3.Transform(worldPoint, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), GetProjectionMatrix(aspect));
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * viewportSize.X, (1f - ny) * 0.5f * viewportSize.Y, view.Z);
    }

    /// <summary>The ray under a screen point; for an orthographic camera all rays are parallel to its forward axis.</summary>
    public Ray ScreenToWorldRay(Vector2 screenPoint, Vector2 viewportSize)
    {
        float aspect = viewportSize.Y <= 0 ? 1f : viewportSize.X / viewportSize.Y;
        float nx = viewportSize.X <= 0 ? 0f : screenPoint.X / viewportSize.X * 2f - 1f;
        float ny = viewportSize.Y <= 0 ? 0f : 1f - screenPoint.Y / viewportSize.Y * 2f;
        var t = transform;
        var rot = t.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (orthographic)
        {
            var origin = t.position + right * (nx * orthographicSize * aspect) + up * (ny * orthographicSize) + forward * nearClipPlane;
            return new Ray(origin, forward);
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        var dir = forward + right * (nx * tan * aspect) + up * (ny * tan);
        return new Ray(t.position, dir);
    }

    /// <summary>How many viewport pixels one world unit covers at <paramref name="distance"/> in front of the camera.</summary>
    public float PixelsPerWorldUnit(float distance, float viewportHeight)
    {
        if (orthographic) return viewportHeight / (2f * orthographicSize);
        float tan = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        return viewportHeight / (2f * MathF.Max(distance, nearClipPlane) * tan);
    }

    /// <summary>
    /// Places the camera <paramref name="distance"/> away from <paramref name="target"/>, looking down at it at
    /// <paramref name="pitchDegrees"/> below the horizon and turned <paramref name="yawDegrees"/> about the vertical
    /// (the factory view is about 52° and 45°).
    /// </summary>
    public void LookAtFrom(Vector3 target, float pitchDegrees, float yawDegrees, float distance)
    {
        var rot = MathX.FromEulerDegrees(new Vector3(pitchDegrees, yawDegrees, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        transform.SetPositionAndRotation(target - forward * distance, rot);
    }

    protected internal override void OnEnable() => world.renderRegistry.Add(this);

    protected internal override void OnDisable() => world.renderRegistry.Remove(this);
}

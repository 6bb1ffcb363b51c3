using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters.Models;

namespace Toyworks.Game.UI;

/// <summary>
/// The shop's turntable: a small plinth far below the factory floor with a model standing on it, turning slowly, seen
/// by a camera of its own that draws into <see cref="texture"/> (shown by the shop's raw image) under the factory's
/// light. Everything on the stage is on <see cref="Layer"/>, which only this camera draws and the factory camera
/// leaves out. The texture is created when the stage opens and released when it closes, so a closed shop costs no
/// GPU memory and draws nothing.
/// <para>What stands on the plinth is built by <see cref="SetPreview"/> (the player's figure when given nothing); the
/// user can turn it with a horizontal drag on the picture, and it keeps turning slowly by itself otherwise.</para>
/// </summary>
public sealed class ShopPreview : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>The render layer of the stage's objects.</summary>
    public const int Layer = 30;

    public const int TextureWidth = 560;
    public const int TextureHeight = 640;

    /// <summary>Far under the hall: no factory camera, trigger or ray reaches it.</summary>
    public static readonly Vector3 StagePosition = new(0f, -400f, 0f);

    static readonly Mesh s_plinth = new MeshBuilder()
        .AddCylinder(new Vector3(0f, -0.09f, 0f), 0.95f, 0.18f, 24, Color.FromHex("#F3E3C3"))
        .AddCylinder(new Vector3(0f, -0.2f, 0f), 1.05f, 0.06f, 24, Color.FromHex("#D9B98A"))
        .AddCylinder(new Vector3(0f, 0.005f, 0f), 0.8f, 0.01f, 24, Color.FromHex("#FFD23F"))
        .Build("ShopPreview.Plinth");

    /// <summary>Degrees per second the model turns by itself.</summary>
    public float autoTurnSpeed = 28f;

    /// <summary>Degrees per canvas unit of a horizontal drag on the picture.</summary>
    public float dragTurnSpeed = 0.45f;

    public Camera camera = null!;
    public RenderTexture texture = null!;

    /// <summary>The turning transform the model stands under (the shop's <c>_inspector</c>).</summary>
    public Transform turntable = null!;

    SceneObject _stage = null!;
    SceneObject? _model;

    // What stands on the plinth, as its maker named it; a shop opened again on the same item keeps the model.
    string? _modelKey;
    bool _dragging;
    float _lastDragX;
    float _yaw;

    public bool isOpen => texture.isCreated;

    public bool interactable => isOpen;

    /// <summary>The root of what stands on the plinth now.</summary>
    public SceneObject? model => _model;

    /// <summary>Builds the stage in <paramref name="scene"/> and a component for it on <paramref name="host"/> (the picture that takes the drags).</summary>
    public static ShopPreview Create(Scene scene, SceneObject host)
    {
        var stage = scene.CreateObject("ShopPreviewStage");
        stage.transform.position = StagePosition;
        var plinth = stage.CreateChild("Plinth");
        plinth.AddComponent(new MeshRenderer { mesh = s_plinth });
        var turntable = stage.CreateChild("Turntable");
        var camObj = stage.CreateChild("PreviewCamera");
        var texture = new RenderTexture(TextureWidth, TextureHeight, "ShopPreview");
        var camera = camObj.AddComponent(new Camera
        {
            orthographic = false,
            fieldOfView = 30f,
            nearClipPlane = 0.2f,
            farClipPlane = 30f,
            clearFlags = CameraClearFlags.SolidColor,
            backgroundColor = new Color(0f, 0f, 0f, 0f),
            cullingMask = 1 << Layer,
            targetTexture = texture,
        });
        // In front of the model (its +Z), slightly above its middle, looking a little down so the plinth shows as an
        // ellipse; placed in the stage's own axes, which Open turns towards the light.
        camera.LookAtFrom(StagePosition + new Vector3(0f, 0.85f, 0f), 12f, 180f, 5.6f);
        var preview = host.AddComponent(new ShopPreview { camera = camera, texture = texture, turntable = turntable.transform });
        preview._stage = stage;
        SetLayer(stage.transform, Layer);
        stage.SetActive(false);
        return preview;
    }

    /// <summary>Shows the stage: the texture is created and the camera draws into it from the next frame.</summary>
    public void Open()
    {
        FaceTheLight();
        texture.Create(world);
        _stage.SetActive(true);
        if (_model == null) SetPreview(null);
    }

    /// <summary>
    /// Turns the whole stage so that the camera stands on the side the world's light comes from: the preview has no
    /// light of its own (it is drawn with the factory's sun, like everything else), and a model seen from the sun's
    /// far side would show its unlit faces.
    /// </summary>
    void FaceTheLight()
    {
        var light = world.renderRegistry.mainLight;
        var dir = light != null ? light.direction : DirectionalLight.defaultDirection;
        var toLight = new Vector2(-dir.X, -dir.Z);
        float yaw = toLight.LengthSquared() < 1e-6f ? 0f : MathF.Atan2(toLight.X, toLight.Y);
        _stage.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    /// <summary>Hides the stage and releases the texture.</summary>
    public void Close()
    {
        if (!_stage.isDestroyed) _stage.SetActive(false);
        texture.Release();
        _dragging = false;
    }

    /// <summary>
    /// Puts a new model on the plinth, facing the camera: <paramref name="build"/> builds it under the transform it is
    /// given (feet at its origin, facing +Z); null stands the player's figure there. What stood there before goes.
    /// </summary>
    public void SetPreview(Action<Transform>? build) => SetPreview(build, null);

    /// <summary>
    /// <see cref="SetPreview(Action{Transform})"/> for a model that <paramref name="key"/> names, so that
    /// <see cref="Shows"/> can tell it stands there already.
    /// </summary>
    public void SetPreview(Action<Transform>? build, string? key)
    {
        _modelKey = key;
        if (_model != null)
        {
            _model.SetActive(false);
            world.Destroy(_model);
        }
        _model = turntable.sceneObject.CreateChild("Model");
        if (build != null) build(_model.transform);
        else CharacterFigure.Build(_model.transform, FigureLook.Player);
        SetLayer(_model.transform, Layer);
        ResetTurn();
    }

    /// <summary>
    /// Whether the model named <paramref name="key"/> stands on the plinth now; then it is turned to face the
    /// camera again, as a new one would be.
    /// </summary>
    public bool Shows(string key)
    {
        if (_model == null || _model.isDestroyed || _modelKey != key) return false;
        ResetTurn();
        return true;
    }

    /// <summary>
    /// The scale a pet stands on the plinth at: larger than life so a small one fills the picture, but never taller
    /// than the player's figure, which the camera frames.
    /// </summary>
    public static float PetScale(Mesh mesh) => MathF.Min(1.7f, 1.6f / MathF.Max(mesh.boundsMax.Y, 0.1f));

    /// <summary>Faces the model to the camera again.</summary>
    public void ResetTurn()
    {
        _yaw = 0f;
        turntable.localRotation = Quaternion.Identity;
    }

    /// <summary>Turns the model by <paramref name="degrees"/> about the vertical.</summary>
    public void Turn(float degrees)
    {
        _yaw = (_yaw + degrees) % 360f;
        turntable.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathX.Deg2Rad);
    }

    protected override void Update()
    {
        if (!isOpen || _dragging) return;
        Turn(autoTurnSpeed * world.time.unscaledDeltaTime);
    }

    void IBeginDragHandler.OnBeginDrag(in PointerEvent e)
    {
        _dragging = true;
        _lastDragX = e.canvasPosition.X;
    }

    void IDragHandler.OnDrag(in PointerEvent e)
    {
        if (!_dragging) return;
        Turn((e.canvasPosition.X - _lastDragX) * dragTurnSpeed);
        _lastDragX = e.canvasPosition.X;
    }

    void IEndDragHandler.OnEndDrag(in PointerEvent e) => _dragging = false;

    protected override void OnDestroy()
    {
        texture.Release();
        if (!_stage.isDestroyed) world.Destroy(_stage);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}

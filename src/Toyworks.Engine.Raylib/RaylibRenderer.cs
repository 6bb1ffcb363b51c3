using Raylib_cs;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Toyworks.Engine.Rendering.Color;
using EngineMesh = Toyworks.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RRect = Raylib_cs.Rectangle;
using Image = Toyworks.Engine.UI.Image;
using Text = Toyworks.Engine.UI.Text;

namespace Toyworks.Engine.Raylib;

/// <summary>What the last frame cost the GPU side; the bench and the frame-cost overlay read it.</summary>
public struct RenderStats
{
    public int cameras;
    public int meshDrawCalls;
    public int instancedBatches;
    public int meshInstances;

    /// <summary>Copies left out because they lay wholly outside their camera's view.</summary>
    public int culledInstances;
    public int triangles;
    public int uiGraphics;
    public int uiDrawCalls;
    public int uploadedMeshes;
}

/// <summary>
/// Draws a world with Raylib: per camera the registered mesh renderers, grouped by mesh so that every mesh is one
/// draw call (instanced when it has more than one copy), and the world canvases that keep their orientation (floor
/// decals); then, over that, the camera-facing world canvases and the screen canvases. Meshes are uploaded the first
/// time they are drawn and kept until the renderer closes; a mesh is immutable, so its id is its cache key.
/// Nothing here allocates once every mesh has been seen and every batch has grown to its largest.
/// </summary>
sealed unsafe partial class RaylibRenderer : IDisposable
{
    sealed class Batch
    {
        public RMesh gpu;
        public Matrix4x4[] transforms = new Matrix4x4[8];
        public int count;
        public EngineColor firstTint;

        /// <summary>Some vertex of the mesh is see-through (worked out once, at upload).</summary>
        public bool meshTranslucent;

        /// <summary>This frame: the mesh, or a copy's tint, is see-through; drawn after the opaque ones, blended.</summary>
        public bool translucent;

        /// <summary>Where this batch's matrices start in the frame's instance buffer, in matrices.</summary>
        public int instanceStart;
    }

    /// <summary>The picture of one registered icon, kept with the icon it was made from so a replaced icon is redrawn.</summary>
    sealed class IconPicture
    {
        public Icon icon = null!;
        public RenderTexture2D target;
    }

    /// <summary>Side of an icon's picture in pixels: sharp on the largest bubble, cheap for the nine of a factory.</summary>
    const int IconPixels = 128;

    readonly EngineLog _log;
    readonly Dictionary<int, Batch> _batches = new(256);
    readonly List<Batch> _active = new(256);
    readonly List<Camera> _cameras = new(4);
    readonly Dictionary<string, Texture2D?> _sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, IconPicture> _iconPictures = new(StringComparer.Ordinal);
    IconRegistry? _icons;
    IconRegistry? _picturedIcons;
    int _picturedIconsVersion;
    readonly Shader _singleShader;
    readonly Shader _instancedShader;
    Material _singleMaterial;
    Material _instancedMaterial;
    readonly int[] _lightLocs = new int[6];
    readonly RaylibFont _font;
    RenderStats _stats;

    // One instance buffer for every instanced batch: each camera's matrices are packed into _instanceData and
    // uploaded in one go, and each batch's draw points its instance attributes at its own stretch. Raylib's own
    // instanced draw makes and deletes a GPU buffer per call, which costs a buffer allocation and a driver
    // synchronisation per batch.
    Matrix4x4[] _instanceData = new Matrix4x4[1024];
    uint _instanceVbo;
    int _instanceCapacity;

    // Whole pixels keep screen text crisp; on a canvas lying in the world a "pixel" is a canvas unit, and rounding to
    // it would only shift glyphs off their layout.
    bool _snapToPixels = true;

    /// <summary>
    /// How far a canvas lying in the world is pulled towards the camera (world units), so that a decal placed exactly on
    /// a floor or plate does not fight it for depth. Small enough not to show against a character's feet.
    /// </summary>
    const float OrientedCanvasLift = 0.01f;

    public RaylibRenderer(EngineLog log)
    {
        _log = log;
        _singleShader = LoadShaderFromMemory(FlatShaders.SingleVertex, FlatShaders.Fragment);
        _instancedShader = LoadShaderFromMemory(FlatShaders.InstancedVertex, FlatShaders.Fragment);
        if (!IsShaderValid(_singleShader) || _singleShader.Id == Rlgl.GetShaderIdDefault()
            || !IsShaderValid(_instancedShader) || _instancedShader.Id == Rlgl.GetShaderIdDefault())
            log.Error("The flat-shading shaders did not compile; meshes will draw unlit or not at all. Does the GPU offer OpenGL 3.3?");
        // Raylib feeds the instance matrices to the attribute it finds in the model-matrix slot.
        _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        _lightLocs[0] = GetShaderLocation(_singleShader, "lightDirection");
        _lightLocs[1] = GetShaderLocation(_singleShader, "lightColor");
        _lightLocs[2] = GetShaderLocation(_singleShader, "ambientColor");
        _lightLocs[3] = GetShaderLocation(_instancedShader, "lightDirection");
        _lightLocs[4] = GetShaderLocation(_instancedShader, "lightColor");
        _lightLocs[5] = GetShaderLocation(_instancedShader, "ambientColor");
        _singleMaterial = LoadMaterialDefault();
        _singleMaterial.Shader = _singleShader;
        _instancedMaterial = LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader;
        _font = RaylibFont.Load(log);
    }

    public RenderStats stats => _stats;

    public bool usesFallbackFont => _font.isFallback;

    /// <summary>
    /// Pictures the icons of <paramref name="world"/> that are new or replaced since the last call. Call it before the
    /// frame's drawing begins: an icon is drawn into its own render texture, which must not happen while the frame
    /// (or the scaled scene target) is the bound target. With nothing new this is one comparison.
    /// </summary>
    public void PrepareIcons(World world)
    {
        var icons = world.icons;
        if (ReferenceEquals(icons, _picturedIcons) && icons.version == _picturedIconsVersion) return;
        var list = icons.icons;
        for (int i = 0; i < list.Count; i++)
        {
            var icon = list[i];
            if (!_iconPictures.TryGetValue(icon.name, out var picture))
            {
                picture = new IconPicture { target = LoadRenderTexture(IconPixels, IconPixels) };
                SetTextureFilter(picture.target.Texture, TextureFilter.Bilinear);
                _iconPictures.Add(icon.name, picture);
            }
            else if (ReferenceEquals(picture.icon, icon)) continue;
            picture.icon = icon;
            DrawIconPicture(icon, picture.target);
        }
        _picturedIcons = icons;
        _picturedIconsVersion = icons.version;
    }

    /// <summary>
    /// Draws an icon's mesh with the flat shader of the 3D pass under the default light: an icon is one fixed picture,
    /// so it must not come out lit differently depending on which scene happened to be up when it was first needed.
    /// The mesh's GPU copy is the one the 3D pass uses.
    /// </summary>
    void DrawIconPicture(Icon icon, RenderTexture2D target)
    {
        icon.view.Frame(icon.mesh, out var view, out var projection);
        SetLight(null);
        BeginTextureMode(target);
        ClearBackground(ToRaylib(icon.view.background));
        if (icon.mesh.triangleCount > 0)
        {
            var gpu = BatchOf(icon.mesh).gpu;
            BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            _singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(255, 255, 255, 255);
            DrawMesh(gpu, _singleMaterial, Matrix4x4.Identity);
            EndMode3D();
        }
        EndTextureMode();
    }

    /// <summary>Draws every camera of <paramref name="world"/> into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void DrawScene(World world, int width, int height)
    {
        _stats = default;
        _icons = world.icons;
        var registry = world.renderRegistry;
        registry.GetCamerasByDepth(_cameras);
        _stats.cameras = _cameras.Count;
        if (_cameras.Count == 0)
        {
            ClearBackground(new RColor(0, 0, 0, 255));
            return;
        }
        SetLight(registry.mainLight);
        // Canvases lying in the world lay out in their own units, independent of the camera and the target size, so one
        // layout serves every camera; the UI pass leaves them alone.
        var canvases = registry.GetCanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.keepsOrientation && !c.isNested) c.Layout(new Vector2(width, height));
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            // Cameras with a target texture drew into it before the frame (PrepareRenderTargets).
            if (_cameras[i].targetTexture != null) continue;
            DrawCamera(registry, _cameras[i], width, height);
        }
    }

    void SetLight(DirectionalLight? light)
    {
        Vector3 dir, col, amb;
        if (light != null)
        {
            dir = light.direction;
            col = Rgb(light.color) * light.intensity;
            amb = Rgb(light.ambientColor);
        }
        else
        {
            dir = DirectionalLight.defaultDirection;
            col = Rgb(DirectionalLight.defaultColor);
            amb = Rgb(DirectionalLight.defaultAmbient);
        }
        SetShaderValue(_singleShader, _lightLocs[0], dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_singleShader, _lightLocs[1], col, ShaderUniformDataType.Vec3);
        SetShaderValue(_singleShader, _lightLocs[2], amb, ShaderUniformDataType.Vec3);
        SetShaderValue(_instancedShader, _lightLocs[3], dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_instancedShader, _lightLocs[4], col, ShaderUniformDataType.Vec3);
        SetShaderValue(_instancedShader, _lightLocs[5], amb, ShaderUniformDataType.Vec3);
    }

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    void DrawCamera(RenderRegistry registry, Camera cam, int width, int height)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                ClearBackground(ToRaylib(cam.backgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                // A clear with colour writes masked off clears the depth alone.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        // BeginMode3D flushes the 2D batch and turns depth testing on; the matrices are then replaced by the
        // camera's own, which know its clip planes and orthographic size.
        var t = cam.transform;
        var pos = t.position;
        var raylibCamera = new Camera3D(pos, pos + t.forward, t.up, 45f, CameraProjection.Perspective);
        BeginMode3D(raylibCamera);
        float aspect = height > 0 ? (float)width / height : 1f;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.GetProjectionMatrix(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
        // What lies wholly outside the view is left out: the follow camera shows a part of the factory, and the
        // software rasteriser would otherwise transform every vertex of the rest.
        var frustum = Frustum.FromViewProjection(cam.GetViewProjectionMatrix(aspect));

        var renderers = registry.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh == null || !r.visible || mesh.triangleCount == 0 || !cam.DrawsLayer(r.sceneObject.layer)) continue;
            var m = r.transform.localToWorldMatrix;
            if (!frustum.Intersects(mesh.boundsMin, mesh.boundsMax, m))
            {
                _stats.culledInstances++;
                continue;
            }
            var batch = BatchOf(mesh);
            if (batch.count == 0) _active.Add(batch);
            if (batch.count == batch.transforms.Length) Array.Resize(ref batch.transforms, batch.transforms.Length * 2);
            var c = r.color;
            if (batch.count == 0)
            {
                batch.firstTint = c;
                batch.translucent = batch.meshTranslucent;
            }
            if (c.a < 1f) batch.translucent = true;
            m.M14 = c.r;
            m.M24 = c.g;
            m.M34 = c.b;
            m.M44 = c.a;
            // Kept as System.Numerics lays it out, which is the column-major array the instance attribute reads.
            batch.transforms[batch.count++] = m;
        }

        UploadInstances();
        // Opaque meshes are drawn without blending: on a software rasteriser blending reads back every pixel it
        // writes, which for the floor, walls and machines is most of the frame's fill for no visible difference.
        // See-through ones (blob shadows) follow, blended over what is already there with depth writes off: a
        // see-through mesh drawn before the floor would hide the floor under it, and two overlapping shadows must
        // blend instead of one cutting the other out.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        bool anyTranslucent = false;
        for (int i = 0; i < _active.Count; i++)
        {
            var batch = _active[i];
            if (batch.translucent)
            {
                anyTranslucent = true;
                continue;
            }
            DrawBatch(batch);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (anyTranslucent)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _active.Count; i++)
                if (_active[i].translucent) DrawBatch(_active[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        for (int i = 0; i < _active.Count; i++) _active[i].count = 0;
        _active.Clear();
        DrawOrientedCanvases(registry, cam);
        EndMode3D();
    }

    void DrawBatch(Batch batch)
    {
        if (batch.count == 1)
        {
            var m = batch.transforms[0];
            m.M14 = 0f;
            m.M24 = 0f;
            m.M34 = 0f;
            m.M44 = 1f;
            _singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(batch.firstTint);
            DrawMesh(batch.gpu, _singleMaterial, Matrix4x4.Transpose(m));
            _stats.meshDrawCalls++;
        }
        else
        {
            DrawInstanced(batch);
            _stats.meshDrawCalls++;
            _stats.instancedBatches++;
        }
        _stats.meshInstances += batch.count;
        _stats.triangles += batch.gpu.TriangleCount * batch.count;
    }

    /// <summary>Packs the matrices of every batch with more than one copy into the instance buffer and uploads them.</summary>
    void UploadInstances()
    {
        int total = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var batch = _active[i];
            if (batch.count < 2) continue;
            batch.instanceStart = total;
            total += batch.count;
        }
        if (total == 0) return;
        if (_instanceData.Length < total) Array.Resize(ref _instanceData, Math.Max(total, _instanceData.Length * 2));
        for (int i = 0; i < _active.Count; i++)
        {
            var batch = _active[i];
            if (batch.count < 2) continue;
            Array.Copy(batch.transforms, 0, _instanceData, batch.instanceStart, batch.count);
        }
        fixed (Matrix4x4* p = _instanceData)
        {
            if (total > _instanceCapacity)
            {
                if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
                _instanceCapacity = _instanceData.Length;
                _instanceVbo = Rlgl.LoadVertexBuffer(p, _instanceCapacity * sizeof(Matrix4x4), true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_instanceVbo, p, total * sizeof(Matrix4x4), 0);
            }
        }
    }

    /// <summary>
    /// One batch's copies in one instanced draw, as Raylib's own instanced draw does it (the flat shader, the camera's
    /// matrices, the mesh's vertex array) but with the matrices read from the shared instance buffer.
    /// </summary>
    void DrawInstanced(Batch batch)
    {
        var shader = _instancedShader;
        Rlgl.EnableShader(shader.Id);
        int colour = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colour != -1)
        {
            var white = new Vector4(1f, 1f, 1f, 1f);
            Rlgl.SetUniform(colour, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        // Raylib's matrices are column-vector ones (Matrix4x4's fields read as the mathematical rows).
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        int viewLoc = shader.Locs[(int)ShaderLocationIndex.MatrixView];
        if (viewLoc != -1) Rlgl.SetUniformMatrix(viewLoc, view);
        int projectionLoc = shader.Locs[(int)ShaderLocationIndex.MatrixProjection];
        if (projectionLoc != -1) Rlgl.SetUniformMatrix(projectionLoc, projection);
        var modelView = Matrix4x4.Multiply(view, Rlgl.GetMatrixTransform());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Multiply(projection, modelView));

        int model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        var gpu = batch.gpu;
        Rlgl.EnableVertexArray(gpu.VaoId);
        if (model != -1)
        {
            Rlgl.EnableVertexBuffer(_instanceVbo);
            int stride = sizeof(Matrix4x4), start = batch.instanceStart * stride;
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.EnableVertexAttribute((uint)model + i);
                Rlgl.SetVertexAttribute((uint)model + i, 4, Rlgl.FLOAT, false, stride, start + (int)i * sizeof(Vector4));
                Rlgl.SetVertexAttributeDivisor((uint)model + i, 1);
            }
        }
        // The indices live in the vertex array's element buffer since the upload (the CPU copy is freed).
        Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, batch.count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Draws the world canvases that keep their orientation with the 2D routines of the UI pass, each through its
    /// object's world matrix. They come after every opaque mesh so that their alpha blends over the floor they lie on,
    /// with the depth test on (a character standing on a pad hides that part of its ring) and depth writes off (their
    /// own overlapping shapes, and other transparent decals, blend in draw order instead of cutting each other out).
    /// </summary>
    void DrawOrientedCanvases(RenderRegistry registry, Camera cam)
    {
        var canvases = registry.GetCanvasesInDrawOrder();
        bool any = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.keepsOrientation || canvas.isNested || !canvas.isVisible || !cam.DrawsLayer(canvas.sceneObject.layer)) continue;
            if (!any)
            {
                // Raylib batches 2D shapes and draws them with whatever state holds when the batch is flushed: flush the
                // meshes' work first, and again below before the state goes back.
                Rlgl.DrawRenderBatchActive();
                // The flip from the drawing plane's +Y down to the canvas's +Y up turns the shapes' winding round; and a
                // decal should show from either side anyway.
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                _snapToPixels = false;
                any = true;
            }
            Rlgl.PushMatrix();
            var m = OrientedCanvasMatrix(canvas, cam);
            Rlgl.MultMatrixf(&m.M11);
            DrawCanvas(canvas);
            Rlgl.PopMatrix();
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        _snapToPixels = true;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Drawing-plane point (x, y, +Y down, canvas units) to world: scaled to world units with Y flipped to the
    /// canvas's +Y up, then the object's own matrix, then the small lift towards the camera.
    /// </summary>
    static Matrix4x4 OrientedCanvasMatrix(Canvas canvas, Camera cam)
    {
        float w = canvas.worldUnitsPerCanvasUnit;
        // Z is scaled to nothing: Raylib gives every 2D shape a slightly different depth of its own (to layer them
        // without a depth buffer), which in the world would push shapes off the canvas's plane.
        var m = Matrix4x4.CreateScale(w, -w, 0f) * canvas.transform.localToWorldMatrix;
        var lift = -cam.transform.forward * OrientedCanvasLift;
        m.M41 += lift.X;
        m.M42 += lift.Y;
        m.M43 += lift.Z;
        // System.Numerics keeps a row-vector matrix row by row, which is exactly the column-major array rlgl reads.
        return m;
    }

    Batch BatchOf(EngineMesh mesh)
    {
        if (_batches.TryGetValue(mesh.id, out var batch)) return batch;
        batch = new Batch { gpu = Upload(mesh), meshTranslucent = mesh.isTranslucent };
        _batches.Add(mesh.id, batch);
        _stats.uploadedMeshes++;
        return batch;
    }

    static RMesh Upload(EngineMesh mesh)
    {
        int n = mesh.vertexCount;
        var gpu = new RMesh { VertexCount = n, TriangleCount = mesh.triangleCount };
        gpu.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        gpu.Colors = (byte*)MemAlloc((uint)(n * 4));
        gpu.Indices = (ushort*)MemAlloc((uint)(mesh.indices.Length * sizeof(ushort)));
        var pos = mesh.positions;
        var nor = mesh.normals;
        var col = mesh.colors;
        for (int i = 0; i < n; i++)
        {
            gpu.Vertices[i * 3] = pos[i].X;
            gpu.Vertices[i * 3 + 1] = pos[i].Y;
            gpu.Vertices[i * 3 + 2] = pos[i].Z;
            gpu.Normals[i * 3] = nor[i].X;
            gpu.Normals[i * 3 + 1] = nor[i].Y;
            gpu.Normals[i * 3 + 2] = nor[i].Z;
            gpu.TexCoords[i * 2] = 0f;
            gpu.TexCoords[i * 2 + 1] = 0f;
            var (r, g, b, a) = mesh.hasColors ? col[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            gpu.Colors[i * 4] = r;
            gpu.Colors[i * 4 + 1] = g;
            gpu.Colors[i * 4 + 2] = b;
            gpu.Colors[i * 4 + 3] = a;
        }
        var idx = mesh.indices;
        for (int i = 0; i < idx.Length; i++) gpu.Indices[i] = idx[i];
        UploadMesh(ref gpu, false);
        // The GPU holds the data now; nothing reads the CPU copies again (no animation, no picking against them).
        MemFree(gpu.Vertices); gpu.Vertices = null;
        MemFree(gpu.Normals); gpu.Normals = null;
        MemFree(gpu.TexCoords); gpu.TexCoords = null;
        MemFree(gpu.Colors); gpu.Colors = null;
        MemFree(gpu.Indices); gpu.Indices = null;
        return gpu;
    }

    static RColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values) UnloadMesh(batch.gpu);
        _batches.Clear();
        foreach (var tex in _sprites.Values)
            if (tex.HasValue) UnloadTexture(tex.Value);
        _sprites.Clear();
        foreach (var picture in _iconPictures.Values) UnloadRenderTexture(picture.target);
        _iconPictures.Clear();
        DisposeTargets();
        _font.Dispose();
        DisposeUi();
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
        // The default materials own nothing but their map array, which the closing window's process frees; the shaders
        // are unloaded here rather than through the materials so that each is unloaded once.
        UnloadShader(_singleShader);
        UnloadShader(_instancedShader);
    }
}

using Raylib_cs;
using Toyworks.Engine.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Toyworks.Engine.Raylib;

/// <summary>
/// Cameras that draw into a <see cref="RenderTexture"/> (previews) and the raw images that show those textures.
/// Each created render texture gets one GPU render target, made the first frame it is drawn into and freed the first
/// frame after it is released (or re-made when its size differs). The previews are drawn before the frame begins,
/// like the icon pictures, each with the same mesh pass as the screen's cameras, so they look like the factory.
/// </summary>
sealed unsafe partial class RaylibRenderer
{
    readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(4);
    readonly List<RenderTexture> _releasedTargets = new(4);
    readonly List<Camera> _targetCameras = new(4);

    /// <summary>
    /// Draws every enabled camera of <paramref name="world"/> that has a created <see cref="Camera.targetTexture"/>
    /// into that texture, and frees the targets of textures released since the last call. Call it before the frame's
    /// drawing begins, as <see cref="PrepareIcons"/>.
    /// </summary>
    public void PrepareRenderTargets(World world)
    {
        foreach (var pair in _targets)
            if (!pair.Key.isCreated) _releasedTargets.Add(pair.Key);
        for (int i = 0; i < _releasedTargets.Count; i++)
        {
            UnloadRenderTexture(_targets[_releasedTargets[i]]);
            _targets.Remove(_releasedTargets[i]);
        }
        _releasedTargets.Clear();

        var registry = world.renderRegistry;
        if (registry.renderTextures.Count == 0) return;
        registry.GetCamerasByDepth(_targetCameras);
        bool lit = false;
        for (int i = 0; i < _targetCameras.Count; i++)
        {
            var cam = _targetCameras[i];
            var texture = cam.targetTexture;
            if (texture == null || !texture.isCreated) continue;
            if (!lit)
            {
                SetLight(registry.mainLight);
                lit = true;
            }
            var target = TargetOf(texture);
            BeginTextureMode(target);
            DrawCamera(registry, cam, texture.width, texture.height);
            EndTextureMode();
        }
        _targetCameras.Clear();
    }

    RenderTexture2D TargetOf(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target)
            && target.Texture.Width == texture.width && target.Texture.Height == texture.height) return target;
        if (_targets.ContainsKey(texture)) UnloadRenderTexture(target);
        target = LoadRenderTexture(texture.width, texture.height);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[texture] = target;
        return target;
    }

    /// <summary>The picture of a raw image's texture, when the texture is created and has been drawn into.</summary>
    void DrawRawImage(Toyworks.Engine.UI.RawImage image, RColor tint)
    {
        var texture = image.texture;
        if (texture == null || !texture.isCreated || !_targets.TryGetValue(texture, out var target)) return;
        var box = image.screenRect;
        if (box.width <= 0f || box.height <= 0f) return;
        DrawPicture(target.Texture, bottomUp: true, box, box, tint);
    }

    void DisposeTargets()
    {
        foreach (var target in _targets.Values) UnloadRenderTexture(target);
        _targets.Clear();
    }
}

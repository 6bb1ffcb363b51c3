using Raylib_cs;
using Toyworks.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Toyworks.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Image = Toyworks.Engine.UI.Image;
using Text = Toyworks.Engine.UI.Text;

namespace Toyworks.Engine.Raylib;

/// <summary>
/// The UI pass. Every canvas is drawn through one shader with the font atlas bound: flat shapes (boxes, rounded
/// panels, ellipses, bars, rings) sample the atlas's solid block, text samples its distance-field glyphs, so a
/// canvas of panels and labels is one batch and usually one draw call. A picture (an icon, a sprite) binds its own
/// texture, which starts a new call within the same batch; a change of mask flushes the batch and sets the scissor.
/// <para>The shader reads a mode from the texture coordinate: u lies in [2m, 2m + 1] for mode m, so the modes need
/// no extra vertex data. Mode 0 is the glyph's fill (edge at the field's middle), modes 1..200 an outline that much
/// further out, <see cref="PlainMode"/> an ordinary picture, tinted.</para>
/// </summary>
sealed unsafe partial class RaylibRenderer
{
    const int PlainMode = 255;

    /// <summary>Outline modes per base pixel of outline: the field spans 2 × spread pixels over 0..1, the modes 0..200 over 0..0.5.</summary>
    const float OutlineModesPerPixel = 400f / (2f * RaylibFont.Spread);

    const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float mode = floor(fragTexCoord.x * 0.5);
            vec2 uv = vec2(fragTexCoord.x - mode * 2.0, fragTexCoord.y);
            vec4 t = texture(texture0, uv);
            if (mode > 250.0)
            {
                finalColor = t * fragColor * colDiffuse;
                return;
            }
            float edge = 0.5 - mode * 0.0025;
            float d = t.r;
            float w = max(fwidth(d) * 0.75, 0.0001);
            float a = smoothstep(edge - w, edge + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    Shader _uiShader;
    bool _uiShaderLoaded;
    bool _uiShaderFailed;
    bool _clipping;
    Rect _clip;
    uint _boundTexture;
    Button? _focusedButton;

    void EnsureUiShader()
    {
        if (_uiShaderLoaded || _uiShaderFailed) return;
        _uiShader = LoadShaderFromMemory(null, UiFragment);
        if (!IsShaderValid(_uiShader) || _uiShader.Id == Rlgl.GetShaderIdDefault())
        {
            _uiShaderFailed = true;
            _log.Error("The UI shader did not compile; the interface will not draw. Does the GPU offer OpenGL 3.3?");
            return;
        }
        _uiShaderLoaded = true;
    }

    void DisposeUi()
    {
        if (_uiShaderLoaded) UnloadShader(_uiShader);
        _uiShaderLoaded = false;
    }

    /// <summary>Draws the canvases over what is on the target: world canvases first (far ones first), then screen canvases by sorting order.</summary>
    public void DrawUi(World world, int width, int height)
    {
        var size = new Vector2(width, height);
        _icons = world.icons;
        var registry = world.renderRegistry;
        _focusedButton = registry.eventSystem?.focused;
        var canvases = registry.GetCanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isNested && !c.keepsOrientation) c.Layout(size);
        }
        // World labels: a few dozen at most; an insertion pass by depth keeps nearer labels on top without sorting lists.
        float lastDepth = float.PositiveInfinity;
        while (true)
        {
            Canvas? next = null;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.renderMode != CanvasRenderMode.WorldSpace || c.keepsOrientation || c.isNested || !c.isVisible) continue;
                if (c.viewDepth < lastDepth && (next == null || c.viewDepth > next.viewDepth)) next = c;
            }
            if (next == null) break;
            DrawCanvas(next);
            lastDepth = next.viewDepth;
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.renderMode == CanvasRenderMode.ScreenSpaceOverlay && !c.isNested && c.isVisible) DrawCanvas(c);
        }
    }

    void DrawCanvas(Canvas canvas)
    {
        EnsureUiShader();
        if (!_uiShaderLoaded) return;
        BeginShaderMode(_uiShader);
        _stats.uiDrawCalls++;
        _boundTexture = 0;
        _clipping = false;
        var list = canvas.drawList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var color = g.drawColor;
            if (color.a <= 0.001f) continue;
            // Masks only exist on the screen; a canvas lying in the world has none worth a scissor.
            if (_snapToPixels) SetClip(g);
            if (g.isClipped && !g.screenRect.Overlaps(g.clipRect)) continue;
            _stats.uiGraphics++;
            if (g is Image image) DrawImage(canvas, image, color);
            else if (g is Text text) DrawText(text, color);
            else if (g is RawImage raw) DrawRawImage(raw, ToRaylib(color));
            else if (g is LineGraph graph) DrawLineGraph(canvas, graph, ToRaylib(color));
        }
        if (_clipping)
        {
            Rlgl.DrawRenderBatchActive();
            EndScissorMode();
            _clipping = false;
            _boundTexture = 0;
        }
        var focused = _focusedButton;
        if (focused != null && focused.targetGraphic is { } fg && ReferenceEquals(fg.canvas, canvas) && _snapToPixels) DrawFocusRing(fg);
        Rlgl.SetTexture(0);
        EndShaderMode();
    }

    void SetClip(Graphic g)
    {
        if (g.isClipped == _clipping && (!_clipping || g.clipRect == _clip)) return;
        Rlgl.DrawRenderBatchActive();
        // A flushed batch starts again on Raylib's default texture.
        _boundTexture = 0;
        _stats.uiDrawCalls++;
        if (_clipping) EndScissorMode();
        _clipping = g.isClipped;
        _clip = g.clipRect;
        if (_clipping)
        {
            var r = g.clipRect;
            int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
            int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
            BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    void Bind(uint textureId)
    {
        if (_boundTexture == textureId) return;
        if (_boundTexture != 0) _stats.uiDrawCalls++;
        _boundTexture = textureId;
        Rlgl.SetTexture(textureId);
    }

    // ---- geometry: everything is quads, so one draw mode serves shapes, glyphs and pictures -----------------------

    void BeginQuads(int quads)
    {
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    static void Vertex(float x, float y, float u, float v, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>One flat quad (a triangle when two corners coincide), sampling the atlas's solid block.</summary>
    void SolidQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col)
    {
        var uv = _font.solidUv;
        Vertex(a.X, a.Y, uv.X, uv.Y, col);
        Vertex(b.X, b.Y, uv.X, uv.Y, col);
        Vertex(c.X, c.Y, uv.X, uv.Y, col);
        Vertex(d.X, d.Y, uv.X, uv.Y, col);
    }

    void SolidRect(Rect r, RColor col)
    {
        BindFontAtlas();
        BeginQuads(1);
        // Counter-clockwise on screen (+Y down), as Raylib's own quads.
        SolidQuad(new Vector2(r.x, r.y), new Vector2(r.x, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.y), col);
        Rlgl.End();
    }

    void BindFontAtlas() => Bind(_font.texture.Id);

    static int ArcSegments(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.5f), 3, 16);

    /// <summary>Point <paramref name="k"/> of <paramref name="n"/> + 1 on the arc of corner <paramref name="corner"/> (0 top-left, clockwise on screen).</summary>
    static Vector2 CornerPoint(Rect r, float radius, int corner, int k, int n)
    {
        float cx = corner is 0 or 3 ? r.x + radius : r.xMax - radius;
        float cy = corner is 0 or 1 ? r.y + radius : r.yMax - radius;
        float angle = MathF.PI * (1f + 0.5f * corner) + 0.5f * MathF.PI * k / n;
        return new Vector2(cx + MathF.Cos(angle) * radius, cy + MathF.Sin(angle) * radius);
    }

    void RoundedRect(Rect r, float radius, RColor col)
    {
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (radius < 0.5f)
        {
            SolidRect(r, col);
            return;
        }
        int n = ArcSegments(radius);
        var centre = r.center;
        BindFontAtlas();
        BeginQuads(4 * (n + 1));
        var prev = CornerPoint(r, radius, 3, n, n);
        for (int corner = 0; corner < 4; corner++)
            for (int k = 0; k <= n; k++)
            {
                var p = CornerPoint(r, radius, corner, k, n);
                // Fan from the centre; the screen's +Y is down, so going clockwise on screen means the reverse for Raylib's winding.
                SolidQuad(centre, p, prev, prev, col);
                prev = p;
            }
        Rlgl.End();
    }

    /// <summary>A band of <paramref name="thickness"/> pixels round the outside of a rounded box: the focus ring.</summary>
    void RoundedOutline(Rect r, float radius, float thickness, RColor col)
    {
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
        int n = ArcSegments(radius + thickness);
        var outer = new Rect(r.x - thickness, r.y - thickness, r.width + 2f * thickness, r.height + 2f * thickness);
        BindFontAtlas();
        BeginQuads(4 * (n + 1));
        var prevIn = CornerPoint(r, radius, 3, n, n);
        var prevOut = CornerPoint(outer, radius + thickness, 3, n, n);
        for (int corner = 0; corner < 4; corner++)
            for (int k = 0; k <= n; k++)
            {
                var pin = CornerPoint(r, radius, corner, k, n);
                var pout = CornerPoint(outer, radius + thickness, corner, k, n);
                SolidQuad(prevIn, pin, pout, prevOut, col);
                prevIn = pin;
                prevOut = pout;
            }
        Rlgl.End();
    }

    void Ellipse(Rect r, RColor col)
    {
        var c = r.center;
        float rx = r.width * 0.5f, ry = r.height * 0.5f;
        int n = Math.Clamp((int)(MathF.Max(rx, ry) * 0.6f), 12, 64);
        BindFontAtlas();
        BeginQuads(n);
        var prev = new Vector2(c.X + rx, c.Y);
        for (int k = 1; k <= n; k++)
        {
            float a = 2f * MathF.PI * k / n;
            var p = new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry);
            SolidQuad(c, p, prev, prev, col);
            prev = p;
        }
        Rlgl.End();
    }

    /// <summary>A pie or ring from <paramref name="startDeg"/> to <paramref name="endDeg"/>, clockwise on screen from three o'clock.</summary>
    void Sector(Vector2 c, float inner, float outer, float startDeg, float endDeg, RColor col)
    {
        float span = endDeg - startDeg;
        int n = Math.Clamp((int)(MathF.Abs(span) / 6f), 2, 64);
        BindFontAtlas();
        BeginQuads(n);
        float a0 = startDeg * MathF.PI / 180f;
        var o0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
        var i0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * inner;
        for (int k = 1; k <= n; k++)
        {
            float a = (startDeg + span * k / n) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var o1 = c + dir * outer;
            var i1 = c + dir * inner;
            SolidQuad(i1, o1, o0, i0, col);
            o0 = o1;
            i0 = i1;
        }
        Rlgl.End();
    }

    /// <summary>The part of <paramref name="src"/> (texture pixels) over <paramref name="dst"/> (screen), in the plain mode.</summary>
    void TexturedQuad(Texture2D texture, Rect src, Rect dst, RColor tint)
    {
        Bind(texture.Id);
        float iw = 1f / texture.Width, ih = 1f / texture.Height;
        float u0 = src.x * iw + 2f * PlainMode, u1 = src.xMax * iw + 2f * PlainMode;
        float v0 = src.y * ih, v1 = src.yMax * ih;
        BeginQuads(1);
        Vertex(dst.x, dst.y, u0, v0, tint);
        Vertex(dst.x, dst.yMax, u0, v1, tint);
        Vertex(dst.xMax, dst.yMax, u1, v1, tint);
        Vertex(dst.xMax, dst.y, u1, v0, tint);
        Rlgl.End();
    }

    // ---- widgets ----------------------------------------------------------------------------------------------------

    /// <summary>Each segment a quad of the line's width around it, with a square joint at every inner point.</summary>
    void DrawLineGraph(Canvas canvas, LineGraph graph, RColor col)
    {
        int n = graph.count;
        if (n < 2) return;
        float half = MathF.Max(0.5f, graph.lineWidth * graph.pixelScale * 0.5f);
        BindFontAtlas();
        BeginQuads(2 * n);
        var box = graph.canvasRect;
        var a = canvas.CanvasToScreen(graph.PointIn(box, 0));
        for (int i = 1; i < n; i++)
        {
            var b = canvas.CanvasToScreen(graph.PointIn(box, i));
            var d = b - a;
            float length = d.Length();
            if (length > 1e-3f)
            {
                var side = new Vector2(-d.Y, d.X) * (half / length);
                SolidQuad(a - side, a + side, b + side, b - side, col);
            }
            if (i < n - 1) SolidQuad(new Vector2(b.X - half, b.Y - half), new Vector2(b.X - half, b.Y + half), new Vector2(b.X + half, b.Y + half), new Vector2(b.X + half, b.Y - half), col);
            a = b;
        }
        Rlgl.End();
    }

    void DrawImage(Canvas canvas, Image image, EngineColor color)
    {
        var rc = ToRaylib(color);
        var box = image.screenRect;
        if (image.fillMethod == ImageFillMethod.Radial360)
        {
            float fill = image.fillAmount;
            if (fill <= 0f) return;
            var center = new Vector2(box.x + box.width * 0.5f, box.y + box.height * 0.5f);
            float outer = MathF.Min(box.width, box.height) * 0.5f;
            // Angles run clockwise on screen from three o'clock; the fill starts at twelve.
            float start = -90f, end = -90f + 360f * fill;
            if (!image.fillClockwise) (start, end) = (-90f - 360f * fill, -90f);
            float inner = image.ringThickness > 0f ? MathF.Max(0f, outer - image.ringThickness * image.pixelScale) : 0f;
            Sector(center, inner, outer, start, end, rc);
            return;
        }

        var filled = canvas.CanvasToScreen(image.GetFilledRect(image.canvasRect));
        if (filled.width <= 0f || filled.height <= 0f) return;
        if (image.sprite != null)
        {
            if (TryGetIconPicture(image.sprite, out var picture))
            {
                DrawPicture(picture, bottomUp: true, box, filled, rc);
                return;
            }
            if (TryGetSprite(image.sprite, out var tex))
            {
                if (image.sliced && image.fillMethod == ImageFillMethod.None) DrawSliced(tex, image, box, rc);
                else DrawPicture(tex, bottomUp: false, box, filled, rc);
                return;
            }
        }
        if (image.ellipse)
        {
            Ellipse(box, rc);
            return;
        }
        float radius = image.cornerRadius * image.pixelScale;
        if (radius > 0.5f && MathF.Min(filled.width, filled.height) > 1f) RoundedRect(filled, radius, rc);
        else SolidRect(filled, rc);
    }

    /// <summary>The part of <paramref name="texture"/> under the filled part of a bar, stretched over it.</summary>
    void DrawPicture(Texture2D texture, bool bottomUp, Rect box, Rect filled, RColor tint)
    {
        float u = box.width > 0 ? (filled.x - box.x) / box.width : 0f;
        float v = box.height > 0 ? (filled.y - box.y) / box.height : 0f;
        float w = box.width > 0 ? filled.width / box.width : 1f;
        float h = box.height > 0 ? filled.height / box.height : 1f;
        // Render textures are stored bottom-up: the picture's top band lies at the texture's far end, read backwards.
        var src = bottomUp
            ? new Rect(u * texture.Width, (1f - v) * texture.Height, w * texture.Width, -h * texture.Height)
            : new Rect(u * texture.Width, v * texture.Height, w * texture.Width, h * texture.Height);
        TexturedQuad(texture, src, filled, tint);
    }

    /// <summary>Nine pieces: the border's corners keep their size (in picture pixels × the image's slice scale), edges and middle stretch.</summary>
    void DrawSliced(Texture2D texture, Image image, Rect box, RColor tint)
    {
        var b = image.sliceBorder; // left, bottom, right, top in picture pixels
        float s = image.slicePixelScale * image.pixelScale;
        float l = b.X * s, r = b.Z * s, t = b.W * s, bo = b.Y * s;
        // A box smaller than its border squeezes the border evenly rather than turning it inside out.
        float fx = l + r > box.width && l + r > 0 ? box.width / (l + r) : 1f;
        float fy = t + bo > box.height && t + bo > 0 ? box.height / (t + bo) : 1f;
        l *= fx; r *= fx; t *= fy; bo *= fy;
        Span<float> xs = stackalloc float[] { box.x, box.x + l, box.xMax - r, box.xMax };
        Span<float> ys = stackalloc float[] { box.y, box.y + t, box.yMax - bo, box.yMax };
        Span<float> us = stackalloc float[] { 0f, b.X, texture.Width - b.Z, texture.Width };
        Span<float> vs = stackalloc float[] { 0f, b.W, texture.Height - b.Y, texture.Height };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var dst = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (dst.width <= 0f || dst.height <= 0f) continue;
                TexturedQuad(texture, new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), dst, tint);
            }
    }

    void DrawFocusRing(Graphic g)
    {
        var box = g.screenRect;
        float radius = g is Image img ? (img.ellipse ? MathF.Min(box.width, box.height) * 0.5f : img.cornerRadius * img.pixelScale) : 0f;
        float thickness = MathF.Max(2f, 5f * g.pixelScale);
        float gap = MathF.Max(1f, 3f * g.pixelScale);
        var ring = new Rect(box.x - gap, box.y - gap, box.width + 2f * gap, box.height + 2f * gap);
        RoundedOutline(ring, radius + gap, thickness, new RColor(255, 255, 255, 235));
        RoundedOutline(new Rect(ring.x - thickness, ring.y - thickness, ring.width + 2f * thickness, ring.height + 2f * thickness),
            radius + gap + thickness, MathF.Max(1f, thickness * 0.4f), new RColor(40, 110, 230, 235));
    }

    /// <summary>
    /// The picture of the icon of that name in the world being drawn, when it is registered there and has been
    /// pictured; a name of another world's icon, or one registered after this frame's <see cref="PrepareIcons"/>,
    /// is not found here.
    /// </summary>
    bool TryGetIconPicture(string name, out Texture2D texture)
    {
        if (_icons != null && _icons.TryGet(name, out var icon)
            && _iconPictures.TryGetValue(name, out var picture) && ReferenceEquals(picture.icon, icon))
        {
            texture = picture.target.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    bool TryGetSprite(string name, out Texture2D texture)
    {
        if (!_sprites.TryGetValue(name, out var cached))
        {
            var path = ContentFiles.Find(Path.Combine("sprites", name + ".png"));
            if (path == null)
            {
                _log.Warning($"No picture named '{name}' under content/sprites; drawing its image as a flat shape.");
                cached = null;
            }
            else
            {
                var tex = LoadTexture(path);
                SetTextureFilter(tex, TextureFilter.Bilinear);
                cached = tex;
            }
            _sprites[name] = cached;
        }
        texture = cached ?? default;
        return cached.HasValue;
    }

    void DrawText(Text text, EngineColor color)
    {
        var layout = text.GetLayout(_font);
        if (layout.codepointCount == 0) return;
        float scale = text.pixelScale;
        float size = layout.fontSize * scale;
        if (size < 1f) return;
        var box = text.screenRect;
        var align = TextLayout.AlignmentFactors(text.alignment);
        float lineH = layout.lineHeight * scale;
        float top = box.y + (box.height - layout.height * scale) * align.Y + (lineH - size) * 0.5f;
        var rc = ToRaylib(color);
        bool outline = text.outline && text.outlineWidth > 0f;
        float glyphScale = size / _font.basePixels;
        float outlinePixels = outline ? text.outlineWidth * scale : 0f;
        if (outline && _snapToPixels) outlinePixels = MathF.Max(1f, outlinePixels);
        var oc = outline ? ToRaylib(text.outlineColor.WithAlpha(text.outlineColor.a * color.a)) : default;

        // The outline first, under every glyph of the label, so that a thick outline never covers a neighbour's fill.
        if (outline) DrawGlyphRun(layout, box, align, top, lineH, scale, glyphScale, oc, outlinePixels);
        DrawGlyphRun(layout, box, align, top, lineH, scale, glyphScale, rc, 0f);
    }

    void DrawGlyphRun(TextLayout layout, Rect box, Vector2 align, float top, float lineH, float scale, float glyphScale, RColor col, float outlinePixels)
    {
        var cps = layout.codepoints;
        var xs = layout.glyphX;
        var lines = layout.lines;
        var texture = _font.texture;
        Bind(texture.Id);
        float iw = 1f / _font.atlasWidth, ih = 1f / _font.atlasHeight;
        bool sdf = !_font.isFallback;
        float mode = 0f;
        if (outlinePixels > 0f && sdf)
        {
            // Outline thickness in the atlas's pixels, within the field's reach.
            float basePx = outlinePixels / glyphScale;
            mode = MathF.Min(200f, MathF.Round(basePx * OutlineModesPerPixel));
        }
        else if (!sdf) mode = PlainMode;
        float uOffset = 2f * mode;
        for (int l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            float x0 = box.x + (box.width - line.width * scale) * align.X;
            float y = top + l * lineH;
            if (_snapToPixels) y = MathF.Round(y);
            int end = line.start + line.count;
            BeginQuads(line.count * (sdf || outlinePixels <= 0f ? 1 : 4));
            for (int i = line.start; i < end; i++)
            {
                int cp = cps[i];
                if (cp == ' ' || cp == '\n') continue;
                var g = _font.GetGlyph(cp);
                if (g.empty) continue;
                float x = x0 + xs[i] * scale;
                if (_snapToPixels) x = MathF.Round(x);
                var dst = new Rect(x + g.offsetX * glyphScale, y + g.offsetY * glyphScale, g.w * glyphScale, g.h * glyphScale);
                float u0 = g.x * iw + uOffset, u1 = (g.x + g.w) * iw + uOffset, v0 = g.y * ih, v1 = (g.y + g.h) * ih;
                if (!sdf && outlinePixels > 0f)
                {
                    // The built-in bitmap font has no distance field: four offset copies make its outline.
                    for (int k = 0; k < 4; k++)
                    {
                        float ox = k == 0 ? -outlinePixels : k == 1 ? outlinePixels : 0f;
                        float oy = k == 2 ? -outlinePixels : k == 3 ? outlinePixels : 0f;
                        GlyphQuad(new Rect(dst.x + ox, dst.y + oy, dst.width, dst.height), u0, u1, v0, v1, col);
                    }
                }
                else GlyphQuad(dst, u0, u1, v0, v1, col);
            }
            Rlgl.End();
        }
    }

    static void GlyphQuad(Rect dst, float u0, float u1, float v0, float v1, RColor col)
    {
        Vertex(dst.x, dst.y, u0, v0, col);
        Vertex(dst.x, dst.yMax, u0, v1, col);
        Vertex(dst.xMax, dst.yMax, u1, v1, col);
        Vertex(dst.xMax, dst.y, u1, v0, col);
    }
}

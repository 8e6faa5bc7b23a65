using System.Numerics;
using QuietHalls.Platform.Raylib.Rendering;
using QuietHalls.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = QuietHalls.Platform.Color;
using Font = QuietHalls.Platform.UI.Font;
using Image = QuietHalls.Platform.UI.Image;
using RlColor = Raylib_cs.Color;
using Texture2D = QuietHalls.Platform.Texture2D;

namespace QuietHalls.Platform.Raylib.UI;

/// <summary>
/// Draws the engine's canvases over the 3D view. Call <see cref="Draw"/> once per frame between
/// BeginDrawing and EndDrawing, after the 3D pass (outside any camera mode). Fonts are loaded with
/// glyph atlases (<see cref="GlyphAtlas"/>) holding just the characters that labels have shown
/// so far or that <see cref="Preload"/> named; a new character
/// rebuilds its font's atlas before the frame draws, so a language switch costs one rebuild per
/// font. A new scene starts the atlases afresh from what its labels show, so the glyphs of
/// languages and scenes left behind do not stay in memory. Needs an open raylib window.
/// </summary>
public sealed class RaylibUiRenderer : IDisposable
{
    /// <summary>Pixel height the glyph atlases are rendered at; larger text is scaled up from it.</summary>
    public const int AtlasFontSize = 64;

    private sealed class LoadedFont
    {
        public Raylib_cs.Font font;
        public bool loaded;
        public readonly HashSet<int> codepoints = new(Enumerable.Range(32, 95));
        public bool dirty = true;
        public bool failed;
    }

    private readonly Engine _engine;
    private readonly GpuResources? _gpu;
    private readonly Dictionary<string, LoadedFont> _fonts = new();
    private readonly Dictionary<Texture2D, (Raylib_cs.Texture2D tex, int version)> _textures = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();
    private Raylib_cs.Texture2D _white;
    private float _screenH;
    // Which build of the atlases labels' glyphs were noted in; a new scene starts a new one.
    private int _atlasBuild = 1;
    private object? _scene;

    /// <summary>A renderer for an engine's canvases. With the backend's GPU resources, sprites
    /// share the 3D pass's textures; without, the renderer uploads its own.</summary>
    public RaylibUiRenderer(Engine engine, GpuResources? gpu = null)
    {
        _engine = engine;
        _gpu = gpu;
    }

    /// <summary>Bytes of glyph atlases now held (width × height × 4 per font).</summary>
    public long AtlasBytes => _fonts.Values.Where(f => f.loaded).Sum(f => (long)f.font.Texture.Width * f.font.Texture.Height * 2);

    /// <summary>Adds the characters of a text to the atlases of a font's faces ahead of drawing
    /// (the whole language table at a language change), so the first frames that show new
    /// texts do not rebuild atlases one after another.</summary>
    public void Preload(Font font, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (char.IsSurrogatePair(text, i)) i++;
            if (cp < 0x20) continue;
            var face = font.FaceFor(cp);
            if (face < 0) continue;
            var lf = FontFor(font.Faces[face].path);
            if (lf.codepoints.Add(cp)) lf.dirty = true;
        }
    }

    /// <summary>Draws every enabled canvas in sort order. Also tells the UI the window size.</summary>
    public void Draw()
    {
        var ui = _engine.Module<UiSystem>();
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        ui.screenSize = new Vector2(w, h);
        _screenH = h;
        if (_white.Id == 0)
        {
            var img = RL.GenImageColor(1, 1, new RlColor(255, 255, 255, 255));
            _white = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
        }
        if (!ReferenceEquals(_scene, _engine.ActiveScene))
        {
            if (_scene != null) ForgetGlyphs();
            _scene = _engine.ActiveScene;
        }
        var canvases = _canvases;
        canvases.Clear();
        var all = ui.Canvases;
        for (var i = 0; i < all.Count; i++) if (all[i].isRootCanvas) canvases.Add(all[i]);

        // Glyphs first: every character about to be drawn must be in its font's atlas.
        foreach (var c in canvases)
        {
            _graphics.Clear();
            UiSystem.CollectGraphics(c, _graphics);
            foreach (var g in _graphics) if (g is TextLabel t) NoteGlyphs(t);
        }
        PrepareGlyphs();


        Rlgl.DisableBackfaceCulling();
        foreach (var c in canvases)
        {
            _graphics.Clear();
            UiSystem.CollectGraphics(c, _graphics);
            foreach (var g in _graphics)
            {
                try
                {
                    switch (g)
                    {
                        case Image img: DrawImage(img); break;
                        case TextLabel t: DrawLabel(t); break;
                        case ColorPicker p: DrawPicker(p); break;
                    }
                }
                catch (Exception e) { Log.Exception(e, $"Drawing {g.GetType().Name} on {g.sceneObject.name}"); }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private Rectangle ToRaylib(Rect r) => new(r.x, _screenH - r.yMax, r.width, r.height);

    /// <summary>A rectangle placed by its centre (for drawing turned about it).</summary>
    private Rectangle Centred(Rect r) => new(r.x + r.width * 0.5f, _screenH - (r.y + r.height * 0.5f), r.width, r.height);

    /// <summary>The object's turn about z in degrees, counter-clockwise on the screen; 0 when upright.</summary>
    private static float ScreenTurn(UiRect rect)
    {
        var z = rect.transform.eulerAngles.Z;
        if (z > 180f) z -= 360f;
        return MathF.Abs(z) < 0.01f ? 0f : z;
    }

    private static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    // ---- text ----

    private void NoteGlyphs(TextLabel t)
    {
        var layout = t.GetLayout();
        if (layout.glyphsPreparedFor == _atlasBuild) return;
        var faces = layout.font.Faces;
        foreach (var g in layout.glyphs)
        {
            if (g.face >= faces.Count) continue;
            var lf = FontFor(faces[g.face].path);
            if (lf.codepoints.Add(g.codepoint)) lf.dirty = true;
        }
        // The atlases are rebuilt right after this pass, before anything is drawn.
        layout.glyphsPreparedFor = _atlasBuild;
    }

    /// <summary>Drops every glyph atlas: the labels drawn from now on build them again with just
    /// the characters they show (a scene change, where the last scene's texts go).</summary>
    public void ForgetGlyphs()
    {
        foreach (var lf in _fonts.Values) if (lf.loaded) RL.UnloadFont(lf.font);
        _fonts.Clear();
        _atlasBuild++;
    }

    /// <summary>Rebuilds the atlases that lack characters noted since the last build.</summary>
    public void PrepareGlyphs()
    {
        foreach (var (path, lf) in _fonts) if (lf.dirty) Reload(path, lf);
    }

    /// <summary>Atlas bytes by font file, for reports.</summary>
    public IEnumerable<(string file, int glyphs, int size, long bytes)> AtlasReport() =>
        _fonts.Where(f => f.Value.loaded).Select(f => (Path.GetFileName(f.Key), f.Value.font.GlyphCount, f.Value.font.BaseSize,
            (long)f.Value.font.Texture.Width * f.Value.font.Texture.Height * 2));

    private LoadedFont FontFor(string assetPath)
    {
        // Faces name their file by the full path they were read from; key atlases by it too.
        if (!_fonts.TryGetValue(assetPath, out var lf)) _fonts[assetPath] = lf = new LoadedFont();
        return lf;
    }

    private void Reload(string path, LoadedFont lf)
    {
        lf.dirty = false;
        if (lf.failed) return;
        if (lf.loaded) RL.UnloadFont(lf.font);
        var cps = lf.codepoints.ToArray();
        lf.font = GlyphAtlas.Load(path, GlyphAtlas.SizeFor(cps.Length, AtlasFontSize), cps);
        lf.loaded = lf.font.GlyphCount > 0 && lf.font.Texture.Id != 0;
        if (!lf.loaded)
        {
            lf.failed = true;
            Log.Error($"Font {path} could not be loaded for drawing; its text is not shown");
            return;
        }
        RL.SetTextureFilter(lf.font.Texture, TextureFilter.Bilinear);
    }

    private void DrawLabel(TextLabel t)
    {
        var layout = t.GetLayout();
        if (layout.glyphs.Count == 0 && layout.strikes.Count == 0) return;
        var rect = t.rectTransform;
        var sr = rect.screenRect;
        var scale = rect.lossyScale;
        var origin = new Vector2(sr.x, _screenH - sr.yMax);
        var baseColor = t.DrawColor;
        var faces = layout.font.Faces;
        var size = layout.fontSize * scale.Y;
        if (t.backingColor.a > 0f && layout.InkBox() is { } ink)
        {
            var pad = t.backingPadding * scale.X;
            var box = new Rectangle(origin.X + ink.min.X * scale.X - pad, origin.Y + ink.min.Y * scale.Y - pad * 0.6f,
                (ink.max.X - ink.min.X) * scale.X + 2 * pad, (ink.max.Y - ink.min.Y) * scale.Y + 1.2f * pad);
            var plate = t.backingColor;
            RL.DrawRectangleRounded(box, 0.35f, 8, ToRl(new Color(plate.r, plate.g, plate.b, plate.a * baseColor.a)));
        }
        var visible = t.maxVisibleCharacters < 0 ? int.MaxValue : t.maxVisibleCharacters;
        var drawn = 0;
        foreach (var g in layout.glyphs)
        {
            if (drawn++ >= visible) break;
            if (g.face >= faces.Count) continue;
            var lf = FontFor(faces[g.face].path);
            if (!lf.loaded) continue;
            var col = g.color is { } c ? new Color(c.r, c.g, c.b, c.a * baseColor.a) : baseColor;
            RL.DrawTextCodepoint(lf.font, g.codepoint, origin + g.position * scale, faces[g.face].BackendSize(size), ToRl(col));
        }
        // A line still being typed shows its strike-throughs once every letter is there.
        if (visible < layout.glyphs.Count) return;
        foreach (var s in layout.strikes)
        {
            var col = s.color is { } c ? new Color(c.r, c.g, c.b, c.a * baseColor.a) : baseColor;
            var y = origin.Y + s.y * scale.Y;
            var th = Math.Max(1f, s.thickness * scale.Y);
            RL.DrawRectangleRec(new Rectangle(origin.X + s.x0 * scale.X, y - th * 0.5f, (s.x1 - s.x0) * scale.X, th), ToRl(col));
        }
    }

    // ---- images ----

    // Textures on the GPU keep our row order, bottom row first, as the 3D pass's do; drawing
    // flips them upright.
    private Raylib_cs.Texture2D TextureOf(Texture2D t)
    {
        if (_gpu != null) return _gpu.GetTexture(t);
        if (_textures.TryGetValue(t, out var entry) && (t.sourcePath != null || entry.version == t.Version)) return entry.tex;
        if (entry.tex.Id != 0 && t.sourcePath == null)
        {
            // Same size: update in place; the board repaints every frame while drawn on.
            if (entry.tex.Width == t.width && entry.tex.Height == t.height)
            {
                UploadPixels(t, entry.tex);
                _textures[t] = (entry.tex, t.Version);
                return entry.tex;
            }
            RL.UnloadTexture(entry.tex);
        }
        Raylib_cs.Texture2D tex;
        if (t.sourcePath != null)
        {
            var full = Data.Assets.Resolve(FontLibrary.AssetsRoot, t.sourcePath, out _);
            var img = full != null ? Rendering.GpuResources.LoadImageFile(full) : default;
            if (!RL.IsImageValid(img))
            {
                if (full != null) RL.UnloadImage(img);
                Log.Error($"Texture {t.sourcePath} could not be loaded; showing the missing-texture checks");
                var missing = _missing ??= Texture2D.Missing();
                var m = TextureOf(missing);
                _textures[t] = (m, t.Version);
                return m;
            }
            RL.ImageFlipVertical(ref img);
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            t.SetLoadedSize(img.Width, img.Height);
            tex = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
        }
        else
        {
            var img = RL.GenImageColor(t.width, t.height, new RlColor(0, 0, 0, 0));
            tex = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            UploadPixels(t, tex);
        }
        RL.SetTextureFilter(tex, t.filterPoint ? TextureFilter.Point : TextureFilter.Bilinear);
        _textures[t] = (tex, t.Version);
        return tex;
    }
    private Texture2D? _missing;

    private static unsafe void UploadPixels(Texture2D t, Raylib_cs.Texture2D tex)
    {
        fixed (byte* p = t.Pixels) RL.UpdateTexture(tex, p);
    }

    private void DrawImage(Image img)
    {
        var color = img.DrawColor;
        if (color.a <= 0) return;
        var sr = img.rectTransform.screenRect;
        if (sr.width <= 0 || sr.height <= 0) return;
        Raylib_cs.Texture2D tex;
        Rect uv; // fractions of the texture, y from the bottom
        if (img.sprite != null)
        {
            tex = TextureOf(img.sprite.texture);
            var tw = Math.Max(1, img.sprite.texture.width);
            var th = Math.Max(1, img.sprite.texture.height);
            var (x, y, w, h) = img.sprite.rect;
            uv = new Rect((float)x / tw, (float)y / th, (float)w / tw, (float)h / th);
            if (img.preserveAspect && w > 0 && h > 0)
            {
                var aspect = (float)w / h;
                var fitW = Math.Min(sr.width, sr.height * aspect);
                var fitH = fitW / aspect;
                sr = new Rect(sr.x + (sr.width - fitW) * 0.5f, sr.y + (sr.height - fitH) * 0.5f, fitW, fitH);
            }
        }
        else
        {
            tex = _white;
            uv = new Rect(0, 0, 1, 1);
        }
        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(tex, sr, uv, img.fillAmount, img.fillClockwise, color);
            return;
        }
        var (fx0, fy0, fx1, fy1) = img.FillBounds();
        if (fx1 <= fx0 || fy1 <= fy0) return;
        var part = new Rect(sr.x + sr.width * fx0, sr.y + sr.height * fy0, sr.width * (fx1 - fx0), sr.height * (fy1 - fy0));
        var uvPart = new Rect(uv.x + uv.width * fx0, uv.y + uv.height * fy0, uv.width * (fx1 - fx0), uv.height * (fy1 - fy0));
        // An image turned about z (a screw being turned) is drawn turned about its centre.
        var turn = ScreenTurn(img.rectTransform);
        if (tex.Id == _white.Id)
        {
            var radius = img.cornerRadius * img.rectTransform.lossyScale.Y;
            var shortest = Math.Min(part.width, part.height);
            if (radius > 0.5f && shortest > 0)
                RL.DrawRectangleRounded(ToRaylib(part), Math.Min(1f, 2f * radius / shortest), 12, ToRl(color));
            else if (turn != 0f)
            {
                // Turned about the rectangle's pivot: a clock hand turns about its foot.
                var rl = ToRaylib(part);
                var pivot = new Vector2(img.rectTransform.pivot.X * rl.Width, (1f - img.rectTransform.pivot.Y) * rl.Height);
                RL.DrawRectanglePro(new Rectangle(rl.X + pivot.X, rl.Y + pivot.Y, rl.Width, rl.Height), pivot, -turn, ToRl(color));
            }
            else RL.DrawRectangleRec(ToRaylib(part), ToRl(color));
            return;
        }
        // A negative source height draws the bottom-first rows upright.
        var src = new Rectangle(uvPart.x * tex.Width, uvPart.y * tex.Height, uvPart.width * tex.Width, -uvPart.height * tex.Height);
        if (turn != 0f) RL.DrawTexturePro(tex, src, Centred(part), new Vector2(part.width * 0.5f, part.height * 0.5f), -turn, ToRl(color));
        else RL.DrawTexturePro(tex, src, ToRaylib(part), Vector2.Zero, 0, ToRl(color));
    }

    /// <summary>A pie-shaped part of the rectangle, starting at the top: a fan of triangles
    /// from the centre to points on the rectangle's edge.</summary>
    private void DrawRadial(Raylib_cs.Texture2D tex, Rect sr, Rect uv, float amount, bool clockwise, Color color)
    {
        if (amount <= 0) return;
        const int Steps = 64;
        var n = Math.Max(1, (int)MathF.Ceiling(Steps * amount));
        var c = sr.center;
        var (r8, g8, b8, a8) = color.ToBytes();
        Vector2 Edge(float t)
        {
            // t = 0 at the top, going clockwise (or counter-clockwise) as t grows.
            var ang = MathF.PI / 2 - (clockwise ? 1 : -1) * t * MathF.Tau;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var hx = sr.width * 0.5f / Math.Max(1e-5f, Math.Abs(d.X));
            var hy = sr.height * 0.5f / Math.Max(1e-5f, Math.Abs(d.Y));
            return c + d * Math.Min(hx, hy);
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(r8, g8, b8, a8);
        void V(Vector2 p)
        {
            var u = uv.x + uv.width * (p.X - sr.x) / sr.width;
            var v = uv.y + uv.height * (p.Y - sr.y) / sr.height;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, _screenH - p.Y);
        }
        for (var i = 0; i < n; i++)
        {
            var t0 = amount * i / n;
            var t1 = amount * (i + 1) / n;
            V(c); V(Edge(t0)); V(Edge(t1));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- colour picker ----

    private void DrawPicker(ColorPicker p)
    {
        var (field, bar) = p.Areas();
        var alpha = p.DrawColor.a;
        var hueColor = ColorPicker.HsvToColor(p.hue, 1, 1, alpha);
        var f = ToRaylib(field);
        RL.DrawRectangleGradientH((int)f.X, (int)f.Y, (int)f.Width, (int)f.Height, ToRl(Color.white.WithAlpha(alpha)), ToRl(hueColor));
        RL.DrawRectangleGradientV((int)f.X, (int)f.Y, (int)f.Width, (int)f.Height, ToRl(Color.clear), ToRl(Color.black.WithAlpha(alpha)));
        var b = ToRaylib(bar);
        for (var i = 0; i < 6; i++)
        {
            // Hue 0 at the bottom of the bar: segment i spans hue i/6 .. (i+1)/6 going up.
            var y0 = b.Y + b.Height * (1 - (i + 1) / 6f);
            var top = ColorPicker.HsvToColor((i + 1) / 6f, 1, 1, alpha);
            var bottom = ColorPicker.HsvToColor(i / 6f, 1, 1, alpha);
            RL.DrawRectangleGradientV((int)b.X, (int)MathF.Floor(y0), (int)b.Width, (int)MathF.Ceiling(b.Height / 6f) + 1, ToRl(top), ToRl(bottom));
        }
        var marker = new Vector2(f.X + f.Width * p.saturation, f.Y + f.Height * (1 - p.value));
        RL.DrawCircleLinesV(marker, 9, ToRl(Color.black.WithAlpha(alpha)));
        RL.DrawCircleLinesV(marker, 7, ToRl(Color.white.WithAlpha(alpha)));
        var hy = b.Y + b.Height * (1 - p.hue);
        RL.DrawRectangleLinesEx(new Rectangle(b.X - 3, hy - 4, b.Width + 6, 8), 2, ToRl(Color.white.WithAlpha(alpha)));
        RL.DrawRectangleRec(new Rectangle(f.X, f.Y + f.Height + 6, f.Width, 14), ToRl(p.color));
    }

    public void Dispose()
    {
        foreach (var lf in _fonts.Values) if (lf.loaded) RL.UnloadFont(lf.font);
        foreach (var (tex, _) in _textures.Values.Distinct()) if (tex.Id != 0) RL.UnloadTexture(tex);
        if (_white.Id != 0) RL.UnloadTexture(_white);
        _fonts.Clear();
        _textures.Clear();
    }
}

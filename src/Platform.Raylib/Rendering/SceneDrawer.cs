using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using PColor = QuietHalls.Platform.Color;

namespace QuietHalls.Platform.Raylib.Rendering;

/// <summary>
/// Draws every enabled camera of the engine: cameras with a target texture first, then the
/// screen cameras by depth. Per camera: clear, solid meshes grouped by material, outlines,
/// transparent meshes and sprites back to front, world texts, debug lines, then its full-screen
/// effects. Everything goes through the mirrored right-handed space of <see cref="RightHandedSpace"/>.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly GpuResources _gpu;
    private readonly Shader _outline;
    private static readonly string[] LitUniforms =
    {
        "emission", "ambient", "eye", "sunDirection", "sunColor", "pointPosition", "pointColor", "pointRangeInvSq",
        "spotPosition", "spotDirection", "spotColor", "spotRangeInvSq", "spotCosOuter", "spotCosInner",
        "fogColor", "fogDensity", "fogStart", "fogEnd", "uvTransform",
    };
    private const int UEmission = 0, UAmbient = 1, UEye = 2, USunDir = 3, USunColor = 4, UPointPos = 5, UPointColor = 6,
        UPointRange = 7, USpotPos = 8, USpotDir = 9, USpotColor = 10, USpotRange = 11, USpotOuter = 12, USpotInner = 13,
        UFogColor = 14, UFogDensity = 15, UFogStart = 16, UFogEnd = 17, UUv = 18;

    /// <summary>One case of the lighting shader (see <see cref="Shaders.LitFragmentFor"/>),
    /// compiled when first needed, and what it was last given, so unchanged uniforms are not sent
    /// again.</summary>
    private sealed class LitProgram
    {
        public Shader Shader;
        public readonly int[] Locs = new int[LitUniforms.Length];
        /// <summary>The camera pass whose eye, sun, flashlight and fog it holds.</summary>
        public int Pass = -1;
        /// <summary>Which of the pass's lamps it holds (bits into the lamp list).</summary>
        public ulong Lights;
        public Material? Material;
        public int MaterialVersion;
        public uint Texture;
    }
    private const int FogModes = 4, Shadings = 3;
    private readonly LitProgram?[] _programs = new LitProgram?[(Shaders.MaxPointLights + 1) * 2 * FogModes * Shadings * 2];
    private LitProgram _lit = null!;
    // What the current camera pass lights with.
    private int _pass;
    private int _fogMode;
    private Light? _sun, _spot;
    private readonly Dictionary<string, EffectShader> _effects = new();
    private RlMaterial _litMaterial, _outlineMaterial;
    private readonly DrawList _list = new();
    private readonly List<Light> _points = new(Shaders.MaxPointLights * 2);
    private readonly Platform.Mesh _quad = Platform.Mesh.Quad();
    private readonly Dictionary<WorldText, TextEntry> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _unknownEffects = new();
    private readonly HashSet<string> _missingFonts = new();
    // Scratch pictures for effects, one pair per size in use (the screen, each monitor size).
    private readonly Dictionary<(int w, int h), (RenderTexture2D a, RenderTexture2D b)> _scratch = new();
    /// <summary>Lamps considered for one camera: the nearest of them that reach a thing light it.</summary>
    private const int LampCandidates = 32;

    private readonly int _locOutlineWidth, _locOutlineColor, _locViewSize;

    public RenderStats Stats;
    private readonly DynamicBatcher _batcher = new();
    /// <summary>Merge small moving meshes by material each frame (on unless measuring without).</summary>
    public bool MergeSmallMeshes = true;
    public bool DrawDebugLines;
    private readonly Action<Vector3, Vector3, PColor> _lineSink;

    /// <summary>When a camera's picture was last drawn and last seen on a screen.</summary>
    private sealed class PictureState { public int DrawnFrame = -1; public float DrawnTime; public int SeenFrame = -1; }
    private readonly Dictionary<RenderTexture, PictureState> _pictures = new(ReferenceEqualityComparer.Instance);
    private int _frame;
    private bool _toScreen;
    /// <summary>Pictures of cameras (the security monitors) are drawn at most this often.</summary>
    public const float PictureInterval = 1f / 30f;

    private sealed class TextEntry { public int Version = -1; public RlTexture Texture; public int Lines = 1; }

    private sealed class EffectShader
    {
        public Shader Shader;
        public int TimeLoc;
        public readonly Dictionary<string, int> Locs = new();
    }

    public SceneDrawer(GpuResources gpu)
    {
        _gpu = gpu;
        _outline = RL.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        if (!RL.IsShaderValid(_outline)) Log.Error("The outline shader did not compile");
        _locOutlineWidth = RL.GetShaderLocation(_outline, "outlineWidth");
        _locOutlineColor = RL.GetShaderLocation(_outline, "outlineColor");
        _locViewSize = RL.GetShaderLocation(_outline, "viewSize");
        _outline.Locs[(int)ShaderLocationIndex.VertexTangent] = RL.GetShaderLocationAttrib(_outline, "vertexTangent");

        _litMaterial = RL.LoadMaterialDefault();
        _outlineMaterial = RL.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;
        UseProgram(0, false, Shaders.Shading.Unlit);

        AddEffect(CameraEffect.BadTvKind, Shaders.BadTvFragment, "_ThickDistort", "_FineDistort");
        AddEffect(CameraEffect.ScanlinesKind, Shaders.ScanlinesFragment, "_Grayscale", "_Amount", "_Strength", "_Noise", "_Speed");
        _lineSink = DrawLine;
    }

    /// <summary>Switches to the lighting shader for this case, compiling it the first time, and
    /// gives it the camera pass's eye, sun, flashlight and fog when it has not got them yet.</summary>
    private void UseProgram(int lamps, bool spot, Shaders.Shading shading, bool textured = true)
    {
        if (shading == Shaders.Shading.Unlit) { lamps = 0; spot = false; }
        var key = lamps + (Shaders.MaxPointLights + 1) * ((spot ? 1 : 0) + 2 * (_fogMode + FogModes * ((int)shading + Shadings * (textured ? 1 : 0))));
        var p = _programs[key] ??= CompileProgram(lamps, _fogMode, spot, shading, textured);
        _lit = p;
        _litMaterial.Shader = p.Shader;
        if (p.Pass == _pass) return;
        p.Pass = _pass;
        p.Lights = ulong.MaxValue;
        p.Material = null;
        var rs = RenderSettings.Current;
        SetVec3(UEye, RightHandedSpace.Point(_eye));
        if (shading != Shaders.Shading.Unlit)
        {
            SetVec3(UAmbient, Rgb(rs.ambientLight));
            if (_sun != null)
            {
                SetVec3(USunDir, RightHandedSpace.Direction(_sun.transform.forward));
                SetVec3(USunColor, Rgb(_sun.color) * _sun.intensity);
            }
            else { SetVec3(USunDir, -Vector3.UnitY); SetVec3(USunColor, Vector3.Zero); }
        }
        if (spot && _spot != null)
        {
            SetVec3(USpotPos, RightHandedSpace.Point(_spot.transform.position));
            SetVec3(USpotDir, RightHandedSpace.Direction(_spot.transform.forward));
            SetVec3(USpotColor, Rgb(_spot.color) * _spot.intensity);
            SetFloat(USpotRange, 1f / (_spot.range * _spot.range));
            SetFloat(USpotOuter, MathF.Cos(_spot.spotAngle * (MathF.PI / 360f)));
            SetFloat(USpotInner, MathF.Cos(_spot.spotAngle * 0.8f * (MathF.PI / 360f)));
        }
        if (_fogMode > 0)
        {
            SetVec3(UFogColor, Rgb(rs.fogColor));
            SetFloat(UFogDensity, rs.fogDensity);
            SetFloat(UFogStart, rs.fogStartDistance);
            SetFloat(UFogEnd, rs.fogEndDistance);
        }
    }

    private static LitProgram CompileProgram(int lamps, int fogMode, bool spot, Shaders.Shading shading, bool textured)
    {
        var p = new LitProgram { Shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(lamps, fogMode, spot, shading, textured)) };
        if (!RL.IsShaderValid(p.Shader)) Log.Error($"The lighting shader ({shading}, {lamps} lamps, fog {fogMode}, flashlight {spot}, textured {textured}) did not compile");
        for (var u = 0; u < p.Locs.Length; u++) p.Locs[u] = RL.GetShaderLocation(p.Shader, LitUniforms[u]);
        return p;
    }

    private void AddEffect(string kind, string fragment, params string[] names)
    {
        var s = RL.LoadShaderFromMemory(null!, fragment);
        if (!RL.IsShaderValid(s)) { Log.Error($"Effect shader {kind} did not compile"); return; }
        var e = new EffectShader { Shader = s, TimeLoc = RL.GetShaderLocation(s, "time") };
        foreach (var n in names) e.Locs[n] = RL.GetShaderLocation(s, n);
        _effects[kind] = e;
    }

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>After a scene change: drops GPU copies of meshes and labels nothing draws any more.</summary>
    public void ForgetUnused(RenderingModule module)
    {
        var live = new HashSet<Platform.Mesh>(ReferenceEqualityComparer.Instance) { _quad };
        foreach (var r in module.Renderers) if (r is MeshRenderer { mesh: { } m }) live.Add(m);
        foreach (var b in module.Batches) foreach (var c in b.chunks) live.Add(c);
        _gpu.Forget(m => !live.Contains(m));
        List<WorldText>? gone = null;
        foreach (var (t, e) in _texts)
            if (t.isDestroyed) { if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture); (gone ??= new()).Add(t); }
        if (gone != null) foreach (var t in gone) _texts.Remove(t);
        _pictures.Clear();
    }

    /// <summary>Draws all cameras; call between BeginDrawing and EndDrawing.</summary>
    public void DrawFrame(RenderingModule module, int screenW, int screenH, float time)
    {
        Stats = default;
        _frame++;
        var cameras = module.CamerasInDrawOrder();
        if (cameras.Count == 0) { RL.ClearBackground(new RlColor(12, 12, 16, 255)); return; }
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            Stats.Cameras++;
            try
            {
                _toScreen = cam.targetTexture == null;
                if (cam.targetTexture != null)
                {
                    if (!PictureDue(cam.targetTexture, time)) { Stats.Cameras--; continue; }
                    var rt = _gpu.GetTarget(cam.targetTexture);
                    int tw = cam.targetTexture.width, th = cam.targetTexture.height;
                    if (HasActiveEffect(cam))
                    {
                        // A monitor with a distorted picture: draw, then pass it through the effects into the target.
                        var (a, b) = Scratch(tw, th);
                        RL.BeginTextureMode(a);
                        DrawCamera(module, cam, tw, th, 0, 0, fullTarget: true);
                        RL.EndTextureMode();
                        ApplyEffects(cam, tw, th, time, a, b, rt);
                    }
                    else
                    {
                        RL.BeginTextureMode(rt);
                        DrawCamera(module, cam, tw, th, 0, 0, fullTarget: true);
                        RL.EndTextureMode();
                    }
                }
                else if (HasActiveEffect(cam))
                {
                    var (a, b) = Scratch(screenW, screenH);
                    RL.BeginTextureMode(a);
                    DrawCamera(module, cam, screenW, screenH, 0, 0, fullTarget: true);
                    RL.EndTextureMode();
                    ApplyEffects(cam, screenW, screenH, time, a, b, null);
                }
                else
                {
                    var r = cam.rect;
                    int x = (int)(Math.Clamp(r.x, 0f, 1f) * screenW), y = (int)(Math.Clamp(r.y, 0f, 1f) * screenH);
                    int w = Math.Max(1, (int)(Math.Clamp(r.w, 0f, 1f) * screenW)), h = Math.Max(1, (int)(Math.Clamp(r.h, 0f, 1f) * screenH));
                    DrawCamera(module, cam, w, h, x, y, fullTarget: x == 0 && y == 0 && w == screenW && h == screenH);
                    if (!(x == 0 && y == 0 && w == screenW && h == screenH)) Rlgl.Viewport(0, 0, screenW, screenH);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"drawing {cam}");
            }
        }
    }

    /// <summary>A camera's picture is drawn when it has never been drawn, and otherwise only while
    /// a screen camera saw something showing it in the last frame, at most every
    /// <see cref="PictureInterval"/>: a monitor nobody looks at costs nothing, and one in view
    /// refreshes like a security feed.</summary>
    private bool PictureDue(RenderTexture texture, float time)
    {
        if (!_pictures.TryGetValue(texture, out var p)) _pictures[texture] = p = new PictureState();
        var due = p.DrawnFrame < 0 || p.DrawnFrame == _frame
            || (p.SeenFrame >= _frame - 1 && time - p.DrawnTime >= PictureInterval - 0.001f);
        if (due) { p.DrawnFrame = _frame; p.DrawnTime = time; }
        return due;
    }

    /// <summary>Notes that a screen camera is drawing something that shows a camera's picture.</summary>
    private void SeenOnScreen(RenderTexture texture)
    {
        if (!_pictures.TryGetValue(texture, out var p)) _pictures[texture] = p = new PictureState();
        p.SeenFrame = _frame;
    }

    private static bool HasActiveEffect(Camera cam)
    {
        foreach (var e in cam.effects) if (e.on) return true;
        return false;
    }

    private (RenderTexture2D a, RenderTexture2D b) Scratch(int w, int h)
    {
        if (_scratch.TryGetValue((w, h), out var pair)) return pair;
        // The screen changes size with the window: drop the old screen-sized pair.
        if (_scratch.Count > 8)
        {
            foreach (var p in _scratch.Values) { RL.UnloadRenderTexture(p.a); RL.UnloadRenderTexture(p.b); }
            _scratch.Clear();
        }
        pair = (RL.LoadRenderTexture(w, h), RL.LoadRenderTexture(w, h));
        _scratch[(w, h)] = pair;
        return pair;
    }

    // ---- one camera ---------------------------------------------------------------------

    private void DrawCamera(RenderingModule module, Camera cam, int w, int h, int x, int y, bool fullTarget)
    {
        if (!fullTarget)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(x, y, w, h);
            RL.BeginScissorMode(x, RL.GetScreenHeight() - y - h, w, h);
        }
        Clear(cam, w, h);
        if (!fullTarget) RL.EndScissorMode();

        var t = cam.transform;
        var eye = t.position;
        var aspect = (float)w / h;
        var proj = RightHandedSpace.Projection(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        var view = RightHandedSpace.View(eye, t.rotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RightHandedSpace.ToColumnMajor(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RightHandedSpace.ToColumnMajor(view));
        Rlgl.EnableDepthTest();

        module.Collect(cam, _list);
        Stats.ObjectsCulled += _list.Culled;
        BeginLighting(module, eye);

        // Solid things.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        if (_warmPending && _toScreen) { _warmPending = false; WarmLightingCases(module); }
        DrawOpaque();

        // Outlines round what game code has lit.
        if (_list.Outlines.Count > 0) DrawOutlines(w, h);

        // Transparent things and sprites, back to front, without writing depth.
        if (_list.Transparent.Count > 0 || _list.Texts.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var item in _list.Transparent)
            {
                if (item.sprite != null) { Rlgl.DisableBackfaceCulling(); DrawSprite(item); Rlgl.EnableBackfaceCulling(); }
                else DrawItem(item);
            }
            Rlgl.DisableBackfaceCulling();
            foreach (var text in _list.Texts) DrawText(text, cam);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        if (DrawDebugLines)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            DebugLines.Collect(_lineSink);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }

        RL.EndMode3D();
    }

    private void Clear(Camera cam, int w, int h)
    {
        var bg = ToRl(cam.backgroundColor);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(bg);
                break;
            case CameraClearFlags.Skybox:
            {
                // A soft sky: deeper overhead, paler towards the horizon.
                var c = cam.backgroundColor;
                var top = ToRl(new PColor(c.r * 0.78f, c.g * 0.84f, c.b * 0.95f, 1f));
                var horizon = ToRl(PColor.Lerp(c, PColor.white, 0.35f));
                RL.ClearBackground(horizon);
                RL.DrawRectangleGradientV(0, 0, w, h, top, horizon);
                break;
            }
            case CameraClearFlags.Depth:
                // Clearing obeys the colour mask: only depth goes.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                RL.ClearBackground(bg);
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>Starts a camera pass: its lights and fog; each lighting shader takes them when
    /// first used in the pass.</summary>
    private void BeginLighting(RenderingModule module, Vector3 eye)
    {
        var rs = RenderSettings.Current;
        module.PickLights(eye, _points, LampCandidates, out _sun, out _spot);
        _fogMode = !rs.fog ? 0 : rs.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        _eye = eye;
        _pass++;
    }
    private Vector3 _eye;

    /// <summary>Picks the lighting shader for a thing and gives it its lamps: up to eight,
    /// nearest first, of those whose range reaches its bounds, and the flashlight when its cone
    /// reaches them. Unlit things take no lights. A chunk of a static batch is offered the eight
    /// its whole batch would take, and takes those of them that reach it: what it shows is what
    /// the batch showed, with fewer lamps to work through.</summary>
    private void UseLightsFor(Material m, in Bounds bounds, StaticBatch? batch = null) =>
        UseLightsFor(ShadingOf(m), bounds, m.mainTexture != null, batch);

    private static Shaders.Shading ShadingOf(Material m) =>
        m.renderMode == RenderMode.Unlit ? Shaders.Shading.Unlit : m.flatShading ? Shaders.Shading.Flat : Shaders.Shading.Smooth;

    /// <summary>As above; <paramref name="textured"/> false for a plain colour, drawn by a case
    /// that does not read the (white) texture.</summary>
    private void UseLightsFor(Shaders.Shading shading, in Bounds bounds, bool textured = true, StaticBatch? batch = null)
    {
        if (shading == Shaders.Shading.Unlit) { UseProgram(0, false, shading, textured); return; }
        var mask = Light.ChooseLamps(_points, bounds, batch?.bounds, Shaders.MaxPointLights, out var count);
        UseProgram(count, _spot != null && _spot.CanReach(bounds), shading, textured);
        if (_lit.Lights == mask) return;
        _lit.Lights = mask;
        if (count == 0) return;
        Span<Vector3> pos = stackalloc Vector3[Shaders.MaxPointLights];
        Span<Vector3> col = stackalloc Vector3[Shaders.MaxPointLights];
        Span<float> range = stackalloc float[Shaders.MaxPointLights];
        var n = 0;
        for (var i = 0; i < _points.Count && n < count; i++)
        {
            if ((mask & (1UL << i)) == 0) continue;
            var l = _points[i];
            pos[n] = RightHandedSpace.Point(l.transform.position);
            col[n] = Rgb(l.color) * l.intensity;
            range[n] = 1f / (l.range * l.range);
            n++;
        }
        RL.SetShaderValueV(_lit.Shader, _lit.Locs[UPointPos], pos[..n], ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(_lit.Shader, _lit.Locs[UPointColor], col[..n], ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(_lit.Shader, _lit.Locs[UPointRange], range[..n], ShaderUniformDataType.Float, n);
    }

    private bool _warmPending;

    /// <summary>A new scene is up: its lighting cases are made ready before its first solid thing
    /// is drawn on the screen.</summary>
    public void NewScene() => _warmPending = true;

    /// <summary>Compiles, and draws once with nothing to show, every lighting case the scene can
    /// ask for (each shading its materials use, with each lamp count up to its lamps, with and
    /// without a flashlight, which may be switched on later), in the state solid things draw in: the software
    /// renderer builds a program's machine code the first time it draws with it, and a case
    /// first met in play (walking up to a third lamp) would otherwise stall that frame.</summary>
    private void WarmLightingCases(RenderingModule module)
    {
        if (!_gpu.TryGetMesh(_quad, 0, out var gpu)) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var lamps = 0;
        foreach (var l in module.Lights) if (l.type == LightType.Point) lamps++;
        // Per shading, plain colours first, then textured.
        Span<bool> used = stackalloc bool[Shadings * 2];
        used[Shadings + (int)Shaders.Shading.Unlit] = true; // signs and labels
        foreach (var r in module.Renderers)
            for (var i = 0; i < ((r as MeshRenderer)?.mesh?.subMeshCount ?? 1); i++)
                if (r.MaterialAt(i) is { } m) used[(int)ShadingOf(m) + (m.mainTexture != null || r is SpriteRenderer ? Shadings : 0)] = true;
        foreach (var b in module.Batches) used[(int)ShadingOf(b.material) + (b.material.mainTexture != null ? Shadings : 0)] = true;
        var cases = 0;
        for (var c = 0; c < used.Length; c++)
        {
            if (!used[c]) continue;
            var shading = c % Shadings;
            var lit = (Shaders.Shading)shading != Shaders.Shading.Unlit;
            for (var n = 0; n <= (lit ? Math.Min(lamps, Shaders.MaxPointLights) : 0); n++)
                for (var torch = 0; torch < (lit ? 2 : 1); torch++)
                {
                    UseProgram(n, torch == 1, (Shaders.Shading)shading, c >= Shadings);
                    _lit.Material = null;
                    _litMaterial.Maps[0].Texture = _gpu.White;
                    // Every corner at one point: nothing reaches the screen.
                    RL.DrawMesh(gpu, _litMaterial, default);
                    cases++;
                }
        }
        Log.Info($"{cases} lighting cases ready in {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    // ---- items --------------------------------------------------------------------------

    private void UseMaterial(Material m, RlTexture texture, Vector4 uv)
    {
        if (_toScreen && m.mainTexture is RenderTexture picture) SeenOnScreen(picture);
        var p = _lit;
        _litMaterial.Maps[0].Texture = texture;
        _litMaterial.Maps[0].Color = ToRl(m.color);
        if (ReferenceEquals(m, p.Material) && m.Version == p.MaterialVersion && texture.Id == p.Texture) return;
        p.Material = m; p.MaterialVersion = m.Version; p.Texture = texture.Id;
        SetVec3(UEmission, Rgb(m.emissionColor));
        RL.SetShaderValue(p.Shader, p.Locs[UUv], uv, ShaderUniformDataType.Vec4);
    }

    /// <summary>Solid things: big meshes one by one, front to back, then the small moving ones
    /// merged by material.</summary>
    private void DrawOpaque()
    {
        _batcher.Clear();
        var items = _list.Opaque;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (MergeSmallMeshes && DynamicBatcher.CanMerge(item)) _batcher.Add(item, i);
            else DrawItem(item);
        }
        for (var g = 0; g < _batcher.GroupCount; g++)
        {
            var group = _batcher[g];
            if (group.Items.Count == 1) { DrawItem(items[group.Items[0]]); continue; }
            var mesh = _batcher.Build(g, items);
            var m = group.Material;
            UseLightsFor(m, group.Bounds);
            UseMaterial(m, _gpu.GetTexture(m.mainTexture), new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y));
            RL.DrawMesh(mesh, _litMaterial, Matrix4x4.Identity);
            Stats.DrawCalls++;
            Stats.ObjectsDrawn += group.Items.Count;
            Stats.Triangles += mesh.TriangleCount;
        }
    }

    private void DrawItem(in DrawItem item)
    {
        if (!_gpu.TryGetMesh(item.mesh, item.subMesh, out var gpu)) return;
        var m = item.material;
        UseLightsFor(m, item.bounds, item.batch);
        UseMaterial(m, _gpu.GetTexture(m.mainTexture), new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y));
        RL.DrawMesh(gpu, _litMaterial, RightHandedSpace.ToColumnMajor(RightHandedSpace.Model(item.world)));
        Stats.DrawCalls++;
        Stats.ObjectsDrawn++;
        Stats.Triangles += gpu.TriangleCount;
    }

    private void DrawSprite(in DrawItem item)
    {
        var sr = item.sprite!;
        var sprite = sr.sprite!;
        if (!_gpu.TryGetMesh(_quad, 0, out var gpu)) return;
        var tex = _gpu.GetTexture(sprite.texture);
        var tw = Math.Max(1, sprite.texture.width); var th = Math.Max(1, sprite.texture.height);
        var (rx, ry, rw, rh) = sprite.rect;
        var scale = new Vector2((float)rw / tw, (float)rh / th);
        var offset = new Vector2((float)rx / tw, (float)ry / th);
        if (sr.flipX) { offset.X += scale.X; scale.X = -scale.X; }
        if (sr.flipY) { offset.Y += scale.Y; scale.Y = -scale.Y; }
        var (min, max) = sr.localRect;
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0) return;
        var local = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(new Vector3((min + max) * 0.5f, 0));
        // The tint rides on the material colour for this one draw.
        var m = item.material;
        // Sprites are flat cards: smooth shading, whatever the material says.
        UseLightsFor(m.renderMode == RenderMode.Unlit ? Shaders.Shading.Unlit : Shaders.Shading.Smooth, item.bounds);
        _lit.Material = null;
        _litMaterial.Maps[0].Texture = tex;
        var c = m.color; var tint = sr.color;
        _litMaterial.Maps[0].Color = ToRl(new PColor(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a));
        SetVec3(UEmission, Rgb(m.emissionColor));
        RL.SetShaderValue(_lit.Shader, _lit.Locs[UUv], new Vector4(scale, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        RL.DrawMesh(gpu, _litMaterial, RightHandedSpace.ToColumnMajor(RightHandedSpace.Model(local * item.world)));
        Stats.DrawCalls++;
        Stats.ObjectsDrawn++;
    }

    private void DrawText(WorldText text, Camera cam)
    {
        if (!_texts.TryGetValue(text, out var e)) _texts[text] = e = new TextEntry();
        if (e.Version != text.Version)
        {
            if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
            var letters = PlainLetters(text);
            e.Lines = letters.Count('\n') + 1;
            var img = RenderLetters(text, letters);
            RL.ImageFlipVertical(ref img);
            e.Texture = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
            RL.UnloadImage(img);
            e.Version = text.Version;
        }
        if (e.Texture.Id == 0 || !_gpu.TryGetMesh(_quad, 0, out var gpu)) return;
        var height = text.characterSize * e.Lines;
        var width = height * e.Texture.Width / Math.Max(1, e.Texture.Height);
        var t = text.transform;
        var rotation = text.faceCamera ? cam.transform.rotation : t.rotation;
        var shift = text.alignment switch { WorldText.Alignment.Left => width * 0.5f, WorldText.Alignment.Right => -width * 0.5f, _ => 0f };
        var scale = t.lossyScale;
        var world = Matrix4x4.CreateScale(width * scale.X, height * scale.Y, 1f) * Matrix4x4.CreateTranslation(shift * scale.X, 0, 0)
            * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(t.position);
        UseProgram(0, false, Shaders.Shading.Unlit);
        _lit.Material = null;
        _litMaterial.Maps[0].Texture = e.Texture;
        _litMaterial.Maps[0].Color = ToRl(text.color);
        SetVec3(UEmission, Vector3.Zero);
        RL.SetShaderValue(_lit.Shader, _lit.Locs[UUv], new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        RL.DrawMesh(gpu, _litMaterial, RightHandedSpace.ToColumnMajor(RightHandedSpace.Model(world)));
        Stats.DrawCalls++;
    }

    // A sign's letters without their tags, in kept buffers: a changed text makes no new strings.
    private readonly System.Text.StringBuilder _plainBuilder = new(128);
    private char[] _plainLetters = new char[128];

    private ReadOnlySpan<char> PlainLetters(WorldText text)
    {
        _plainBuilder.Clear();
        WorldText.AppendWithoutTags(text.text, _plainBuilder);
        var n = _plainBuilder.Length;
        if (_plainLetters.Length < n) _plainLetters = new char[Math.Max(n, _plainLetters.Length * 2)];
        _plainBuilder.CopyTo(0, _plainLetters, n);
        return _plainLetters.AsSpan(0, n);
    }

    private readonly List<int> _signCodepoints = new(128);
    private int[] _signCodepointArray = new int[128];
    private readonly Dictionary<string, string> _fontExtensions = new();
    // Where each sign's font file is, looked up once (the look-up builds paths and asks the disk).
    private readonly Dictionary<string, string?> _resolvedFonts = new();

    // Font files read and checked once each; null for one that was refused.
    private readonly Dictionary<string, byte[]?> _checkedFonts = new();

    private byte[]? CheckedFont(string path)
    {
        if (!_checkedFonts.TryGetValue(path, out var bytes)) _checkedFonts[path] = bytes = UI.GlyphAtlas.CheckedBytes(path);
        return bytes;
    }

    /// <summary>The label's letters as a picture: in its font file when it names one (loaded with
    /// just the letters it needs, so any language works), else in raylib's built-in letters.</summary>
    private Image RenderLetters(WorldText text, ReadOnlySpan<char> letters)
    {
        // The texts go to raylib as UTF-8 on the stack (the library's string overloads allocate).
        var size = System.Text.Encoding.UTF8.GetMaxByteCount(letters.Length) + 1;
        var utf8 = size <= 1024 ? stackalloc byte[size] : new byte[size];
        utf8[System.Text.Encoding.UTF8.GetBytes(letters, utf8)] = 0;
        string? path = null;
        if (text.fontPath != null && !_resolvedFonts.TryGetValue(text.fontPath, out path)) _resolvedFonts[text.fontPath] = path = _gpu.Resolve(text.fontPath);
        if (text.fontPath != null && path == null && _missingFonts.Add(text.fontPath))
            Log.Warning($"Font file not found: {text.fontPath}; {text} uses the built-in letters");
        if (path == null) return BuiltInLetters(utf8, text.fontSize);
        // The letters asked for: kept lists, so a sign whose text changes costs no garbage.
        var codepoints = _signCodepoints;
        codepoints.Clear();
        for (var i = 0; i < letters.Length; i++)
        {
            var cp = i + 1 < letters.Length && char.IsSurrogatePair(letters[i], letters[i + 1]) ? char.ConvertToUtf32(letters[i], letters[++i]) : letters[i];
            if (cp >= 32 && !codepoints.Contains(cp)) codepoints.Add(cp);
        }
        // raylib sizes the glyph atlas from the glyphs asked for, and for a handful of large
        // letters it comes out too small: the last ones get no room and go missing from the
        // picture ("Offic"). The printable ASCII letters always come along, so there is room.
        for (var cp = 32; cp < 127; cp++) if (!codepoints.Contains(cp)) codepoints.Add(cp);

        if (codepoints.Count == 0) codepoints.Add(32);
        // The native loader trusts the file; it gets only bytes that passed the managed check,
        // else the default font's.
        var bytes = CheckedFont(path);
        if (bytes == null)
        {
            var standIn = _gpu.Resolve(QuietHalls.Platform.UI.FontLibrary.Default.path);
            if (_missingFonts.Add(text.fontPath!)) Log.Warning($"Font {text.fontPath} cannot be used; {text} uses the default font");
            bytes = standIn == null ? null : CheckedFont(standIn);
            if (bytes == null) return BuiltInLetters(utf8, text.fontSize);
            path = standIn!;
        }
        if (_signCodepointArray.Length < codepoints.Count) _signCodepointArray = new int[Math.Max(codepoints.Count, _signCodepointArray.Length * 2)];
        codepoints.CopyTo(_signCodepointArray);
        if (!_fontExtensions.TryGetValue(path, out var extension)) _fontExtensions[path] = extension = Path.GetExtension(path).ToLowerInvariant();
        Span<byte> ext = stackalloc byte[16];
        ext[System.Text.Encoding.UTF8.GetBytes(extension.AsSpan(0, Math.Min(extension.Length, 15)), ext)] = 0;
        Raylib_cs.Font font;
        fixed (byte* e = ext)
        fixed (byte* data = bytes)
        fixed (int* cps = _signCodepointArray)
            font = RL.LoadFontFromMemory((sbyte*)e, data, bytes.Length, text.fontSize, cps, codepoints.Count);
        try { fixed (byte* l = utf8) return RL.ImageTextEx(font, (sbyte*)l, text.fontSize, text.fontSize / 10f, RlColor.White); }
        finally { RL.UnloadFont(font); }
    }

    private static Image BuiltInLetters(ReadOnlySpan<byte> utf8, int fontSize)
    {
        fixed (byte* l = utf8) return RL.ImageText((sbyte*)l, fontSize, RlColor.White);
    }

    private void DrawOutlines(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        RL.SetShaderValue(_outline, _locViewSize, new Vector2(w, h), ShaderUniformDataType.Vec2);
        Rlgl.SetCullFace(0); // front faces away: only the pushed-out rim behind the object shows
        foreach (var o in _list.Outlines)
        {
            RL.SetShaderValue(_outline, _locOutlineWidth, o.OutlineWidth, ShaderUniformDataType.Float);
            var c = o.OutlineColor;
            RL.SetShaderValue(_outline, _locOutlineColor, new Vector4(c.r, c.g, c.b, Math.Clamp(c.a, 0f, 1f)), ShaderUniformDataType.Vec4);
            var throughWalls = o.OutlineMode == Outline.Mode.OutlineAndSilhouette;
            if (throughWalls) Rlgl.DisableDepthTest();
            var renderers = o.Renderers;
            for (var ri = 0; ri < renderers.Count; ri++)
            {
                var r = renderers[ri];
                if (!r.IsDrawable || r.mesh == null) continue;
                var world = RightHandedSpace.ToColumnMajor(RightHandedSpace.Model(r.transform.localToWorldMatrix));
                for (var s = 0; s < r.mesh.subMeshCount; s++)
                {
                    if (!_gpu.TryGetMesh(r.mesh, s, out var gpu)) continue;
                    RL.DrawMesh(gpu, _outlineMaterial, world);
                    Stats.DrawCalls++;
                }
            }
            if (throughWalls)
            {
                // Draw the object again over its own rim where it is in sight.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
                Rlgl.SetCullFace(1);
                for (var ri = 0; ri < renderers.Count; ri++)
                {
                    var r = renderers[ri];
                    if (!r.IsDrawable || r.mesh == null) continue;
                    for (var s = 0; s < r.mesh.subMeshCount; s++)
                        DrawItem(new DrawItem { mesh = r.mesh, subMesh = s, material = r.MaterialAt(s) ?? RenderingModule.DefaultMaterial, world = r.transform.localToWorldMatrix, bounds = r.bounds });
                }
                Rlgl.SetCullFace(0);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthTest();
    }

    private void DrawLine(Vector3 a, Vector3 b, PColor c) =>
        RL.DrawLine3D(RightHandedSpace.Point(a), RightHandedSpace.Point(b), ToRl(c));

    // ---- effects ------------------------------------------------------------------------

    /// <summary>Passes the picture in <paramref name="src"/> through the camera's effects in turn,
    /// the last one drawing into <paramref name="final"/> (the screen when null).</summary>
    private void ApplyEffects(Camera cam, int w, int h, float time, RenderTexture2D src, RenderTexture2D dst, RenderTexture2D? final)
    {
        var active = 0;
        foreach (var e in cam.effects) if (e.on && _effects.ContainsKey(e.kind)) active++;
        var done = 0;
        var source = new Rectangle(0, 0, w, -h);
        if (active == 0)
        {
            if (final is { } f0) RL.BeginTextureMode(f0);
            RL.DrawTextureRec(src.Texture, source, Vector2.Zero, RlColor.White);
            if (final != null) RL.EndTextureMode();
            return;
        }
        foreach (var e in cam.effects)
        {
            if (!e.on) continue;
            if (!_effects.TryGetValue(e.kind, out var fx))
            {
                if (_unknownEffects.Add(e.kind)) Log.Warning($"No shader for the camera effect {e.kind}; it is skipped");
                continue;
            }
            done++;
            var last = done == active;
            if (!last) RL.BeginTextureMode(dst);
            else if (final is { } f) RL.BeginTextureMode(f);
            RL.BeginShaderMode(fx.Shader);
            RL.SetShaderValue(fx.Shader, fx.TimeLoc, time, ShaderUniformDataType.Float);
            var ps = e.parameters;
            for (var pi = 0; pi < ps.Count; pi++)
            {
                var p = ps[pi];
                if (!fx.Locs.TryGetValue(p.name, out var loc) || loc < 0) continue;
                if (p.isInteger) RL.SetShaderValue(fx.Shader, loc, (int)p.value, ShaderUniformDataType.Int);
                else RL.SetShaderValue(fx.Shader, loc, p.value, ShaderUniformDataType.Float);
            }
            RL.DrawTextureRec(src.Texture, source, Vector2.Zero, RlColor.White);
            RL.EndShaderMode();
            if (!last) { RL.EndTextureMode(); (src, dst) = (dst, src); }
            else if (final != null) RL.EndTextureMode();
        }
    }

    // ---- helpers ------------------------------------------------------------------------

    private void SetVec3(int uniform, Vector3 v) => RL.SetShaderValue(_lit.Shader, _lit.Locs[uniform], v, ShaderUniformDataType.Vec3);
    private void SetFloat(int uniform, float v) => RL.SetShaderValue(_lit.Shader, _lit.Locs[uniform], v, ShaderUniformDataType.Float);
    private static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    public static RlColor ToRl(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var e in _texts.Values) if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
        _texts.Clear();
        foreach (var e in _effects.Values) RL.UnloadShader(e.Shader);
        foreach (var p in _scratch.Values) { RL.UnloadRenderTexture(p.a); RL.UnloadRenderTexture(p.b); }
        _scratch.Clear();
        foreach (var p in _programs) if (p != null) RL.UnloadShader(p.Shader);
        _batcher.Dispose();
        RL.UnloadShader(_outline);
    }
}

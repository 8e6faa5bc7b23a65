using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>What a camera does with its image before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky: a vertical gradient from the background colour.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the picture of lower cameras and clears only depth (overlay cameras).</summary>
    Depth,
    Nothing,
}

/// <summary>The size of the window's drawing area, as the backend reports it (1280×720 headless).</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static bool fullScreen { get; set; }

    /// <summary>A window pixel counted from the top left (as the window system reports it) as a screen
    /// point counted from the lower left (as cameras and the UI take it).</summary>
    public static Vector2 FromWindowPixel(Vector2 topLeftPixel) => new(topLeftPixel.X, height - topLeftPixel.Y);

    /// <summary>Set by the backend when the window opens or is resized.</summary>
    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        width = w;
        height = h;
    }
}

/// <summary>
/// A view into the world: a perspective camera at its object's position looking along the
/// object's forward (+Z). Enabled cameras draw in order of <see cref="depth"/>, lowest first;
/// cameras with a <see cref="targetTexture"/> draw into it before any camera draws on screen.
/// Screen points are in pixels from the lower left corner of the view; viewport points are 0..1.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fov = 60f, _near = 0.3f, _far = 1000f;
    internal int _registeredIndex = -1;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float fieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1e-2f, 179f) : _fov;
    }

    public float nearClipPlane
    {
        get => _near;
        set { if (float.IsFinite(value) && value > 0f) _near = value; }
    }

    public float farClipPlane
    {
        get => _far;
        set { if (float.IsFinite(value) && value > 0f) _far = value; }
    }

    /// <summary>Draw order: lower depth draws first, so higher depth ends on top.</summary>
    public float depth { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.55f, 0.68f, 0.82f, 1f);
    /// <summary>Same as <see cref="backgroundColor"/>.</summary>
    public Color clearColor { get => backgroundColor; set => backgroundColor = value; }
    /// <summary>Layers this camera sees (bit per layer; all by default).</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }
    /// <summary>Part of the screen the camera draws into, in viewport units (x, y from the lower left, width, height).</summary>
    public (float x, float y, float w, float h) rect { get; set; } = (0f, 0f, 1f, 1f);
    /// <summary>Full-screen effects applied in order to this camera's picture.</summary>
    public List<CameraEffect> effects { get; } = new();

    public int pixelWidth => targetTexture?.width ?? Math.Max(1, (int)MathF.Round(Screen.width * Math.Clamp(rect.w, 0f, 1f)));
    public int pixelHeight => targetTexture?.height ?? Math.Max(1, (int)MathF.Round(Screen.height * Math.Clamp(rect.h, 0f, 1f)));
    public float aspect => (float)pixelWidth / pixelHeight;
    private Vector2 pixelOrigin => targetTexture != null ? Vector2.Zero : new Vector2(Screen.width * rect.x, Screen.height * rect.y);

    /// <summary>Whether the camera would draw this layer.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32 && (cullingMask & (1 << layer)) != 0;

    public CameraEffect? GetEffect(string kind) { foreach (var e in effects) if (e.kind == kind) return e; return null; }

    // ---- the main camera ------------------------------------------------------------------

    /// <summary>The enabled camera tagged "MainCamera", or else the first enabled camera; null when none.</summary>
    public static Camera? main => Engine.TryCurrent?.GetModule<RenderingModule>()?.MainCamera;

    /// <summary>Every enabled camera, in draw order.</summary>
    public static IReadOnlyList<Camera> allCameras => Engine.TryCurrent?.GetModule<RenderingModule>()?.CamerasInDrawOrder() ?? Array.Empty<Camera>();

    protected internal override void OnEnable() => engine.Module<RenderingModule>().Register(this);
    protected internal override void OnDisable() => engine.GetModule<RenderingModule>()?.Unregister(this);
    protected internal override void OnDestroy() => engine.GetModule<RenderingModule>()?.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        _registeredIndex = -1;
        if (original is Camera c)
        {
            // Effects carry their own values; the copy must not share them.
            var copies = new List<CameraEffect>();
            foreach (var e in c.effects) copies.Add(e.Clone());
            var list = effects;
            list.Clear();
            list.AddRange(copies);
        }
    }

    // ---- projections ----------------------------------------------------------------------

    private float tanHalfFov => MathF.Tan(_fov * (MathF.PI / 360f));

    /// <summary>Camera-space point (x right, y up, z along the view) from a world point.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world)
    {
        var t = transform;
        return Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
    }

    /// <summary>Viewport position (0..1 across the view) and, in z, the distance in front of the camera.
    /// Points behind the camera have a negative z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        var z = c.Z;
        var denom = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var th = tanHalfFov;
        return new Vector3(0.5f + 0.5f * c.X / (denom * th * aspect), 0.5f + 0.5f * c.Y / (denom * th), z);
    }

    /// <summary>Pixel position from the lower left corner, with the distance in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var o = pixelOrigin;
        return new Vector3(o.X + v.X * pixelWidth, o.Y + v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport position (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var th = tanHalfFov;
        var z = viewport.Z;
        var local = new Vector3((viewport.X - 0.5f) * 2f * th * aspect * z, (viewport.Y - 0.5f) * 2f * th * z, z);
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var o = pixelOrigin;
        return new Vector3((screen.X - o.X) / pixelWidth, (screen.Y - o.Y) / pixelHeight, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var o = pixelOrigin;
        return new Vector3(o.X + viewport.X * pixelWidth, o.Y + viewport.Y * pixelHeight, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport position (0.5, 0.5 is the centre of the view).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var t = transform;
        var th = tanHalfFov;
        var dirLocal = new Vector3((viewport.X - 0.5f) * 2f * th * aspect, (viewport.Y - 0.5f) * 2f * th, 1f);
        var dir = Vector3.Transform(dirLocal, t.rotation);
        var origin = t.position + dir * _near;
        return new Ray(origin, dir);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    /// <summary>The ray from the camera through a pixel of the view (lower left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The six planes of what the camera sees, in world space.</summary>
    public Frustum GetFrustum() => Frustum.FromCamera(transform.position, transform.rotation, _fov, aspect, _near, _far);
}

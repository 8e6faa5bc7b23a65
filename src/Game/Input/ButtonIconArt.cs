using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Draws the on-screen button pictures into small textures: a white pictogram on a dark,
/// see-through disc, smoothed at the edges so it stays clean when the canvas scales it. Every
/// picture is made once per size and shared. Unknown names give the bare disc with a log line,
/// so a typo in scene data shows as an empty button rather than no button.
/// </summary>
public static class ButtonIconArt
{
    public static readonly string[] Names =
    {
        "Interact", "GetHelp", "UseInHand", "Drop", "Jump", "Stand", "Crouched", "Zoom", "Pause",
        "ArrowUp", "ArrowDown", "ArrowLeft", "ArrowRight", "Ring", "Knob",
    };

    private static readonly Dictionary<(string, int), Sprite> Cache = new();
    private static readonly Color Disc = new(0.08f, 0.09f, 0.12f, 0.55f);
    private static readonly Color Ink = Color.white;

    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;

    public static Sprite Get(string name, int size = 96)
    {
        size = Math.Clamp(size, 16, 512);
        lock (Cache)
        {
            if (Cache.TryGetValue((name, size), out var s)) return s;
            if (!Exists(name)) Log.Warning($"On-screen button picture \"{name}\" is not drawn by the game ({string.Join(", ", Names)}); using a plain disc");
            var tex = new Texture2D(size, size, "icon_" + name);
            Draw(tex, name);
            tex.Apply();
            s = new Sprite(tex, name: name);
            Cache[(name, size)] = s;
            return s;
        }
    }

    // Shapes are signed distances in a unit square (0..1, y up); negative is inside.
    private delegate float Shape(Vector2 p);

    private static void Draw(Texture2D tex, string name)
    {
        var n = tex.width;
        var aa = 1.5f / n;
        Shape? glyph = Glyph(name);
        Shape background = name switch
        {
            "Ring" => p => MathF.Abs(Circle(p, new(0.5f, 0.5f), 0.46f)) - 0.025f,
            "Knob" => p => Circle(p, new(0.5f, 0.5f), 0.46f),
            _ => p => Circle(p, new(0.5f, 0.5f), 0.48f),
        };
        var backColor = name switch { "Ring" => new Color(1, 1, 1, 0.7f), "Knob" => new Color(0.9f, 0.92f, 1f, 0.8f), _ => Disc };
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var p = new Vector2((x + 0.5f) / n, (y + 0.5f) / n);
                var back = Coverage(background(p), aa);
                var ink = glyph == null ? 0f : Coverage(glyph(p), aa);
                var c = Over(backColor.WithAlpha(backColor.a * back), Ink.WithAlpha(ink));
                tex.SetPixel(x, y, c);
            }
    }

    private static Shape? Glyph(string name) => name switch
    {
        // A fingertip touching: a dot inside a ring.
        "Interact" => p => Union(Circle(p, C, 0.1f), MathF.Abs(Circle(p, C, 0.25f)) - 0.035f),
        // "i" for a hint.
        "GetHelp" => p => Union(Circle(p, new(0.5f, 0.72f), 0.065f), Segment(p, new(0.5f, 0.28f), new(0.5f, 0.55f), 0.055f)),
        // A spark: the thing in hand does something.
        "UseInHand" => p => Union(Union(Segment(p, new(0.5f, 0.25f), new(0.5f, 0.75f), 0.05f), Segment(p, new(0.25f, 0.5f), new(0.75f, 0.5f), 0.05f)),
                                  Union(Segment(p, new(0.33f, 0.33f), new(0.67f, 0.67f), 0.04f), Segment(p, new(0.33f, 0.67f), new(0.67f, 0.33f), 0.04f))),
        // An arrow down onto the floor.
        "Drop" => p => Union(Arrow(p, new(0.5f, 0.75f), new(0.5f, 0.36f)), Segment(p, new(0.3f, 0.24f), new(0.7f, 0.24f), 0.04f)),
        // An arrow up off the floor.
        "Jump" => p => Union(Arrow(p, new(0.5f, 0.32f), new(0.5f, 0.76f)), Segment(p, new(0.3f, 0.24f), new(0.7f, 0.24f), 0.04f)),
        // A figure standing and a figure crouched: the crouch button shows which.
        "Stand" => p => Union(Circle(p, new(0.5f, 0.74f), 0.08f), Union(Segment(p, new(0.5f, 0.6f), new(0.5f, 0.42f), 0.06f),
                                  Union(Segment(p, new(0.5f, 0.42f), new(0.4f, 0.22f), 0.05f), Segment(p, new(0.5f, 0.42f), new(0.6f, 0.22f), 0.05f)))),
        "Crouched" => p => Union(Circle(p, new(0.5f, 0.56f), 0.08f), Union(Segment(p, new(0.5f, 0.44f), new(0.5f, 0.34f), 0.06f),
                                  Union(Segment(p, new(0.5f, 0.34f), new(0.36f, 0.24f), 0.05f), Segment(p, new(0.5f, 0.34f), new(0.64f, 0.24f), 0.05f)))),
        // A magnifying glass.
        // Two bars: the pause menu.
        "Pause" => p => Union(Segment(p, new(0.4f, 0.32f), new(0.4f, 0.68f), 0.055f), Segment(p, new(0.6f, 0.32f), new(0.6f, 0.68f), 0.055f)),
        "Zoom" => p => Union(MathF.Abs(Circle(p, new(0.45f, 0.55f), 0.17f)) - 0.04f, Segment(p, new(0.57f, 0.43f), new(0.72f, 0.28f), 0.055f)),
        "ArrowUp" => p => Arrow(p, new(0.5f, 0.28f), new(0.5f, 0.72f)),
        "ArrowDown" => p => Arrow(p, new(0.5f, 0.72f), new(0.5f, 0.28f)),
        "ArrowLeft" => p => Arrow(p, new(0.72f, 0.5f), new(0.28f, 0.5f)),
        "ArrowRight" => p => Arrow(p, new(0.28f, 0.5f), new(0.72f, 0.5f)),
        _ => null,
    };

    private static readonly Vector2 C = new(0.5f, 0.5f);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A shaft from tail to tip with a two-stroke head at the tip.</summary>
    private static float Arrow(Vector2 p, Vector2 tail, Vector2 tip)
    {
        var dir = Vector2.Normalize(tip - tail);
        var side = new Vector2(-dir.Y, dir.X);
        var back = tip - dir * 0.16f;
        return Union(Segment(p, tail, tip, 0.05f),
            Union(Segment(p, tip, back + side * 0.15f, 0.05f), Segment(p, tip, back - side * 0.15f, 0.05f)));
    }

    private static float Union(float a, float b) => MathF.Min(a, b);

    private static float Coverage(float distance, float aa) => Math.Clamp(0.5f - distance / aa, 0f, 1f);

    private static Color Over(Color under, Color over)
    {
        var a = over.a + under.a * (1 - over.a);
        if (a <= 0f) return Color.clear;
        return new Color(
            (over.r * over.a + under.r * under.a * (1 - over.a)) / a,
            (over.g * over.a + under.g * under.a * (1 - over.a)) / a,
            (over.b * over.a + under.b * under.a * (1 - over.a)) / a,
            a);
    }
}

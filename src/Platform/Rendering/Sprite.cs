using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>A rectangle of a texture drawn as a flat picture (UI images, sprite renderers, icons).</summary>
public sealed class Sprite
{
    public string name { get; set; }
    public Texture2D texture { get; }
    /// <summary>Pixel rectangle in the texture: x, y (from the bottom), width, height.</summary>
    public (int x, int y, int w, int h) rect { get; }
    /// <summary>Pivot in 0..1 of the rectangle.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture2D texture, (int x, int y, int w, int h)? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        this.texture = texture;
        this.rect = rect ?? (0, 0, texture.width, texture.height);
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name ?? texture.name;
    }
}

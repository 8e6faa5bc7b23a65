namespace QuietHalls.Platform;

/// <summary>What a material can show: a picture (<see cref="Texture2D"/>) or the image a camera
/// draws into (<see cref="RenderTexture"/>).</summary>
public abstract class Texture
{
    public string name { get; set; } = "Texture";
    public int width { get; protected set; }
    public int height { get; protected set; }
    /// <summary>Smooth (bilinear) or blocky (point) sampling.</summary>
    public bool filterPoint { get; set; }
    /// <summary>Repeat (tile) or clamp at the edges.</summary>
    public bool wrapRepeat { get; set; } = true;

    public override string ToString() => $"{GetType().Name}({name} {width}x{height})";
}

/// <summary>
/// An image that a camera draws into instead of the screen; a material that shows it puts the
/// camera's view on a surface (the security monitors). The backend owns the GPU side.
/// </summary>
public sealed class RenderTexture : Texture
{
    public const int MaxSize = 4096;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            Log.Warning($"Render texture {name}: size {width}x{height} is outside 1..{MaxSize}; using 256x256");
            width = height = 256;
        }
        this.name = name;
        this.width = width;
        this.height = height;
    }

    /// <summary>Bumped whenever the size changes, so the backend recreates its target.</summary>
    public int Version { get; private set; }

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0 || newWidth > MaxSize || newHeight > MaxSize)
        {
            Log.Warning($"Render texture {name}: size {newWidth}x{newHeight} ignored");
            return;
        }
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Version++;
    }
}

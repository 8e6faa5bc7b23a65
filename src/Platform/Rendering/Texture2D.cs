namespace QuietHalls.Platform;

/// <summary>
/// A texture: either a file under assets/ that the backend loads when it first draws it, or
/// pixels kept on the CPU (generated textures, the drawing board) that the backend uploads again
/// whenever <see cref="Version"/> changes. Pixels are RGBA bytes, row 0 at the bottom, so that
/// texture coordinate (0,0) is the lower left corner.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[]? _pixels;

    /// <summary>Path under assets/ for file textures; null for CPU textures.</summary>
    public string? sourcePath { get; }
    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }
    public bool isReadable => _pixels != null;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        this.name = name;
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
    }

    private Texture2D(string path, int width, int height)
    {
        if (width < 0 || height < 0) { width = 0; height = 0; }
        name = Path.GetFileNameWithoutExtension(path);
        sourcePath = path;
        this.width = width;
        this.height = height;
    }

    /// <summary>A texture read from a file by the backend; size is known once loaded (0 until then).</summary>
    public static Texture2D FromFile(string assetPath, int width = 0, int height = 0) => new(assetPath, width, height);

    /// <summary>The backend reports the real size of a file texture once it has read it.</summary>
    public void SetLoadedSize(int w, int h) { width = w; height = h; }

    public ReadOnlySpan<byte> Pixels => _pixels ?? ReadOnlySpan<byte>.Empty;

    public Color GetPixel(int x, int y)
    {
        if (_pixels == null || (uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        var i = (y * width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets a pixel; outside the texture nothing happens. Call <see cref="Apply"/> to show changes.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (_pixels == null || (uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * width + x) * 4;
        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
    }

    public void Fill(Color c)
    {
        if (_pixels == null) return;
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < _pixels.Length; i += 4) { _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a; }
    }

    public void Apply() => Version++;

    /// <summary>Resizes a CPU texture to a new size, clearing it (the drawing board resizes its canvas).</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"Texture size {newWidth}x{newHeight} must be positive.");
        width = newWidth;
        height = newHeight;
        _pixels = new byte[newWidth * newHeight * 4];
        Version++;
    }

    /// <summary>A flat-coloured 1×1 texture.</summary>
    public static Texture2D Solid(Color c, string name = "Solid")
    {
        var t = new Texture2D(1, 1, name);
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }

    /// <summary>The texture shown where a texture file is missing: magenta and black checks.</summary>
    public static Texture2D Missing()
    {
        var t = new Texture2D(8, 8, "Missing");
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                t.SetPixel(x, y, ((x / 2 + y / 2) & 1) == 0 ? Color.magenta : Color.black);
        t.filterPoint = true;
        t.Apply();
        return t;
    }
}

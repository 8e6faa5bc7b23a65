using QuietHalls.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace QuietHalls.Platform.Raylib.UI;

/// <summary>
/// Builds a raylib font from a file for a list of characters, packing the glyphs into a tight
/// atlas. raylib's own atlas is a power-of-two square sized from a generous guess, which for a
/// few hundred CJK glyphs at a readable size comes to tens of megabytes; shelf packing into a
/// fixed width with just the needed height keeps a language's atlases in a few.
/// </summary>
public static unsafe class GlyphAtlas
{
    public const int Padding = 2;

    /// <summary>The glyph size to render a face's atlas at: as large as the memory budget per
    /// atlas allows for this many characters. A glyph's bitmap is about nine tenths of the size
    /// square (CJK characters; Latin letters are narrower), two bytes a pixel.</summary>
    public static int SizeFor(int glyphCount, int largest = 64, long budgetBytes = 3584L * 1024)
    {
        foreach (var size in new[] { largest, 56, 48, 40, 32 })
        {
            if (size > largest) continue;
            var side = 0.9 * size + 2 * Padding;
            if (side * side * glyphCount * 2 <= budgetBytes) return size;
        }
        return 32;
    }

    /// <summary>A font file's bytes for the native loader: read within a limit and passed by
    /// <see cref="FontCheck"/> in managed code first; null, with a log line, otherwise.</summary>
    public static byte[]? CheckedBytes(string path)
    {
        if (!Platform.Data.BoundedFile.TryReadAll(path, FontCheck.MaxFileBytes, out var data, out var error))
        {
            Log.Error($"Font file {path} cannot be read: {error}");
            return null;
        }
        if (FontCheck.Problem(data) is { } problem)
        {
            Log.Error($"Font file {path} is not handed to the font loader: {problem}");
            return null;
        }
        return data;
    }

    /// <summary>Loads the font; default (no glyphs) when the file cannot be read or is refused.</summary>
    public static Raylib_cs.Font Load(string path, int fontSize, int[] codepoints)
    {
        var data = CheckedBytes(path);
        if (data == null) return default;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, fontSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        var count = codepoints.Length;

        // Shelf packing, tallest first.
        var order = Enumerable.Range(0, count).OrderByDescending(i => glyphs[i].Image.Height).ToArray();
        var area = 0L;
        for (var i = 0; i < count; i++) area += (long)(glyphs[i].Image.Width + 2 * Padding) * (glyphs[i].Image.Height + 2 * Padding);
        var width = area > 1024L * 1024 ? 2048 : area > 256L * 256 ? 1024 : 256;
        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var w = glyphs[i].Image.Width + 2 * Padding;
            var h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            recs[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = Math.Max(1, y + shelf);

        // White pixels whose alpha is the glyph's coverage, as raylib's own atlases are.
        // Native, and freed as soon as the texture holds it: a managed buffer of this size would
        // linger on the large-object heap after every rebuild.
        var size = (nuint)(width * height * 2);
        var pixels = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(size);
        for (var i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null) continue;
            var src = (byte*)img.Data;
            var rx = (int)recs[i].X;
            var ry = (int)recs[i].Y;
            for (var py = 0; py < img.Height; py++)
                for (var px = 0; px < img.Width; px++)
                {
                    var o = ((ry + py) * width + rx + px) * 2;
                    pixels[o] = 255;
                    pixels[o + 1] = src[py * img.Width + px];
                }
        }
        for (nuint o = 0; o < size; o += 2) pixels[o] = 255;
        Raylib_cs.Texture2D texture;
        try
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = RL.LoadTextureFromImage(image);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(pixels); }
        // The glyphs' own bitmaps are in the atlas now; drawing needs only their boxes and advances.
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data == null) continue;
            RL.MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
        return new Raylib_cs.Font
        {
            BaseSize = fontSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}

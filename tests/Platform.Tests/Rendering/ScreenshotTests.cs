/*
 * Runs the real program on a virtual display and checks from its screenshot that +X appears on the
 * right and height at the top. The test starts the demo through Run, decodes the picture with the
 * nested Png reader, and finds each coloured box by the mean position of its pixels. FindOnPath
 * and RepositoryRoot supply the tool check and the working folder, and other tests in this
 * assembly can call them too.
 */
using System.Diagnostics;
using System.IO.Compression;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

/// <summary>A test that needs a virtual display: skipped with the reason when xvfb-run is missing.</summary>
public sealed class NeedsVirtualDisplayFactAttribute : FactAttribute
{
    public NeedsVirtualDisplayFactAttribute()
    {
        // xUnit skips a fact whose Skip is set; left null, the test runs.
        if (ScreenshotTests.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed, so there is no display to draw the window on";
    }
}

/// <summary>Runs the program's drawing demo in a window on a virtual display and reads back its screenshot.</summary>
public sealed class ScreenshotTests : RenderTestBase
{
    [NeedsVirtualDisplayFact]
    public void The_window_shows_right_on_the_right_and_up_at_the_top()
    {
        var root = RepositoryRoot();
        var shot = Path.Combine(Path.GetTempPath(), $"quiet-halls-sides-{Guid.NewGuid():N}.png");
        try
        {
            // The -a option lets xvfb-run pick a free display number. What follows the bare "--"
            // goes to the program and not to dotnet run.
            var (code, output) = Run("xvfb-run", root, "-a", "-s", "-screen 0 800x600x24", "dotnet", "run", "--project", Path.Combine("src", "QuietHalls"), "--",
                "--render-demo", "sides", "--frames", "10", "--size", "640x360", "--screenshot", shot);
            Assert.True(code == 0, $"the demo exited with {code}:\n{output}");
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");

            var (w, h, px) = Png.Read(File.ReadAllBytes(shot));
            Assert.Equal((640, 360), (w, h));
            // The limits leave room for shading: a box pixel need not be pure red, only strong in
            // one channel and weak in the other two.
            var red = Centre(w, h, px, (r, g, b) => r > 200 && g < 60 && b < 60);
            var blue = Centre(w, h, px, (r, g, b) => b > 200 && r < 60 && g < 60);
            var green = Centre(w, h, px, (r, g, b) => g > 200 && r < 60 && b < 60);
            // In a picture 640 wide, right means beyond 384 and left means below 256. Rows count
            // downwards, so near the top means y under 144 of 360.
            Assert.True(red.x > w * 0.6f, $"the +X box should be on the right, found at {red}");
            Assert.True(blue.x < w * 0.4f, $"the -X box should be on the left, found at {blue}");
            Assert.True(green.y < h * 0.4f, $"the raised box should be near the top, found at {green}");
            Assert.InRange(green.x, w * 0.4f, w * 0.6f);
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    /// <summary>Mean pixel position (from the top left) of the pixels that match.</summary>
    private static (float x, float y) Centre(int w, int h, byte[] rgba, Func<byte, byte, byte, bool> match)
    {
        double sx = 0, sy = 0; var n = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Pixels lie row by row, four bytes each: x = 3, y = 2 at width 640 starts at
                // (1280 + 3) * 4 = 5132.
                var i = (y * w + x) * 4;
                if (!match(rgba[i], rgba[i + 1], rgba[i + 2])) continue;
                sx += x; sy += y; n++;
            }
        // This also guards the division below, which would give NaN if no pixel matched.
        Assert.True(n > 100, "the coloured box is missing from the picture");
        return ((float)(sx / n), (float)(sy / n));
    }

    internal static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would combine to the bare tool name and so search the current folder.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries, so the result doesn't depend on where the
        // test run was started.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QuietHalls.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository root (QuietHalls.sln) was not found above the test folder.");
    }

    internal static (int code, string output) Run(string file, string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; if one filled up, the child would block
        // on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 240 seconds the whole tree is killed, because the started tool has children of its
        // own that would otherwise live on. The output gathered so far is not returned.
        if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Just enough PNG reading for 8-bit RGB and RGBA pictures.</summary>
    internal static class Png
    {
        public static (int w, int h, byte[] rgba) Read(byte[] file)
        {
            Assert.True(file.Length > 8 && file[1] == 'P' && file[2] == 'N' && file[3] == 'G', "not a PNG file");
            int w = 0, h = 0, colourType = 0;
            using var idat = new MemoryStream();
            for (var pos = 8; pos + 8 <= file.Length;)
            {
                // A chunk is a big-endian length, a four-letter type, the data and a four-byte
                // checksum, which is skipped unverified. A 13-byte IHDR at 8 has its data at 16,
                // and the next chunk starts at 16 + 13 + 4 = 33.
                var len = (file[pos] << 24) | (file[pos + 1] << 16) | (file[pos + 2] << 8) | file[pos + 3];
                var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
                var data = pos + 8;
                if (type == "IHDR")
                {
                    w = (file[data] << 24) | (file[data + 1] << 16) | (file[data + 2] << 8) | file[data + 3];
                    h = (file[data + 4] << 24) | (file[data + 5] << 16) | (file[data + 6] << 8) | file[data + 7];
                    Assert.Equal(8, file[data + 8]);
                    colourType = file[data + 9];
                    // Colour type 2 is RGB and 6 is RGBA; greyscale and palette pictures fail
                    // here.
                    Assert.Contains(colourType, new[] { 2, 6 });
                }
                else if (type == "IDAT") idat.Write(file, data, len);
                else if (type == "IEND") break;
                pos = data + len + 4;
            }
            var bpp = colourType == 6 ? 4 : 3;
            // The IDAT chunks are pieces of one zlib stream, so they are joined first and then
            // read from the start.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var src = raw.ToArray();
            // Each packed row has one filter byte in front, so source rows are stride + 1 long
            // while rows holds pixel bytes only.
            var stride = w * bpp;
            var rows = new byte[h * stride];
            for (var y = 0; y < h; y++)
            {
                var filter = src[y * (stride + 1)];
                for (var x = 0; x < stride; x++)
                {
                    int v = src[y * (stride + 1) + 1 + x];
                    // The neighbours are the same channel to the left, above, and above left,
                    // taken from bytes already restored, so rows must be worked through in order.
                    // Outside the picture they count as 0.
                    int a = x >= bpp ? rows[y * stride + x - bpp] : 0;
                    int b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                    int c = x >= bpp && y > 0 ? rows[(y - 1) * stride + x - bpp] : 0;
                    v += filter switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The cast keeps the low eight bits, as PNG filters add modulo 256: 250 + 10
                    // gives 4.
                    rows[y * stride + x] = (byte)v;
                }
            }
            var rgba = new byte[w * h * 4];
            for (var i = 0; i < w * h; i++)
            {
                rgba[i * 4] = rows[i * bpp]; rgba[i * 4 + 1] = rows[i * bpp + 1]; rgba[i * 4 + 2] = rows[i * bpp + 2];
                // RGB pictures get full alpha, so callers can rely on four bytes per pixel.
                rgba[i * 4 + 3] = bpp == 4 ? rows[i * bpp + 3] : (byte)255;
            }
            return (w, h, rgba);
        }

        private static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10,
            // b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is returned.
            var p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}

using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace QuietHalls.Platform.Raylib.Rendering;

/// <summary>
/// The GPU copies of meshes, textures and render targets, made on first use and made again
/// when their <c>Version</c> changes. Textures are kept with row 0 at the bottom, as the engine's
/// texture coordinates expect: file pictures are flipped when loaded, so 2D drawing of a cached
/// texture must flip it back (a negative source height).
/// </summary>
public sealed unsafe class GpuResources : IDisposable
{
    private sealed class MeshEntry
    {
        public int Version;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public bool Valid;
    }

    private sealed class TextureEntry
    {
        public int Version = -1;
        public int MipLimit = -1;
        public RlTexture Texture;
        public bool Loaded;
    }

    private sealed class TargetEntry
    {
        public int Version = -1;
        public RenderTexture2D Target;
    }

    private readonly Dictionary<Platform.Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reportedMissing = new();
    private RlTexture _white;

    /// <summary>Folders searched for asset paths, in order.</summary>
    public List<string> AssetRoots { get; } = new();

    public GpuResources()
    {
        var baseDir = AppContext.BaseDirectory;
        AssetRoots.Add(Data.Assets.Root);
        AssetRoots.Add(Directory.GetCurrentDirectory());
        AssetRoots.Add(Path.Combine(Directory.GetCurrentDirectory(), "assets"));
        AssetRoots.Add(baseDir);
        AssetRoots.Add(Path.Combine(baseDir, "assets"));
    }

    public RlTexture White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = RL.GenImageColor(1, 1, Raylib_cs.Color.White);
                _white = RL.LoadTextureFromImage(img);
                RL.UnloadImage(img);
            }
            return _white;
        }
    }

    /// <summary>Number of mesh uploads so far (the statistics show changes).</summary>
    public int Uploads { get; private set; }

    // ---- meshes -------------------------------------------------------------------------

    /// <summary>The GPU mesh of a sub-mesh, uploaded when new or changed; false when it cannot be drawn.</summary>
    public bool TryGetMesh(Platform.Mesh mesh, int subMesh, out RlMesh gpu)
    {
        gpu = default;
        if (!_meshes.TryGetValue(mesh, out var e)) _meshes[mesh] = e = new MeshEntry { Version = -1 };
        if (e.Version != mesh.Version)
        {
            foreach (var p in e.Parts) if (p.VaoId != 0) RL.UnloadMesh(p);
            e.Parts = Upload(mesh, e.Parts, out e.Valid);
            e.Version = mesh.Version;
        }
        if (!e.Valid || (uint)subMesh >= (uint)e.Parts.Length) return false;
        gpu = e.Parts[subMesh];
        return gpu.VaoId != 0;
    }

    /// <summary>Uploads the sub-meshes, into <paramref name="reuse"/> when it has the right
    /// length: a mesh the game changes as it plays (a bar that fills) uploads without garbage.</summary>
    private RlMesh[] Upload(Platform.Mesh mesh, RlMesh[] reuse, out bool valid)
    {
        valid = false;
        var n = mesh.vertexCount;
        if (n == 0) return Array.Empty<RlMesh>();
        if (n > ushort.MaxValue)
        {
            Log.Error($"Mesh {mesh.name} has {n} vertices; at most {ushort.MaxValue} can be drawn in one piece");
            return Array.Empty<RlMesh>();
        }
        Uploads++;
        var smooth = SmoothNormals(mesh);
        var parts = reuse.Length == mesh.subMeshCount ? reuse : new RlMesh[mesh.subMeshCount];
        Array.Clear(parts);
        for (var s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            var m = new RlMesh { VertexCount = n, TriangleCount = tris.Length / 3 };
            m.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
            m.Tangents = (float*)RL.MemAlloc((uint)(n * 4 * sizeof(float)));
            m.Indices = (ushort*)RL.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            var verts = mesh.vertices; var norms = mesh.normals; var uv = mesh.uv;
            for (var i = 0; i < n; i++)
            {
                var p = RightHandedSpace.Point(verts[i]);
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                var nn = RightHandedSpace.Direction(i < norms.Length ? norms[i] : Vector3.UnitY);
                m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
                var t = i < uv.Length ? uv[i] : Vector2.Zero;
                m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
                var sn = RightHandedSpace.Direction(smooth[i]);
                m.Tangents[i * 4] = sn.X; m.Tangents[i * 4 + 1] = sn.Y; m.Tangents[i * 4 + 2] = sn.Z; m.Tangents[i * 4 + 3] = 1f;
            }
            RightHandedSpace.ReverseWinding(tris, new Span<ushort>(m.Indices, tris.Length));
            RL.UploadMesh(ref m, false);
            // The GPU holds its own copy and a changed mesh uploads anew: raylib's copy in main
            // memory of the vertices is never read again, so it goes (the home's merged walls would keep it twice).
            FreeMainMemoryCopy(ref m);
            parts[s] = m;
        }
        valid = true;
        return parts;
    }

    private static void FreeMainMemoryCopy(ref RlMesh m)
    {
        RL.MemFree(m.Vertices); m.Vertices = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.TexCoords); m.TexCoords = null;
        RL.MemFree(m.Tangents); m.Tangents = null;
        // The indices stay: raylib draws a mesh without them as a plain list of triangles.
    }

    private readonly Dictionary<Vector3, Vector3> _normalSums = new();
    private Vector3[] _smooth = new Vector3[64];

    /// <summary>Normals averaged over vertices at the same place, so a pushed-out outline has no
    /// gaps at sharp edges; in a kept buffer, valid until the next call.</summary>
    private Vector3[] SmoothNormals(Platform.Mesh mesh)
    {
        var verts = mesh.vertices; var norms = mesh.normals;
        var sum = _normalSums;
        sum.Clear();
        for (var i = 0; i < verts.Length; i++)
        {
            var nn = i < norms.Length ? norms[i] : Vector3.Zero;
            sum[verts[i]] = sum.TryGetValue(verts[i], out var s) ? s + nn : nn;
        }
        if (_smooth.Length < verts.Length) _smooth = new Vector3[Math.Max(verts.Length, _smooth.Length * 2)];
        var result = _smooth;
        for (var i = 0; i < verts.Length; i++)
        {
            var s = sum[verts[i]];
            result[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vector3.UnitY;
        }
        return result;
    }

    // ---- textures -----------------------------------------------------------------------

    /// <summary>The GPU texture for a material's texture (white when none); render textures give their target.</summary>
    public RlTexture GetTexture(Texture? texture)
    {
        switch (texture)
        {
            case null: return White;
            case RenderTexture rt: return GetTarget(rt).Texture;
            case Platform.Texture2D t2: return GetTexture2D(t2);
            default: return White;
        }
    }

    private RlTexture GetTexture2D(Platform.Texture2D t)
    {
        if (!_textures.TryGetValue(t, out var e)) _textures[t] = e = new TextureEntry();
        var mip = QualitySettings.globalTextureMipmapLimit;
        if (t.sourcePath != null)
        {
            if (!e.Loaded || e.MipLimit != mip)
            {
                if (e.Loaded) RL.UnloadTexture(e.Texture);
                e.Texture = LoadFile(t, mip);
                e.MipLimit = mip;
                e.Loaded = true;
            }
            return e.Texture;
        }
        if (!e.Loaded || e.Version != t.Version)
        {
            if (e.Loaded && (e.Texture.Width != t.width || e.Texture.Height != t.height)) { RL.UnloadTexture(e.Texture); e.Loaded = false; }
            fixed (byte* px = t.Pixels)
            {
                if (!e.Loaded)
                {
                    var img = new Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Texture = RL.LoadTextureFromImage(img);
                    e.Loaded = true;
                }
                else RL.UpdateTexture(e.Texture, px);
            }
            ApplySampling(e.Texture, t, mipmaps: false);
            e.Version = t.Version;
        }
        return e.Texture;
    }

    private RlTexture LoadFile(Platform.Texture2D t, int mip)
    {
        var path = Resolve(t.sourcePath!);
        var img = path != null ? LoadImageFile(path) : default;
        if (path == null || !RL.IsImageValid(img))
        {
            if (path != null) RL.UnloadImage(img);
            if (_reportedMissing.Add(t.sourcePath!)) Log.Warning($"Texture file missing or unreadable: {t.sourcePath}; showing the missing-texture checks");
            var missing = Platform.Texture2D.Missing();
            t.SetLoadedSize(missing.width, missing.height);
            return FromPixels(missing);
        }
        RL.ImageFlipVertical(ref img);
        t.SetLoadedSize(img.Width, img.Height);
        if (mip > 0)
        {
            var w = Math.Max(1, img.Width >> mip); var h = Math.Max(1, img.Height >> mip);
            RL.ImageResize(ref img, w, h);
        }
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var result = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.GenTextureMipmaps(ref result);
        ApplySampling(result, t, mipmaps: true);
        return result;
    }

    private static RlTexture FromPixels(Platform.Texture2D t)
    {
        fixed (byte* px = t.Pixels)
        {
            var img = new Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            ApplySampling(tex, t, mipmaps: false);
            return tex;
        }
    }

    private static void ApplySampling(RlTexture tex, Texture t, bool mipmaps)
    {
        RL.SetTextureFilter(tex, t.filterPoint ? TextureFilter.Point : mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, t.wrapRepeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>The regular file a path under assets/ names, in the first root that has it;
    /// null for an absolute path, one that climbs out of the roots, or a special file.</summary>
    public string? Resolve(string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath) || Path.IsPathRooted(assetPath) || assetPath.Any(char.IsControl)) return null;
        foreach (var root in AssetRoots)
        {
            if (!Data.Assets.IsInside(root, assetPath)) continue;
            var p = Data.Assets.FullPath(root, assetPath);
            if (File.Exists(p)) return Data.BoundedFile.IsRegularFile(p) ? p : null;
        }
        return null;
    }

    /// <summary>The biggest picture file handed to the image loader.</summary>
    public const long MaxImageFileBytes = 64L * 1024 * 1024;

    /// <summary>Decodes a picture file read in managed code within <see cref="MaxImageFileBytes"/>;
    /// an invalid image (check with IsImageValid) when it cannot be read.</summary>
    public static Image LoadImageFile(string path)
    {
        if (!Data.BoundedFile.TryReadAll(path, MaxImageFileBytes, out var bytes, out var error))
        {
            Log.Error($"Picture {path}: {error}");
            return default;
        }
        return RL.LoadImageFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes);
    }

    // ---- render targets -------------------------------------------------------------------

    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var e)) _targets[rt] = e = new TargetEntry();
        if (e.Version != rt.Version)
        {
            if (e.Target.Id != 0) RL.UnloadRenderTexture(e.Target);
            e.Target = RL.LoadRenderTexture(rt.width, rt.height);
            RL.SetTextureFilter(e.Target.Texture, rt.filterPoint ? TextureFilter.Point : TextureFilter.Bilinear);
            RL.SetTextureWrap(e.Target.Texture, TextureWrap.Clamp);
            e.Version = rt.Version;
        }
        return e.Target;
    }

    /// <summary>Drops GPU copies of meshes and textures nobody draws any more (after a scene change).</summary>
    public void Forget(Predicate<Platform.Mesh> unusedMesh)
    {
        List<Platform.Mesh>? gone = null;
        foreach (var (m, e) in _meshes)
            if (unusedMesh(m)) { foreach (var p in e.Parts) if (p.VaoId != 0) RL.UnloadMesh(p); (gone ??= new()).Add(m); }
        if (gone != null) foreach (var m in gone) _meshes.Remove(m);
    }

    /// <summary>Textures with a GPU copy now (file pictures and pixel textures; render targets apart).</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Bytes of the GPU copies of textures, mipmaps included (four bytes a pixel): on a
    /// software renderer this is main memory.</summary>
    public long TextureBytes
    {
        get
        {
            long sum = 0;
            foreach (var e in _textures.Values)
                if (e.Loaded) sum += (long)e.Texture.Width * e.Texture.Height * 4 * (e.Texture.Mipmaps > 1 ? 4 : 3) / 3;
            return sum;
        }
    }

    /// <summary>After a scene change: frees the GPU copies of textures and render targets that no
    /// material, sprite, picture or camera of the loaded objects (inactive ones included) uses any
    /// more. Each is made again if something draws it later (a security camera makes its own
    /// picture at every load: without this each load of the night kept one more target). Returns
    /// how many went.</summary>
    public int ForgetUnusedTextures(IEnumerable<Texture> inUse)
    {
        var live = new HashSet<Texture>(inUse, ReferenceEqualityComparer.Instance);
        List<Texture>? gone = null;
        foreach (var (t, e) in _textures)
        {
            if (live.Contains(t)) continue;
            if (e.Loaded) RL.UnloadTexture(e.Texture);
            (gone ??= new()).Add(t);
        }
        foreach (var (rt, e) in _targets)
        {
            if (live.Contains(rt)) continue;
            if (e.Target.Id != 0) RL.UnloadRenderTexture(e.Target);
            (gone ??= new()).Add(rt);
        }
        if (gone != null)
            foreach (var t in gone)
            {
                if (t is RenderTexture rt) _targets.Remove(rt);
                else _textures.Remove(t);
            }
        return gone?.Count ?? 0;
    }

    /// <summary>The textures the loaded objects can draw or draw into: their renderers' materials,
    /// their sprites, the pictures of their interfaces and their cameras' targets, active or not.</summary>
    public static IEnumerable<Texture> TexturesInUse(Engine engine)
    {
        foreach (var c in engine.FindObjectsOfType<Camera>(includeInactive: true)) if (c.targetTexture is { } target) yield return target;
        foreach (var r in engine.FindObjectsOfType<Renderer>(includeInactive: true))
        {
            if (r is SpriteRenderer { sprite: { } sp }) yield return sp.texture;
            foreach (var m in r.sharedMaterials) if (m?.mainTexture is { } t) yield return t;
        }
        foreach (var b in engine.Module<RenderingModule>().Batches) if (b.material.mainTexture is { } t) yield return t;
        foreach (var g in engine.FindObjectsOfType<Platform.UI.Image>(includeInactive: true)) if (g.sprite is { } sp) yield return sp.texture;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) foreach (var p in e.Parts) if (p.VaoId != 0) RL.UnloadMesh(p);
        foreach (var e in _textures.Values) if (e.Loaded) RL.UnloadTexture(e.Texture);
        foreach (var e in _targets.Values) if (e.Target.Id != 0) RL.UnloadRenderTexture(e.Target);
        if (_white.Id != 0) RL.UnloadTexture(_white);
        _meshes.Clear(); _textures.Clear(); _targets.Clear();
    }
}

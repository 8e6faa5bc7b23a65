using System.Numerics;
using System.Runtime.CompilerServices;
using QuietHalls.Platform.Data;

namespace QuietHalls.Platform;

/// <summary>
/// Scene data names meshes and materials by their files under assets/: models/*.obj for meshes,
/// materials/*.yaml for materials. The same path always gives the same object, so objects that
/// name one material share it (and merge into one static batch).
/// </summary>
/// <remarks>
/// A material file holds any of:
/// <code>
/// color: "#E8D8B8"          # or [r, g, b, a]
/// mainTexture: textures/planks.png
/// mainTextureScale: [4, 4]
/// emissionColor: "#FFE0A0"
/// renderMode: Transparent   # Opaque, Transparent or Unlit
/// flatShading: true
/// floats: { _Glossiness: 0.2 }
/// </code>
/// </remarks>
public static class RenderingAssets
{
    private static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, RenderTexture> RenderTextures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Asset loaders are in place before any scene data binds.")]
    internal static void RegisterLoaders()
    {
        AssetBinder.Register(LoadMesh);
        AssetBinder.Register(LoadMaterial);
        AssetBinder.Register(LoadRenderTexture, ".yaml");
        AssetBinder.Register(LoadSprite);
    }

    /// <summary>Forgets loaded files (tests, a changed assets folder).</summary>
    public static void ClearCache()
    {
        lock (Materials) Materials.Clear();
        lock (Meshes) Meshes.Clear();
        lock (RenderTextures) RenderTextures.Clear();
        lock (Sprites) Sprites.Clear();
    }

    /// <summary>
    /// A render texture described by a file under assets/rendertextures/ ("width: 512",
    /// "height: 384"). The same path always gives the same texture, so a monitor's camera
    /// (its targetTexture) and the monitor's material (its mainTexture) name one picture.
    /// </summary>
    public static RenderTexture? LoadRenderTexture(string assetPath)
    {
        lock (RenderTextures)
        {
            if (RenderTextures.TryGetValue(assetPath, out var cached)) return cached;
            if (!assetPath.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase)) return null;
            var errors = new List<string>();
            var root = YamlTree.ReadFile(Assets.FullPath(assetPath), assetPath, errors);
            int width = 512, height = 512;
            if (root is YamlMapping map)
                foreach (var (key, value) in map.Entries)
                {
                    var f = 0f;
                    var ok = value is YamlScalar v && v.TryFloat(out f) && f >= 1 && f <= RenderTexture.MaxSize && f == MathF.Floor(f);
                    var n = (int)f;
                    switch (key.Value)
                    {
                        case "width" when ok: width = n; break;
                        case "height" when ok: height = n; break;
                        case "width" or "height": errors.Add($"{assetPath}:{value.Line}: {key.Value} is a whole number of pixels, 1..{RenderTexture.MaxSize}"); break;
                        default: errors.Add($"{assetPath}:{key.Line}: a render texture has no value \"{key.Value}\""); break;
                    }
                }
            else if (root != null) errors.Add($"{assetPath}: a render texture file is a mapping of width and height");
            foreach (var e in errors) Log.Error(e);
            if (root == null || errors.Count > 0) return null;
            var rt = new RenderTexture(width, height, Path.GetFileNameWithoutExtension(assetPath));
            RenderTextures[assetPath] = rt;
            return rt;
        }
    }

    /// <summary>A sprite of a whole PNG under assets/ (icons, UI pictures), its size read from
    /// the file's header so layout can use it before the picture is uploaded.</summary>
    public static Sprite? LoadSprite(string assetPath)
    {
        lock (Sprites)
        {
            if (Sprites.TryGetValue(assetPath, out var cached)) return cached;
            var full = Assets.FullPath(assetPath);
            if (!File.Exists(full)) { Log.Error($"Sprite {assetPath}: no such file under assets/"); return null; }
            if (!TryReadPngSize(full, out var w, out var h)) { Log.Error($"Sprite {assetPath}: not a PNG file"); return null; }
            var sprite = new Sprite(Texture2D.FromFile(assetPath, w, h), name: Path.GetFileNameWithoutExtension(assetPath));
            Sprites[assetPath] = sprite;
            return sprite;
        }
    }

    /// <summary>Width and height from a PNG's header chunk.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        // A FIFO would hold the open for ever.
        if (BoundedFile.SpecialKind(file) != null) return false;
        using (var f = File.OpenRead(file))
            if (f.Read(head) < 24) return false;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R') return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }

    public static Mesh? LoadMesh(string assetPath)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue(assetPath, out var cached)) return cached;
            if (!assetPath.EndsWith(".obj", StringComparison.OrdinalIgnoreCase))
            {
                Log.Error($"Mesh {assetPath}: only .obj models can be read");
                return null;
            }
            var mesh = Mesh.LoadObj(Assets.FullPath(assetPath));
            if (mesh != null) Meshes[assetPath] = mesh;
            return mesh;
        }
    }

    /// <summary>The one extension of material files.</summary>
    public const string MaterialExtension = ".yaml";

    public static Material? LoadMaterial(string assetPath)
    {
        lock (Materials)
        {
            if (Materials.TryGetValue(assetPath, out var cached)) return cached;
            if (!assetPath.EndsWith(MaterialExtension, StringComparison.Ordinal))
            {
                Log.Error($"{assetPath}: a material is a {MaterialExtension} file (docs/formats/material.yaml)");
                return null;
            }
            var errors = new List<string>();
            var root = YamlTree.ReadFile(Assets.FullPath(assetPath), assetPath, errors);
            var m = root is YamlMapping map ? ReadMaterial(map, assetPath, errors) : null;
            if (root != null && root is not YamlMapping) errors.Add($"{assetPath}: a material file is a mapping of its values");
            foreach (var e in errors) Log.Error(e);
            if (m == null || errors.Count > 0) return null;
            Materials[assetPath] = m;
            return m;
        }
    }

    /// <summary>Reads a material's values; every mistake is added to <paramref name="errors"/> with its line.</summary>
    public static Material ReadMaterial(YamlMapping map, string file, List<string> errors)
    {
        var m = new Material(Path.GetFileNameWithoutExtension(file));
        foreach (var (key, value) in map.Entries)
        {
            var at = $"{file}:{value.Line}";
            switch (key.Value)
            {
                case "name": if (value is YamlScalar n) m.name = n.Value; break;
                case "shader": if (value is YamlScalar sh) m.shader = sh.Value; break;
                case "color": if (ReadColor(value, at, errors) is { } c) m.color = c; break;
                case "emissionColor": if (ReadColor(value, at, errors) is { } e) m.emissionColor = e; break;
                case "mainTexture":
                    if (value is YamlScalar tp && !tp.IsNull)
                    {
                        if (!AssetBinder.IsAssetPath(tp.Value)) errors.Add($"{at}: texture \"{tp.Value}\" is not a path under assets/");
                        else if (Assets.Resolve(tp.Value, out var why) == null) errors.Add($"{at}: no texture file \"{tp.Value}\" under assets/ ({why})");
                        else if (tp.Value.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase))
                            m.mainTexture = LoadRenderTexture(tp.Value) ?? (Texture?)Texture2D.Missing();
                        else m.mainTexture = Texture2D.FromFile(tp.Value);
                    }
                    break;
                case "mainTextureScale": if (ReadVector2(value, at, errors) is { } s) m.mainTextureScale = s; break;
                case "mainTextureOffset": if (ReadVector2(value, at, errors) is { } o) m.mainTextureOffset = o; break;
                case "renderMode":
                    if (value is YamlScalar rm && Enum.TryParse<RenderMode>(rm.Value, out var mode) && Enum.IsDefined(mode)) m.renderMode = mode;
                    else errors.Add($"{at}: renderMode is Opaque, Transparent or Unlit");
                    break;
                case "flatShading":
                    if (value is YamlScalar fs && bool.TryParse(fs.Value, out var flat)) m.flatShading = flat;
                    else errors.Add($"{at}: flatShading is true or false");
                    break;
                case "floats":
                    if (value is YamlMapping floats)
                        foreach (var (fk, fv) in floats.Entries)
                            if (fv is YamlScalar f && f.TryFloat(out var x) && float.IsFinite(x)) m.SetFloat(fk.Value, x);
                            else errors.Add($"{file}:{fv.Line}: {fk.Value} needs a number");
                    else errors.Add($"{at}: floats is a mapping of names to numbers");
                    break;
                default:
                    errors.Add($"{file}:{key.Line}: a material has no value \"{key.Value}\"");
                    break;
            }
        }
        return m;
    }

    private static Color? ReadColor(YamlNode node, string at, List<string> errors)
    {
        if (node is YamlScalar s && Color.TryParseHtml(s.Value, out var c)) return c;
        if (node is YamlSequence seq && (seq.Items.Count == 3 || seq.Items.Count == 4))
        {
            Span<float> v = stackalloc float[4] { 0, 0, 0, 1 };
            for (var i = 0; i < seq.Items.Count; i++)
                if (seq.Items[i] is not YamlScalar x || !x.TryFloat(out v[i]) || !float.IsFinite(v[i])) { errors.Add($"{at}: a colour needs numbers"); return null; }
            return new Color(v[0], v[1], v[2], v[3]);
        }
        errors.Add($"{at}: a colour is \"#RRGGBB(AA)\" or [r, g, b, a]");
        return null;
    }

    private static Vector2? ReadVector2(YamlNode node, string at, List<string> errors)
    {
        if (node is YamlSequence seq && seq.Items.Count == 2 && seq.Items[0] is YamlScalar a && a.TryFloat(out var x) && seq.Items[1] is YamlScalar b && b.TryFloat(out var y)
            && float.IsFinite(x) && float.IsFinite(y))
            return new Vector2(x, y);
        errors.Add($"{at}: expected [x, y]");
        return null;
    }
}

/// <summary>
/// Marks its object and everything below it as static level geometry when created, so the
/// meshes merge by material when the scene activates. Put it on the root of a room's walls,
/// floors and fixed furniture.
/// </summary>
public sealed class StaticGeometry : Component
{
    protected internal override void OnCreate() => Mark(sceneObject);

    private static void Mark(SceneObject o)
    {
        o.isStatic = true;
        for (var i = 0; i < o.childCount; i++) Mark(o.GetChild(i));
    }
}

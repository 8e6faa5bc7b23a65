using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using QuietHalls.Platform.Data;

namespace QuietHalls.Platform;

/// <summary>
/// The stored preferences of one file: typed values by key, read once when opened and written
/// back only when something changed. A write goes to a temporary file in the same folder, is
/// flushed to disk and renamed over the old file, which is kept as <c>prefs.json.bak</c>; so a
/// crash mid-write leaves either the old or the new file, never half of one. A file that cannot
/// be read as preferences is moved aside for the player to keep and the backup (or nothing) is
/// used instead. Nothing here throws at the game.
/// </summary>
public sealed class PrefsStore
{
    private const int FormatVersion = 1;
    /// <summary>Far beyond any real preferences file; a bigger one is not read into memory.</summary>
    public const long MaximumFileBytes = 16 * 1024 * 1024;
    private readonly object _gate = new();
    // Saves from different threads (the quit path, a background service) take turns.
    private readonly object _saveGate = new();
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _mismatchLogged = new(StringComparer.Ordinal);
    // Every change bumps the version; the file is current when it holds the saved version.
    private long _version, _savedVersion;

    /// <summary>The file the store writes to; null for a store kept only in memory.</summary>
    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";
    /// <summary>Something changed since the last load or save.</summary>
    public bool IsDirty { get { lock (_gate) return _version != _savedVersion; } }
    /// <summary>Counts every change; <see cref="PrefsAutosave"/> notices new ones by it.</summary>
    public long ChangeVersion { get { lock (_gate) return _version; } }
    public int Count { get { lock (_gate) return _values.Count; } }

    private PrefsStore(string? path) => FilePath = path;

    /// <summary>A store that is never written: tests and runs that did not choose a file.</summary>
    public static PrefsStore InMemory() => new(null);

    /// <summary>Opens the preferences file at <paramref name="path"/>, recovering from a damaged
    /// or missing file through its backup. A missing file is an empty store.</summary>
    public static PrefsStore Open(string path)
    {
        var full = Path.GetFullPath(path);
        // A FIFO, a device or a folder is never read, renamed or written over.
        if (BoundedFile.SpecialKind(full) is { } kind)
        {
            Log.Error($"Stored preferences {full} are not a regular file ({kind}); the defaults are used and nothing is written there");
            return InMemory();
        }
        var store = new PrefsStore(full);
        store.LoadFromDisk();
        return store;
    }

    // ---- values ------------------------------------------------------------------------------

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string? value) => Set(key, PrefValue.Of(value ?? ""));

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, PrefKind.Int, out var v) ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, PrefKind.Float, out var v) ? v.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGet(key, PrefKind.String, out var v) ? v.String! : defaultValue;

    public bool HasKey(string key)
    {
        if (key == null) return false;
        lock (_gate) return _values.ContainsKey(key);
    }

    public bool TryGetValue(string key, out PrefValue value)
    {
        value = default;
        if (key == null) return false;
        lock (_gate) return _values.TryGetValue(key, out value);
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (_gate) if (_values.Remove(key)) _version++;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _version++;
        }
    }

    /// <summary>The keys in ordinal order (the order they are written in).</summary>
    public string[] Keys()
    {
        lock (_gate)
        {
            var keys = _values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    private void Set(string key, PrefValue value)
    {
        if (key == null) { Log.Warning("Stored preferences: a value was written without a key and is ignored"); return; }
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            _mismatchLogged.Remove(key);
            _version++;
        }
    }

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        value = default;
        if (key == null) return false;
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out value)) return false;
            if (value.Kind == kind) return true;
            if (_mismatchLogged.Add(key))
                Log.Warning($"Stored preference \"{key}\" holds {value.Kind.ToString().ToLowerInvariant()} but was read as {kind.ToString().ToLowerInvariant()}; the default is used");
            return false;
        }
    }

    // ---- saving ------------------------------------------------------------------------------

    /// <summary>Writes the file if anything changed. False (with a log line) when the write
    /// failed; the store stays dirty so a later save tries again.</summary>
    public bool Save()
    {
        if (FilePath == null) { lock (_gate) _savedVersion = _version; return true; }
        lock (_saveGate) return SaveToDisk(FilePath);
    }

    private bool SaveToDisk(string path)
    {
        byte[] bytes;
        long version;
        lock (_gate)
        {
            if (_version == _savedVersion) return true;
            version = _version;
            bytes = Serialize();
        }
        var tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(tmp, path, path + ".bak", ignoreMetadataErrors: true);
            else File.Move(tmp, path);
            // Changes made while the file was being written stay unsaved.
            lock (_gate) _savedVersion = version;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Stored preferences could not be written to {path}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        // Names and texts stay readable in the file (Cyrillic, CJK); it is never embedded in HTML.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            var keys = _values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var v = _values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("int", v.Int); break;
                    case PrefKind.Float:
                        // JSON has no NaN or infinities; those are written as their names.
                        if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                        else w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ---- loading -----------------------------------------------------------------------------

    private void LoadFromDisk()
    {
        var path = FilePath!;
        var backup = BackupPath!;
        if (File.Exists(path))
        {
            var problem = TryRead(path, _values);
            if (problem == null) return;
            var keptAs = MoveAside(path);
            _values.Clear();
            if (File.Exists(backup) && TryRead(backup, _values) == null)
            {
                Log.Error($"Stored preferences in {path} are damaged ({problem}); kept as {Path.GetFileName(keptAs)}, the backup is used");
                _version++;
                return;
            }
            _values.Clear();
            Log.Error($"Stored preferences in {path} are damaged ({problem}); kept as {Path.GetFileName(keptAs)}, the defaults are used");
            return;
        }
        // The file is gone but its backup is there: a save was cut short between its renames,
        // or the player removed the file by hand. Either way the backup is the newest we have.
        if (File.Exists(backup))
        {
            var problem = TryRead(backup, _values);
            if (problem == null)
            {
                Log.Warning($"Stored preferences {path} are missing; the backup is used");
                _version++;
                return;
            }
            _values.Clear();
            var keptAs = MoveAside(backup);
            Log.Error($"Stored preferences {path} are missing and the backup is damaged ({problem}); kept as {Path.GetFileName(keptAs)}, the defaults are used");
        }
    }

    /// <summary>Reads a preferences file into <paramref name="into"/>; returns what is wrong with
    /// it as a whole, or null. Single entries of an unknown shape are skipped with a log line.
    /// Any failure at all while reading is a damaged file: the caller keeps it aside.</summary>
    private static string? TryRead(string path, Dictionary<string, PrefValue> into)
    {
        if (!BoundedFile.TryReadAll(path, MaximumFileBytes, out var bytes, out var error)) return error;
        try { return Read(bytes, Path.GetFileName(path), into); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            into.Clear();
            return $"unreadable: {e.Message}";
        }
    }

    private static string? Read(byte[] bytes, string fileName, Dictionary<string, PrefValue> into)
    {
        if (bytes.Length == 0) return "the file is empty";
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        if (span.IndexOfAnyExcept((byte)0) < 0) return "the file holds only zero bytes";
        // Keys and texts are decoded strictly: a byte that is not UTF-8 or an escaped half of a
        // surrogate pair is damage, not something to carry into the game and write back.
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        try { strict.GetCharCount(span); }
        catch (DecoderFallbackException) { return "not UTF-8 text"; }
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        JsonDocument doc;
        try
        {
            doc = JsonDocument.ParseValue(ref reader);
            // Only comments and white space may follow the object; a second document or stray
            // bytes mean the file is not what the game wrote.
            if (reader.Read()) { doc.Dispose(); return $"something follows the preferences at byte {reader.TokenStartIndex}"; }
        }
        catch (JsonException e) { return $"not valid JSON: {e.Message}"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number) return "no \"format\" number";
            if (!format.TryGetInt32(out var version) || version != FormatVersion) return $"format {format.GetRawText()}, this game reads format {FormatVersion}";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object) return "no \"values\" object";
            foreach (var entry in values.EnumerateObject())
            {
                var name = entry.Name;
                if (!IsText(name)) return "a key holds half of a surrogate pair";
                if (ReadEntry(entry.Value) is { } v)
                {
                    if (v.Kind == PrefKind.String && !IsText(v.String!)) return $"the value of \"{name}\" holds half of a surrogate pair";
                    into[name] = v;
                }
                else Log.Warning($"Stored preference \"{name}\" in {fileName} is not an int, float or string and is skipped");
            }
            return null;
        }
    }

    /// <summary>False for a string with an unpaired surrogate (JSON can escape one; no text has one).</summary>
    private static bool IsText(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    private static PrefValue? ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        PrefValue? found = null;
        var count = 0;
        foreach (var p in e.EnumerateObject())
        {
            count++;
            var v = p.Value;
            found = p.Name switch
            {
                "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => PrefValue.Of(i),
                "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) => PrefValue.Of(f),
                "float" when v.ValueKind == JsonValueKind.String && TryNonFinite(v.GetString(), out var f) => PrefValue.Of(f),
                "string" when v.ValueKind == JsonValueKind.String => PrefValue.Of(v.GetString()!),
                _ => null,
            };
        }
        return count == 1 ? found : null;
    }

    private static bool TryNonFinite(string? s, out float f)
    {
        f = s switch
        {
            "NaN" => float.NaN,
            "Infinity" or "∞" => float.PositiveInfinity,
            "-Infinity" or "-∞" => float.NegativeInfinity,
            _ => 0f,
        };
        return s is "NaN" or "Infinity" or "∞" or "-Infinity" or "-∞";
    }

    /// <summary>Renames a damaged file out of the way, keeping it for the player.</summary>
    private static string MoveAside(string path)
    {
        if (BoundedFile.SpecialKind(path) != null) return path;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try { File.Move(path, target); return target; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Damaged stored preferences {path} could not be moved aside: {e.Message}");
            return path;
        }
    }
}

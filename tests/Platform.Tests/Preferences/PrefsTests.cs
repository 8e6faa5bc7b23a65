/*
 * Drives the preference store through real files in a temporary folder and checks both the values
 * and what is left on disk. Most tests open a store, change it, save, and then open the same path
 * again, so that the assertions read the file and not the first store's memory. Damage tests write
 * bad bytes as the main file or its backup before opening, and then look at the recovered values,
 * the file set aside and the log lines. The last tests cover the static Prefs front and the rules
 * for the default path.
 */
using System.Text;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Preferences;

public sealed class PrefsTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case, theory rows included, works in
    /// its own folder.
    /// </summary>
    private readonly string _dir;
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PrefsTests()
    {
        _dir = Path.Combine(Path.GetTempPath(), "qh-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
    }

    public override void Dispose()
    {
        base.Dispose();
        // A folder that cannot be removed because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Holds the lock on Logged for the whole count, so code that adds entries under the same lock
    /// cannot change the list halfway through.
    /// </summary>
    private int LogCount(string text) { lock (Logged) return Logged.Count(e => e.Message.Contains(text, StringComparison.Ordinal)); }

    [Fact]
    public void Values_keep_their_kind_across_a_save_and_reopen()
    {
        var store = PrefsStore.Open(FilePath);
        store.SetInt("Language_number", 4);
        store.SetInt("min", int.MinValue);
        store.SetFloat("mouseSensitivity", 0.1f);
        // JSON numbers have no form for NaN or the infinities, so these two values prove that the
        // store has its own way of writing them.
        store.SetFloat("weird", float.NaN);
        store.SetFloat("far", float.NegativeInfinity);
        store.SetString("UserId", "V_1|D2|Ноутбук \"x\"|Russian|2026/12/22 10:00:00");
        store.SetString("empty", "");
        Assert.True(store.Save());
        // The player can read and edit the file: texts are not escaped into \u sequences.
        Assert.Contains("Ноутбук", File.ReadAllText(FilePath));

        var again = PrefsStore.Open(FilePath);
        Assert.Equal(4, again.GetInt("Language_number"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(0.1f, again.GetFloat("mouseSensitivity"));
        Assert.True(float.IsNaN(again.GetFloat("weird")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("far"));
        Assert.Equal("V_1|D2|Ноутбук \"x\"|Russian|2026/12/22 10:00:00", again.GetString("UserId"));
        // Both checks are needed: an empty text must count as stored, and must not be replaced by
        // the fallback.
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "fallback"));
        // Opening and reading must not mark the store as changed, or the next save would rewrite
        // the file for nothing.
        Assert.False(again.IsDirty);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Reading_another_kind_gives_the_default_and_logs_once(string storedAs)
    {
        var store = PrefsStore.InMemory();
        switch (storedAs)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 7.5f); break;
            default: store.SetString("k", "7"); break;
        }
        // Reads the key as both kinds it is not, with the int read done twice. A stored float thus
        // sees three mismatched reads, yet the log may hold one line for the key.
        if (storedAs != "int") { Assert.Equal(-1, store.GetInt("k", -1)); Assert.Equal(-1, store.GetInt("k", -1)); }
        if (storedAs != "float") Assert.Equal(-2f, store.GetFloat("k", -2f));
        if (storedAs != "string") Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(1, LogCount("Stored preference \"k\""));
        // A read of the wrong kind leaves the stored value in place.
        Assert.True(store.HasKey("k"));
    }

    [Fact]
    public void An_unchanged_store_is_not_rewritten()
    {
        // Hand-written layout: any rewrite would reformat it.
        const string text = "{ \"format\": 1, \"values\": { \"a\": { \"int\": 3 }, \"b\": { \"string\": \"x\" } } }";
        File.WriteAllText(FilePath, text);
        var store = PrefsStore.Open(FilePath);
        Assert.Equal(3, store.GetInt("a"));
        // Setting an equal value and deleting an absent key are no changes, so the store stays
        // clean.
        store.SetInt("a", 3);
        store.SetString("b", "x");
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);
        Assert.True(store.Save());
        Assert.Equal(text, File.ReadAllText(FilePath));
        // A save that wrote would have left a backup, so its absence also shows that Save returned
        // true without writing.
        Assert.False(File.Exists(FilePath + ".bak"));
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_backup_and_leaves_no_temporary()
    {
        var store = PrefsStore.Open(FilePath);
        store.SetInt("round", 1);
        store.Save();
        store.SetInt("round", 2);
        // The key was never set. Deleting it in a store that already has changes must not upset
        // the save.
        store.DeleteKey("gone");
        store.SetString("extra", "e");
        store.Save();

        // The second save turned the file of the first into the backup, so the backup holds round
        // 1 and the main file round 2.
        Assert.Equal(1, PrefsStore.Open(FilePath + ".bak").GetInt("round"));
        var now = PrefsStore.Open(FilePath);
        Assert.Equal(2, now.GetInt("round"));
        Assert.Equal("e", now.GetString("extra"));
        // Comparing the whole folder listing catches any temporary file left over. It is sorted
        // because GetFiles promises no order.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void Deletions_are_saved()
    {
        var store = PrefsStore.Open(FilePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        Assert.Equal(new[] { "b" }, PrefsStore.Open(FilePath).Keys());
        store.DeleteAll();
        store.Save();
        // An empty store is a valid file of its own: opening it must not bring "b" back from the
        // backup.
        Assert.Empty(PrefsStore.Open(FilePath).Keys());
    }

    /// <summary>
    /// Each row pairs a label, used in failure messages, with content that the store must reject as
    /// a whole. Text that cannot be decoded inside one entry condemns the whole file too, whereas a
    /// readable entry of an unknown shape is only skipped, as a later test shows.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{ \"format\": 1, \"values\": { \"Language_number\": { \"int\": 4") },
        { "zero-filled", new byte[4096] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no values", Encoding.UTF8.GetBytes("{ \"format\": 1 }") },
        { "binary", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0xFF } },
        { "invalid UTF-8 in a key", Json("{ \"format\": 1, \"values\": { \"k\xFF\": { \"int\": 1 } } }") },
        { "invalid UTF-8 in a value", Json("{ \"format\": 1, \"values\": { \"UserId\": { \"string\": \"a\xC3\" } } }") },
        { "lone surrogate escape in a key", Encoding.UTF8.GetBytes("{ \"format\": 1, \"values\": { \"\\ud800\": { \"int\": 1 } } }") },
        { "lone surrogate escape in a value", Encoding.UTF8.GetBytes("{ \"format\": 1, \"values\": { \"UserId\": { \"string\": \"x\\udc00y\" } } }") },
        { "trailing garbage", Encoding.UTF8.GetBytes("{ \"format\": 1, \"values\": { } } trailing") },
        { "a second document", Encoding.UTF8.GetBytes("{ \"format\": 1, \"values\": { } }\n{ \"format\": 1, \"values\": { } }") },
        { "an unknown format", Encoding.UTF8.GetBytes("{ \"format\": 2, \"values\": { \"Language_number\": { \"int\": 4 } } }") },
        { "no format", Encoding.UTF8.GetBytes("{ \"values\": { \"Language_number\": { \"int\": 4 } } }") },
        { "a format that is not a number", Encoding.UTF8.GetBytes("{ \"format\": \"1\", \"values\": { } }") },
    };

    /// <summary>Bytes as written, so that a byte that is not UTF-8 can stand inside JSON text.</summary>
    private static byte[] Json(string latin1) => Encoding.Latin1.GetBytes(latin1);

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_used(string what, byte[] content)
    {
        var good = PrefsStore.Open(FilePath);
        good.SetInt("Language_number", 2);
        good.Save();
        // Makes a genuine backup by saving good values and renaming the file, which frees the main
        // path for the damaged content.
        File.Move(FilePath, FilePath + ".bak");
        File.WriteAllBytes(FilePath, content);

        var store = PrefsStore.Open(FilePath);

        Assert.Equal(2, store.GetInt("Language_number", -1));
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        // The file set aside must match byte for byte, so that nothing the player had is lost by
        // the recovery.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Equal(1, LogCount("are damaged"));
        // Assert.True is used here because it takes a message, which names the failing row.
        Assert.True(LogCount("backup is used") == 1, what);
        // The recovered values are written back as the main file at the next save.
        Assert.True(store.Save());
        Assert.Equal(2, PrefsStore.Open(FilePath).GetInt("Language_number"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_without_backup_gives_the_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var store = PrefsStore.Open(FilePath);
        Assert.Equal(0, store.Count);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        // Opening moves the damaged file away and writes no defaults in its place; the path stays
        // empty until a save.
        Assert.False(File.Exists(FilePath), what);
        Assert.Equal(1, LogCount("the defaults are used"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_backup_alone_gives_the_defaults_and_is_kept_aside(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath + ".bak", content);
        var store = PrefsStore.Open(FilePath);
        Assert.Equal(0, store.Count);
        // The name set aside is built from the backup's own name, so it cannot be mistaken for a
        // damaged main file.
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.bak.corrupt-*"));
        Assert.True(LogCount("the backup is damaged") == 1, what);
        store.SetInt("a", 1);
        // The store must remain usable after both files failed it.
        Assert.True(store.Save());
    }

    [Fact]
    public void A_fifo_as_the_file_or_its_backup_is_never_read_moved_or_written()
    {
        // Where FIFOs are not available the test ends here and counts as passed.
        if (!SpecialFiles.Available) return;
        // Opening a FIFO for reading waits for a writer; nobody ever writes to these.
        var fifo = SpecialFiles.MakeFifo(Path.Combine(_dir, "fifo.json"));
        var store = PrefsStore.Open(fifo);
        Assert.Equal(0, store.Count);
        Assert.True(LogContains("not a regular file (a FIFO)"));
        store.SetInt("a", 1);
        Assert.True(store.Save());
        // Save reported success, yet the folder still holds just the FIFO: no backup, no temporary
        // and no file set aside.
        Assert.Equal(new[] { "fifo.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName).ToArray());

        SpecialFiles.MakeFifo(FilePath + ".bak");
        // The main file is missing here, so opening turns to the backup, which is the FIFO this
        // time.
        var second = PrefsStore.Open(FilePath);
        Assert.Equal(0, second.Count);
        Assert.True(File.Exists(FilePath + ".bak"));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_recovers_the_backup()
    {
        var good = PrefsStore.Open(FilePath);
        good.SetString("UserId", "me");
        good.Save();
        File.Move(FilePath, FilePath + ".bak");

        var store = PrefsStore.Open(FilePath);
        Assert.Equal("me", store.GetString("UserId"));
        // Recovered values count as unsaved changes. If the store were clean, Save would skip
        // writing and the main file would stay missing.
        Assert.True(store.IsDirty);
        store.Save();
        Assert.Equal("me", PrefsStore.Open(FilePath).GetString("UserId"));
    }

    [Fact]
    public void Entries_of_an_unknown_shape_are_skipped_and_the_rest_kept()
    {
        File.WriteAllText(FilePath, """
            { "format": 1, "values": {
                "ok": { "int": 5 },
                "big": { "int": 99999999999 },
                "two": { "int": 1, "string": "a" },
                "bool": { "bool": true },
                "bare": 3
            } }
            """);
        var store = PrefsStore.Open(FilePath);
        Assert.Equal(new[] { "ok" }, store.Keys());
        // One line for each rejected entry: "big" exceeds the int range, "two" names two kinds,
        // "bool" is an unknown kind and "bare" is not an object.
        Assert.Equal(4, LogCount("is skipped"));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_failed_save_logs_keeps_the_changes_and_does_not_throw()
    {
        // A plain file stands where the folder should be, so nothing can be created beneath it and
        // the save must fail.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = PrefsStore.Open(Path.Combine(blocker, "prefs.json"));
        store.SetInt("a", 1);
        Assert.False(store.Save());
        // The changes stay marked as unsaved, so a later Save tries again.
        Assert.True(store.IsDirty);
        Assert.True(LogContains("could not be written"));
    }

    [Fact]
    public void The_game_facing_front_uses_the_opened_file_and_resets_to_memory()
    {
        Prefs.Open(FilePath);
        Prefs.SetInt("EndNight", 1);
        Prefs.SetFloat("volume", 0.5f);
        Prefs.SetString("Button_Interact", "E");
        Assert.True(Prefs.Save());
        Assert.Equal(1, PrefsStore.Open(FilePath).GetInt("EndNight"));

        // Prefs is static, so Reset must detach it from the file. The 2 set afterwards stays in
        // memory and the file still reads 1.
        Prefs.Reset();
        Assert.False(Prefs.HasKey("EndNight"));
        Assert.Null(Prefs.Store.FilePath);
        Prefs.SetInt("EndNight", 2);
        Prefs.Save();
        Assert.Equal(1, PrefsStore.Open(FilePath).GetInt("EndNight"));
    }

    [Theory]
    [InlineData("/cfg", "/home/p", "/cfg/quiet-halls/prefs.json")]
    [InlineData("relative/cfg", "/home/p", "/home/p/.config/quiet-halls/prefs.json")]
    [InlineData(null, "/home/p", "/home/p/.config/quiet-halls/prefs.json")]
    [InlineData("", "/home/p", "/home/p/.config/quiet-halls/prefs.json")]
    public void The_default_location_follows_the_configuration_folder_rules(string? xdg, string home, string expected)
    {
        // The lookup reads this dictionary instead of the real environment. A missing, empty or
        // relative XDG_CONFIG_HOME falls back to .config under HOME.
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        // Evens out the separators, so that the expected paths also match where Path.Combine uses
        // backslashes.
        static string Slashes(string p) => p.Replace('\\', '/');
        Assert.Equal(expected, Slashes(PrefsLocation.DefaultPath(k => env.GetValueOrDefault(k), xdg: true)));
        // Elsewhere the application-data folder is used and the environment is not consulted.
        var other = PrefsLocation.DefaultPath(k => throw new InvalidOperationException(k), xdg: false);
        // Only the ending is compared, because the folder before it depends on the machine and
        // user.
        Assert.EndsWith("quiet-halls/prefs.json", Slashes(other));
    }
}

/*
 * Tests the preference store, which keeps whole numbers, floats and texts in prefs.json and the
 * state before the last save in prefs.json.bak. A typical test sets values in one store, flushes
 * it and opens a second store on the same folder, so that the values checked come from the disk
 * and not from memory. The damage tests put broken text in place before opening, then check the
 * values, the log warning, the player's notice and the copy moved aside. Further tests cover
 * missing or blocked folders, the notices of a running game and the local game services, and a
 * last one sweeps over a save cut at every length.
 */
using System.Text.Json;

namespace Ippon.Engine.Tests;

/// <summary>
/// xUnit makes a new instance for each case, so the folder and the captured log start anew. Within
/// a case the stores from Open share that log, and a check for a single warning counts what all of
/// them wrote.
/// </summary>
public class PreferenceStoreTests : IDisposable
{
    readonly string _folder = Kit.TempFolder();
    readonly CaptureLogSink _log = new();
    /// <summary>
    /// A folder that cannot be deleted is left behind without failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_folder, true); } catch { } }

    /// <summary>
    /// Each call reads the folder again, as a new start of the game would. The clock stands still,
    /// so a file moved aside carries 20260304-050607 in its name.
    /// </summary>
    FilePreferenceStore Open()
    {
        var log = new GameLog(null);
        log.AddSink(_log);
        return new FilePreferenceStore(_folder, log, new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7)));
    }

    string PrefsPath => Path.Combine(_folder, "prefs.json");
    string BackupPath => PrefsPath + ".bak";

    /// <summary>
    /// The values that a careless number format loses: negative zero, numbers too small for full
    /// precision (float.Epsilon, 1e-40f), both extremes, and the last float below 1 (0x3F7FFFFF).
    /// </summary>
    static readonly float[] OddFloats =
    {
        0f, -0f, 0.1f, 1f / 3f, -2.5e-7f, MathF.PI, 16777217f, 123456.789f, float.Epsilon, 1e-40f,
        float.MaxValue, float.MinValue, 0.30000001f, BitConverter.Int32BitsToSingle(0x3F7FFFFF),
    };
    /// <summary>
    /// Texts that need escapes in JSON, letters outside ASCII, a character made of two UTF-16
    /// units, and a date that must stay a text.
    /// </summary>
    static readonly string[] OddStrings = { "", "plain", "quote \" and back\\slash", "line\nbreak\ttab", "Ærø Straße 東京 🥋", "<b>&'+</b>", "12.03.2026 14:05:00" };
    static readonly int[] OddInts = { 0, -1, 1, int.MinValue, int.MaxValue, 1000000007 };

    [Fact]
    public void Values_round_trip_exactly_through_the_file_and_missing_keys_read_their_defaults()
    {
        var a = Open();
        Assert.True(a.IsPersistent);
        for (int i = 0; i < OddInts.Length; i++) a.SetInt("i" + i, OddInts[i]);
        for (int i = 0; i < OddFloats.Length; i++) a.SetFloat("f" + i, OddFloats[i]);
        for (int i = 0; i < OddStrings.Length; i++) a.SetString("s" + i, OddStrings[i]);
        // The second call changes the kind of the key, so the number 5 must be gone after
        // reopening: GetInt gives 0 there, not 5.
        a.SetInt("retyped", 5);
        a.SetString("retyped", "now text");
        // A text of exactly the longest length must come back whole; BadValues holds one that is
        // refused for its length.
        a.SetString("longest", new string('x', Json.MaxTextLength));
        Assert.True(a.Flush());

        var b = Open();
        // The defaults 42 and "default" are not among the odd values, so a lost key cannot pass
        // for a stored one.
        for (int i = 0; i < OddInts.Length; i++) Assert.Equal(OddInts[i], b.GetInt("i" + i, 42));
        // The bits are compared because 0f equals -0f, and a lost sign would otherwise go unseen.
        for (int i = 0; i < OddFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(OddFloats[i]), BitConverter.SingleToInt32Bits(b.GetFloat("f" + i, 42)));
        for (int i = 0; i < OddStrings.Length; i++) Assert.Equal(OddStrings[i], b.GetString("s" + i, "default"));
        Assert.Equal("now text", b.GetString("retyped"));
        Assert.Equal(0, b.GetInt("retyped"));
        Assert.Equal(Json.MaxTextLength, b.GetString("longest").Length);

        Assert.Equal(7, b.GetInt("missing", 7));
        Assert.Equal(0, b.GetInt("missing"));
        Assert.Equal(2.5f, b.GetFloat("missing", 2.5f));
        Assert.Equal("", b.GetString("missing"));
        Assert.False(b.HasKey("missing"));
        Assert.Empty(_log.Warnings);

        // The file is plain JSON in three sections that a player can read.
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(new[] { "int", "float", "string" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(int.MaxValue, doc.RootElement.GetProperty("int").GetProperty("i4").GetInt32());
        Assert.Contains("Ærø Straße", File.ReadAllText(PrefsPath));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Erasing_everything_leaves_no_value_of_any_kind_in_memory_or_in_the_file(string kind)
    {
        var a = Open();
        switch (kind)
        {
            case "int": a.SetInt("gold", 7); break;
            case "float": a.SetFloat("gold", 0.5f); break;
            default: a.SetString("gold", "seven"); break;
        }
        Assert.True(a.HasKey("gold"));
        Assert.True(a.Flush());

        // The value is already on disk at this point, so the next flush has to write the empty
        // state over it; clearing memory alone would bring "gold" back in the second store.
        a.DeleteAll();
        Assert.False(a.HasKey("gold"));
        Assert.True(a.Flush());
        var b = Open();
        Assert.False(b.HasKey("gold"));
        // All three kinds are read, because a value left in another section would answer to its
        // own getter.
        Assert.Equal((0, 0f, ""), (b.GetInt("gold"), b.GetFloat("gold"), b.GetString("gold")));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void A_key_set_as_another_kind_holds_only_the_new_value_in_memory_and_in_the_file(string first, string then)
    {
        // The number tells the two writes apart: a leftover of the first shows as 1, 1.5 or "belt
        // 1", one of the second as 2, 2.5 or "belt 2".
        static void Set(IPreferenceStore s, string kind, int n)
        {
            switch (kind)
            {
                case "int": s.SetInt("belt", n); break;
                case "float": s.SetFloat("belt", n + 0.5f); break;
                default: s.SetString("belt", "belt " + n); break;
            }
        }
        static (int, float, string) Read(IPreferenceStore s) => (s.GetInt("belt", -1), s.GetFloat("belt", -1f), s.GetString("belt", "none"));
        // The two getters of the other kinds must fall back to their defaults. For "float" then
        // "int" the result is (2, -1f, "none"), so the old 1.5 is gone.
        var expected = then switch { "int" => (2, -1f, "none"), "float" => (-1, 2.5f, "none"), _ => (-1, -1f, "belt 2") };

        var a = Open();
        Set(a, first, 1);
        Set(a, then, 2);
        Assert.Equal(expected, Read(a));
        Assert.True(a.Flush());
        Assert.Equal(expected, Read(Open()));
    }

    [Fact]
    public void The_games_rule_sees_each_stored_value_as_the_kind_it_is_stored_as()
    {
        File.WriteAllText(PrefsPath, "{\"int\": {\"a\": -1}, \"float\": {\"b\": -1.5}, \"string\": {\"c\": \"-1\"}}");
        var seen = new List<(string, object)>();
        // The rule is called while the store loads and gets the value boxed in its stored kind, so
        // the text "-1" arrives as a string and not as a number. Returning null accepts the value.
        new FilePreferenceStore(_folder, null, null, (k, v) => { seen.Add((k, v)); return null; });
        Assert.Equal(new (string, object)[] { ("a", -1), ("b", -1.5f), ("c", "-1") }, seen);
    }

    [Fact]
    public void Each_flush_keeps_the_replaced_file_as_the_backup_and_a_text_or_number_that_cannot_be_written_never_breaks_a_save()
    {
        var a = Open();
        a.SetInt("gold", 10);
        Assert.True(a.Flush());
        // The first save replaces nothing, so there is no backup yet; the second one turns the
        // file with gold 10 into it.
        Assert.False(File.Exists(BackupPath));
        a.SetInt("gold", 20);
        // Half of a surrogate pair has no UTF-8 form. Just the start of the text is checked later,
        // which leaves open what stands in for the broken half.
        a.SetString("name", "broken \uD800 half");
        a.SetFloat("speed", float.NaN);
        a.SetFloat("reach", float.PositiveInfinity);
        Assert.True(a.Flush());

        // The backup is read into a memory store, which leaves the files in the folder as they
        // are.
        var backup = new MemoryPreferenceStore();
        backup.LoadJson(File.ReadAllText(BackupPath), null);
        Assert.Equal(10, backup.GetInt("gold"));
        Assert.Equal(20, Open().GetInt("gold"));
        Assert.StartsWith("broken ", Open().GetString("name"));
        // The default is 7, so reading 0 shows that both keys were saved with the value 0 and not
        // left out.
        Assert.Equal((0f, 0f), (Open().GetFloat("speed", 7), Open().GetFloat("reach", 7)));
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.EndsWith(".tmp"));
    }

    /// <summary>
    /// The notices are compared word for word, so a change to the store's wording has to be made
    /// here too.
    /// </summary>
    const string BackupLoaded = "Your saved game was damaged: the backup was loaded.";
    const string NoBackup = "Your saved game was damaged and there was no usable backup: the game starts as new.";
    const string PartLost = "Part of your saved game was damaged and could not be restored: those values start anew.";
    const string PartRestored = "Part of your saved game was damaged: those values were restored from the backup.";

    /// <summary>
    /// The rows with "null" and "[1, 2]" are valid JSON, yet they count as wholly damaged because
    /// the root is not an object. In the last row the root is an object and one section is wrong,
    /// which gives the notice about a lost part.
    /// </summary>
    public static TheoryData<string, string, int, string> Damage => new()
    {
        // what is in prefs.json, what is in the backup (null: none), the gold read after loading, the player's notice
        { "{\"int\": {\"gold\": 50", "{\"int\": {\"gold\": 40}}", 40, BackupLoaded },
        { "not json at all", "{\"int\": {\"gold\": 40}}", 40, BackupLoaded },
        { "", "{\"int\": {\"gold\": 40}}", 40, BackupLoaded },
        { "null", null, 0, NoBackup },
        { "[1, 2]", null, 0, NoBackup },
        { "\0\0\0\u0001garbage", "also { broken", 0, NoBackup },
        { "{\"int\": 5}", null, 0, PartLost },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_with_one_warning_and_the_backup_or_a_fresh_start_is_loaded(string text, string backup, int gold, string notice)
    {
        // The files are planted before the store is opened, because the damage is found and
        // reported while it opens.
        File.WriteAllText(PrefsPath, text);
        if (backup != null) File.WriteAllText(BackupPath, backup);

        var store = Open();
        Assert.Equal(gold, store.GetInt("gold"));
        Assert.Equal(notice, Assert.Single(store.Notices));
        // A backup that cannot be read either is kept aside too, before a save replaces it.
        bool backupBroken = backup != null && gold == 0;
        // A backup together with gold 0 occurs in the row with "also { broken" alone. There its
        // copy must hold the same text; in the other rows no backup is moved aside.
        var backupAside = Directory.GetFiles(_folder, "prefs.json.bak.damaged-*");
        Assert.Equal(backupBroken ? new[] { backup } : Array.Empty<string>(), backupAside.Select(File.ReadAllText));
        // One warning covers the whole event, even when both files are broken, and it names the
        // copy so that the player can find it.
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains("prefs.json", warning);
        var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.damaged-*"));
        Assert.Contains("20260304-050607", aside);
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), warning);

        // The game saves again over the damage; a second damage does not overwrite the first aside.
        store.SetInt("gold", 60);
        Assert.True(store.Flush());
        Assert.Equal(60, Open().GetInt("gold"));
        File.WriteAllText(PrefsPath, text);
        // The clock still shows the same second, so the time alone would give the first copy's
        // name again. The count of 2 proves that the second copy got a name of its own.
        Open();
        Assert.Equal(2, Directory.GetFiles(_folder, "prefs.json.damaged-*").Length);
    }

    /// <summary>
    /// 2147483648 is int.MaxValue + 1 and so just out of range. The backup whose "gold" is the text
    /// "40" does not help, because a value is restored from the same kind only, and gold reads 0.
    /// Where the whole "int" section is an array, gold and belt both come from the backup.
    /// </summary>
    public static TheoryData<string, string, string, int, bool> BadValues => new()
    {
        // the damaged value of "gold" (or its section), what the backup holds, words of the warning, the gold read, whether the backup gave it
        { "{\"int\": {\"gold\": \"x\", \"belt\": 2}}", "{\"int\": {\"gold\": 40}}", "not a whole number", 40, true },
        { "{\"int\": {\"gold\": 1e308, \"belt\": 2}}", "{\"int\": {\"gold\": 40}}", "out of range", 40, true },
        { "{\"int\": {\"gold\": 2147483648, \"belt\": 2}}", null, "out of range", 0, false },
        { "{\"int\": {\"gold\": 1.5, \"belt\": 2}}", "{\"int\": {\"gold\": 40}}", "not a whole number", 40, true },
        { "{\"int\": {\"gold\": \"NaN\", \"belt\": 2}}", "{\"string\": {\"gold\": \"40\"}}", "not a whole number", 0, false },
        { "{\"int\": {\"gold\": -1, \"belt\": 2}}", "{\"int\": {\"gold\": 40}}", "negative", 40, true },
        { "{\"int\": [], \"float\": {\"speed\": 0.5}}", "{\"int\": {\"gold\": 40, \"belt\": 2}, \"float\": {\"speed\": 0.9}, \"string\": {\"retired\": \"x\"}}", "section \"int\" is not an object", 40, true },
        { "{\"int\": {\"gold\": 5, \"belt\": 2}, \"float\": {\"speed\": \"NaN\"}}", null, "not a number", 5, false },
        { "{\"int\": {\"gold\": 5, \"belt\": 2}, \"string\": {\"name\": \"" + new string('x', 5000) + "\"}}", null, "5000 characters", 5, false },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_cannot_be_used_comes_from_the_backup_and_the_damaged_file_never_reaches_it(string text, string backup, string words, int gold, bool fromBackup)
    {
        File.WriteAllText(PrefsPath, text);
        if (backup != null) File.WriteAllText(BackupPath, backup);
        var log = new GameLog(null);
        log.AddSink(_log);
        // This rule refuses negative whole numbers, and its words go into the warning. The row
        // with gold -1 is therefore treated like a value that cannot be read, and 40 comes from
        // the backup.
        var store = new FilePreferenceStore(_folder, log, new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7)), (k, v) => v is int i && i < 0 ? "is negative" : null);

        Assert.Equal(gold, store.GetInt("gold"));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(words, warning);
        Assert.Contains(fromBackup ? "backup" : "read as new", warning);
        // The whole file is kept aside as it was, although just one value or section of it was
        // unusable.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, "prefs.json.damaged-*"))));
        Assert.Equal(fromBackup ? PartRestored : PartLost, Assert.Single(store.Notices));
        if (text.Contains("belt")) Assert.Equal(2, store.GetInt("belt"));   // the values that can be used stay
        Assert.False(store.HasKey("retired"));                               // what only the backup holds stays out

        // Two saves later neither file holds the damage, and the first save left the backup alone.
        Assert.True(store.Flush());
        // A flush normally turns the replaced file into the backup. Here that file is the damaged
        // one, so the backup must keep its old text, or stay absent where there was none.
        Assert.Equal(backup, File.Exists(BackupPath) ? File.ReadAllText(BackupPath) : null);
        // Now the file being replaced is the clean one from the first save, so it may become the
        // backup.
        Assert.True(store.Flush());
        foreach (var f in new[] { PrefsPath, BackupPath })
        {
            var again = new MemoryPreferenceStore();
            // Any complaint while loading fails the test, so both files must be free of unusable
            // values as well as hold the right gold.
            again.LoadJson(File.ReadAllText(f), w => Assert.Fail(w));
            Assert.Equal(gold, again.GetInt("gold"));
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_gives_one_warning_and_a_store_in_memory()
    {
        var blocked = Path.Combine(_folder, "blocked");
        // A file at this path makes it impossible to create a folder below it, whatever rights the
        // test's user has.
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new GameLog(null);
        log.AddSink(_log);
        var store = new FilePreferenceStore(Path.Combine(blocked, "ippon"), log);

        Assert.False(store.IsPersistent);
        Assert.Contains("will not be saved", Assert.Single(_log.Warnings));
        store.SetInt("gold", 5);
        Assert.Equal(5, store.GetInt("gold"));
        // The store still works in memory, but Flush must admit that nothing was saved, and
        // without a second warning.
        Assert.False(store.Flush());
        Assert.Single(_log.Warnings);
        Assert.False(new MemoryPreferenceStore().IsPersistent);
    }
}

/// <summary>
/// These tests use the store's default clock, and several pass a null log, so the store must work
/// without one.
/// </summary>
public class LocalFilesTests : IDisposable
{
    readonly string _folder = Kit.TempFolder();
    public void Dispose() { try { Directory.Delete(_folder, true); } catch { } }

    [Fact]
    public void A_data_folder_removed_while_the_game_runs_is_made_again_at_the_next_save()
    {
        var store = new FilePreferenceStore(_folder, null);
        // The store is already open, so the folder made at the start is gone and Flush has to make
        // it again before it writes.
        Directory.Delete(_folder, true);
        store.SetInt("belt", 3);
        Assert.True(store.Flush());
        Assert.Equal(3, new FilePreferenceStore(_folder, null).GetInt("belt"));
    }

    [Fact]
    public void A_data_folder_that_does_not_exist_yet_is_made_at_the_first_start()
    {
        var folder = Path.Combine(_folder, "new", "ippon");
        var store = new FilePreferenceStore(folder, null);
        Assert.True(store.IsPersistent);
        store.SetInt("belt", 2);
        Assert.True(store.Flush());
        Assert.Equal(2, new FilePreferenceStore(folder, null).GetInt("belt"));

        // The same holds for a file written directly through AtomicFile: the missing folder
        // "other" is made on the way.
        AtomicFile.WriteAllText(Path.Combine(_folder, "other", "career.json"), "{}");
        Assert.Equal("{}", File.ReadAllText(Path.Combine(_folder, "other", "career.json")));
    }

    [Fact]
    public void The_player_hears_what_the_store_found_at_the_start_and_a_failed_save_once()
    {
        File.WriteAllText(Path.Combine(_folder, "prefs.json"), "{ torn");
        var h = new HeadlessGame();
        var store = new FilePreferenceStore(_folder, h.Game.Log);
        // The store joins the game after it has opened, yet its notice from the opening must still
        // reach the player's list.
        h.Game.Prefs = store;
        var notices = PlayerNotices.Of(h.Game);
        Assert.Equal(new[] { "Your saved game was damaged and there was no usable backup: the game starts as new." }, notices.Pending);

        // The folder turns into a file: every save fails from now on, and the player is told once.
        Directory.Delete(_folder, true);
        // Unlike a missing folder, a file at this path cannot be replaced by a new folder, so the
        // saves fail. Dispose deletes folders and would not remove it, hence the File.Delete in
        // the finally block.
        File.WriteAllText(_folder, "in the way");
        try
        {
            store.SetInt("gold", 5);
            Assert.False(store.Flush());
            Assert.Equal(SavedFile.SaveFailedNotice, notices.Pending[^1]);
            Assert.False(store.Flush());
            // The two are the notice from the start and the one about the failed save; the second
            // failure adds neither a notice nor a warning.
            Assert.Equal(2, notices.Pending.Count);
            Assert.Single(h.Log.Warnings, w => w.Contains("could not be saved"));

            // Closed by the player, a notice is not told again in this running game; a new one is.
            Assert.Same(notices, PlayerNotices.Of(h.Game));
            // Both pending notices go away here, as the list later holds the new one alone. The
            // told ones are still remembered, so adding the same text again returns false, as does
            // a blank one.
            notices.Dismiss();
            Assert.False(notices.Add(SavedFile.SaveFailedNotice));
            Assert.False(notices.Add(" "));
            Assert.True(notices.Add("The replay could not be saved."));
            Assert.Equal(new[] { "The replay could not be saved." }, notices.Pending);
        }
        finally { File.Delete(_folder); }
    }

    [Fact]
    public void Game_services_keep_the_best_progress_and_scores_in_the_data_folder()
    {
        var log = new GameLog(null);
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var a = new LocalGameServices(_folder, log, "Kenji");
        bool? reported = null;
        a.ReportProgress("first_win", 0.5, ok => reported = ok);
        // The lower progress and the lower score come second, so a store that simply kept the
        // latest report would end with 0.25 and 400.
        a.ReportProgress("first_win", 0.25, null);
        a.ReportScore(900, "points", null);
        a.ReportScore(400, "points", null);
        Assert.True(reported);

        var b = new LocalGameServices(_folder, log, "Kenji");
        Assert.Equal(0.5, b.Achievements["first_win"]);
        Assert.Equal(900, b.BestScores["points"]);
        Assert.Equal("Kenji", b.UserName);

        File.WriteAllText(Path.Combine(_folder, "gameservices.json"), "{ torn");
        // A torn file gives empty results and one warning instead of an exception, and a null name
        // becomes "Player".
        var c = new LocalGameServices(_folder, log, null);
        Assert.Empty(c.Achievements);
        Assert.Equal("Player", c.UserName);
        Assert.Single(capture.Warnings);
    }
}

/// <summary>
/// Goes through damage by brute force, where the tests above pick single cases.
/// </summary>
public class PreferenceDamageSweepTests : IDisposable
{
    readonly string _folder = Kit.TempFolder();
    public void Dispose() { try { Directory.Delete(_folder, true); } catch { } }

    [Fact]
    public void A_real_save_cut_at_every_byte_or_filled_with_noise_never_breaks_the_store()
    {
        var writer = new FilePreferenceStore(_folder, null);
        for (int i = 0; i < 6; i++) { writer.SetInt("level" + i, i * 37); writer.SetFloat("time" + i, i / 7f); writer.SetString("name" + i, "Ærø " + i); }
        writer.Flush();
        // The second save puts level0 = 999 in the main file and leaves level0 = 0 in the backup,
        // so that one value tells which file was loaded.
        writer.SetInt("level0", 999);
        writer.Flush();
        var real = File.ReadAllBytes(Path.Combine(_folder, "prefs.json"));
        var backup = File.ReadAllBytes(Path.Combine(_folder, "prefs.json.bak"));
        var noise = new GameRandom(11);

        // Lengths 0 to real.Length give the beginning of the real save, the last of them the whole
        // file. The 40 lengths after that give files of random bytes.
        for (int cut = 0; cut <= real.Length + 40; cut++)
        {
            // The pass before left its saved files and the copy moved aside, which must not mix
            // with this one.
            foreach (var f in Directory.GetFiles(_folder)) File.Delete(f);
            byte[] damaged = cut <= real.Length ? real[..cut] : Enumerable.Range(0, cut).Select(_ => (byte)noise.Range(0, 256)).ToArray();
            File.WriteAllBytes(Path.Combine(_folder, "prefs.json"), damaged);
            File.WriteAllBytes(Path.Combine(_folder, "prefs.json.bak"), backup);
            var log = new GameLog(null);
            var capture = new CaptureLogSink();
            log.AddSink(capture);

            var store = new FilePreferenceStore(_folder, log);
            // A cut file gives 0 here, but a missing key would read 0 too. So level5 is checked as
            // well: 5 * 37 = 185 can come from the backup alone.
            int level0 = store.GetInt("level0");
            // Only the whole file holds the new value; a cut one gives the backup's, with one warning.
            if (cut == real.Length) { Assert.Equal(999, level0); Assert.Empty(capture.Warnings); }
            else { Assert.Equal(0, level0); Assert.Equal(5 * 37, store.GetInt("level5")); Assert.Single(capture.Warnings); }
            Assert.True(store.Flush());
        }
    }
}

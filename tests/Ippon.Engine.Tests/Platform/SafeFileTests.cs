/*
 * Tests how the preference store copes with hostile or odd things in its folder. Open builds a
 * store on the folder with a shared log and clock, and OpenWithin does the same under a time
 * limit. A typical test saves a value, plants something with .NET calls or an outside program such
 * as mkfifo, opens the store again and checks the value, the warnings and what is left on disk.
 * Lock and Writable make the folder read-only for one test, which must unlock it again before the
 * folder can be deleted.
 */
using System.Diagnostics;

namespace Ippon.Engine.Tests;

/// <summary>
/// What a player's folder may hold in place of the saved game (a pipe, a device, a folder, a huge
/// file, links planted beside it) against the store that reads and writes it there.
/// </summary>
public class SafeFileTests : IDisposable
{
    readonly string _folder = Kit.TempFolder();
    /// <summary>
    /// Holds the target of planted links, so that a write that follows a link shows up outside the
    /// store's folder.
    /// </summary>
    readonly string _outside = Kit.TempFolder();
    readonly CaptureLogSink _log = new();
    readonly ManualClock _clock = new(new DateTime(2026, 3, 4, 5, 6, 7));
    public void Dispose()
    {
        // The try stands inside the loop, so a failure on the first folder does not keep the
        // second from being deleted.
        foreach (var d in new[] { _folder, _outside }) { try { Directory.Delete(d, true); } catch { } }
    }

    string PrefsPath => Path.Combine(_folder, FilePreferenceStore.FileName);
    string BackupPath => PrefsPath + ".bak";

    FilePreferenceStore Open()
    {
        var log = new GameLog(null);
        log.AddSink(_log);
        return new FilePreferenceStore(_folder, log, _clock);
    }

    /// <summary>Opens the store on another thread: a store that waits on a pipe fails the test instead of holding the run.</summary>
    FilePreferenceStore OpenWithin(TimeSpan limit)
    {
        var open = Task.Run(Open);
        // Wait returns false when the time runs out; an exception thrown by Open comes out of Wait
        // itself and fails the test with its own message.
        Assert.True(open.Wait(limit), "the store did not open in time");
        return open.Result;
    }

    /// <summary>
    /// A program that ends with an error fails the test here, before a missing pipe could be taken
    /// for a result of the store.
    /// </summary>
    static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static TheoryData<string, string> InPlaceOfTheSave => new()
    {
        // what stands where prefs.json belongs, words of the one warning
        { "pipe", "not a regular file" },
        { "device", "not a regular file" },
        { "huge", "far larger than any real one" },
        { "folder", "folder" },
        { "latin-1", "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(InPlaceOfTheSave))]
    public void Something_other_than_a_save_in_its_place_is_refused_at_once_and_the_backup_loads(string what, string words)
    {
        File.WriteAllText(BackupPath, "{\"int\": {\"gold\": 40}}");
        switch (what)
        {
            // Opening a pipe for reading blocks until someone writes to it, and nobody does here.
            case "pipe": Run("mkfifo", PrefsPath); break;
            // This device delivers bytes without end, so reading up to the end of the file would
            // not finish.
            case "device": File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
            case "huge": using (var fs = File.Create(PrefsPath)) fs.SetLength(1L << 30); break; // sparse: no disk is used
            // The inner folder makes it non-empty, so a plain delete without recursion would not
            // clear the way.
            case "folder": Directory.CreateDirectory(Path.Combine(PrefsPath, "inside")); break;
            // This is good JSON apart from its encoding: Æ is one byte in Latin-1, which is not
            // valid UTF-8 before an "r". A lenient reader would load gold 50 instead of the
            // backup's 40.
            case "latin-1": File.WriteAllBytes(PrefsPath, System.Text.Encoding.Latin1.GetBytes("{\"int\": {\"gold\": 50}, \"string\": {\"name\": \"Ærø\"}}")); break;
        }

        var store = OpenWithin(TimeSpan.FromSeconds(20));

        Assert.Equal(40, store.GetInt("gold"));
        Assert.Contains(words, Assert.Single(_log.Warnings));
        Assert.True(store.Flush());
        Assert.Equal(40, Open().GetInt("gold"));
        Assert.True(File.Exists(PrefsPath) && !Directory.Exists(PrefsPath));
        // Entries are listed and not just files, because in the "folder" case the thing moved
        // aside is a folder.
        Assert.Single(Directory.GetFileSystemEntries(_folder, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// The names cover the save, its backup and the temporary files beside them, with fixed names
    /// and with a dotted one.
    /// </summary>
    public static TheoryData<string> PlantedLinks => new()
    {
        "prefs.json.tmp", "prefs.json.bak.tmp", "prefs.json.bak", "prefs.json", ".prefs.json.0123456789ab.tmp",
    };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void A_link_planted_in_the_data_folder_is_never_written_through(string name)
    {
        var a = Open();
        a.SetInt("gold", 10);
        Assert.True(a.Flush());
        var target = Path.Combine(_outside, "precious.txt");
        File.WriteAllText(target, "not the game's");
        var link = Path.Combine(_folder, name);
        // In the "prefs.json" case the real save stands here and has to make room for the link.
        if (File.Exists(link)) File.Delete(link);
        File.CreateSymbolicLink(link, target);

        var b = Open();
        b.SetInt("gold", 20);
        Assert.True(b.Flush());
        // The second save is needed to go through the backup as well, since it replaces a file
        // that this store wrote itself.
        b.SetInt("gold", 30);
        Assert.True(b.Flush());

        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Equal(30, Open().GetInt("gold"));
        foreach (var f in new[] { PrefsPath, BackupPath }) Assert.Null(new FileInfo(f).LinkTarget);
    }

    [Fact]
    public void What_a_save_cut_short_left_beside_the_files_is_cleared_at_the_start_and_nothing_else()
    {
        var a = Open();
        a.SetInt("gold", 10);
        Assert.True(a.Flush());
        // The first list holds temporary names of the save and its backup. The second holds names
        // that merely look alike and belong to something else, so they must survive.
        string[] left = { ".prefs.json.0123456789ab.tmp", ".prefs.json.bak.ba9876543210.tmp", "prefs.json.tmp", "prefs.json.bak.tmp" };
        string[] others = { ".career.json.0123456789ab.tmp", "notes.tmp" };
        foreach (var name in left.Concat(others)) File.WriteAllText(Path.Combine(_folder, name), "half a save");

        Assert.Equal(10, Open().GetInt("gold"));
        Assert.Equal(others.OrderBy(n => n), Directory.GetFiles(_folder, "*.tmp").Select(Path.GetFileName).OrderBy(n => n));
    }

    [Fact]
    public void Reading_the_saved_game_again_and_again_leaves_no_file_open()
    {
        if (!Directory.Exists("/proc/self/fd")) return;   // the open files are counted where the system lists them
        var a = Open();
        a.SetInt("gold", 10);
        Assert.True(a.Flush());
        int before = Directory.GetFiles("/proc/self/fd").Length;
        for (int i = 0; i < 2000; i++) Assert.True(SafeFile.TryReadText(PrefsPath, 1 << 20, out _, out _));
        // One file left open per read would add 2000. The wide range leaves room for files that
        // other work in this process opens or closes meanwhile.
        Assert.InRange(Directory.GetFiles("/proc/self/fd").Length - before, -500, 100);
    }

    [Theory]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    public void A_folder_in_the_way_of_a_save_is_moved_aside_with_one_warning_and_saving_goes_on(string name)
    {
        var a = Open();
        a.SetInt("gold", 10);
        Assert.True(a.Flush());
        Directory.CreateDirectory(Path.Combine(_folder, name, "inside"));

        var b = Open();
        // After saves of 20, 30 and 40 the file holds 40 and the backup 30, which shows that the
        // backup is kept up again once the folder is out of the way.
        for (int gold = 20; gold <= 40; gold += 10) { b.SetInt("gold", gold); Assert.True(b.Flush()); }

        Assert.Equal(40, Open().GetInt("gold"));
        Assert.Equal(30, ReadGold(BackupPath));
        Assert.True(_log.Warnings.Count() <= 1);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_folder, ".*.tmp"));
    }

    /// <summary>
    /// Reads one file through a memory store, because opening the real store would clean up the
    /// folder under test.
    /// </summary>
    static int ReadGold(string path)
    {
        var m = new MemoryPreferenceStore();
        m.LoadJson(File.ReadAllText(path), null);
        return m.GetInt("gold");
    }

    [Fact]
    public void Only_the_last_few_damaged_copies_are_kept()
    {
        // The texts expected below fix DamagedKept at 3: six rounds write "damage 0" to "damage
        // 5", and the three oldest go. The clock moves a minute per round, so the copies have
        // different times in their names.
        for (int i = 0; i < SafeFile.DamagedKept + 3; i++)
        {
            File.WriteAllText(PrefsPath, "damage " + i);
            Open();
            _clock.Advance(TimeSpan.FromMinutes(1));
        }
        var kept = Directory.GetFiles(_folder, "prefs.json.damaged-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "damage 3", "damage 4", "damage 5" }, kept);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_loads_the_saved_game_and_says_so_once()
    {
        var a = Open();
        a.SetInt("gold", 77);
        Assert.True(a.Flush());
        // Clears what the first store may have logged, so that the single warning below belongs to
        // the locked folder.
        _log.Clear();
        bool locked = Lock(_folder, true);
        try
        {
            if (!locked) return; // this machine lets the test's user write anywhere: nothing to see
            var b = Open();
            Assert.False(b.IsPersistent);
            Assert.Equal(77, b.GetInt("gold"));
            Assert.Contains("will not be saved", Assert.Single(_log.Warnings));
            Assert.Contains("was loaded", Assert.Single(b.Notices));
            b.SetInt("gold", 80);
            Assert.False(b.Flush());
            Assert.Single(_log.Warnings);
        }
        finally { Lock(_folder, false); }
        // The value 80 stayed in memory, so the file still gives 77.
        Assert.Equal(77, Open().GetInt("gold"));
    }

    /// <summary>Makes a folder read-only (for the superuser too, where the file system allows it); false when it stays writable.</summary>
    static bool Lock(string folder, bool on)
    {
        if (OperatingSystem.IsWindows()) return false;
        // The immutable flag has to go first, since the mode of a folder cannot be changed while
        // it is set.
        if (!on) TryRun("chattr", "-i", folder);
        File.SetUnixFileMode(folder, on ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (!on) return true;
        // The superuser may write in spite of the mode, so a real write decides whether the
        // stronger flag is needed. The last line tries again, as chattr may be missing or refused.
        if (!Writable(folder)) return true;
        TryRun("chattr", "+i", folder);
        return !Writable(folder);
    }

    static bool Writable(string folder)
    {
        try { File.WriteAllText(Path.Combine(folder, ".probe"), ""); File.Delete(Path.Combine(folder, ".probe")); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Unlike Run, this ignores the exit code and a program that cannot be started; Lock finds out
    /// by probing whether it worked.
    /// </summary>
    static void TryRun(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception) { }
    }
}

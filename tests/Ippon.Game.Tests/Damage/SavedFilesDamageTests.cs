using System.Diagnostics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Damage;

/// <summary>
/// The files kept beside the saved game (career, settings, achievements), damaged on copies in a
/// temporary data folder and read by a game started on it: one warning naming the file and the fault,
/// the file moved aside, one notice for the player, what can be read kept, and the next save whole.
/// </summary>
public sealed class SavedFilesDamageTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ippon-saved-damage-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    const string Career = "career.json", Settings = "settings.json", Services = "gameservices.json";

    const string GoodCareer = """
        {"countries": {"Greece": {"won": 3, "lost": 1}}, "pointsEarned": 500, "goldEarned": 7,
         "techniques": {"zukijodan": {"used": 4, "scored": 2}}, "gradings": [], "dojoSeconds": 12}
        """;

    // file, text (null: a gigabyte; "pipe": a named pipe), words of the one warning
    public static TheoryData<string, string, string> Damage => new()
    {
        { Career, GoodCareer.Replace("{\"used\": 4, \"scored\": 2}", "null"), "techniques.zukijodan is empty" },
        { Career, GoodCareer.Replace("{\"won\": 3, \"lost\": 1}", "null"), "countries.Greece is empty" },
        { Career, GoodCareer.Replace("\"zukijodan\"", "\"fireball\""), "techniques.fireball is not a technique" },
        { Career, GoodCareer.Replace("\"lost\": 1", "\"lost\": -1"), "negative count" },
        { Career, GoodCareer.Replace("\"pointsEarned\": 500", "\"pointsEarned\": 500, \"pointsEarned\": 9"), "\"pointsEarned\" is given twice" },
        { Career, "{ \"countries\": [1, 2", "not valid JSON" },
        { Career, null, "far larger than any real one" },
        { Career, "pipe", "not a regular file" },
        { Settings, "{\"masterVolume\": 0.5, \"masterVolume\": 0.7}", "\"masterVolume\" is given twice" },
        { Settings, "{\"masterVolume\": 7, \"windowWidth\": 10}", "masterVolume 7" },
        { Settings, "{\"keys\": {\"action\": null}}", "keys.action cannot be read" },
        { Settings, null, "far larger than any real one" },
        { Services, "{\"achievements\": {\"a\": 10, \"a\": 20}}", "\"a\" is given twice" },
        { Services, "{\"achievements\": {\"a\": -5, \"b\": 50}}", "achievements.a" },
        { Services, "{\"entries\": {\"points\": [null]}}", "entries.points" },
        { Services, "pipe", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_file_is_moved_aside_with_one_warning_and_one_notice_and_the_game_goes_on(string file, string text, string words)
    {
        var path = Path.Combine(_dir, file);
        if (text == null) { using var fs = File.Create(path); fs.SetLength(1L << 30); }
        else if (text == "pipe") Mkfifo(path);
        else File.WriteAllText(path, text);

        var h = new HeadlessGame(seed: 3);
        h.Game.DataFolder = _dir;
        // a game that waited on a pipe would fail here instead of holding the run
        await Task.Run(() => IpponGame.Configure(h.Game)).WaitAsync(TimeSpan.FromSeconds(30));

        var warning = Assert.Single(h.Log.Warnings);
        Assert.Contains(file, warning);
        Assert.Contains(words, warning);
        Assert.Single(Directory.GetFileSystemEntries(_dir, file + ".damaged-*"));
        Assert.Single(PlayerNotices.Of(h.Game).Pending);

        // What could be read is kept; the game plays on and its next save reads back whole.
        var career = CareerService.Of(h.Game);
        if (file == Career && warning.Contains("cannot be used")) Assert.Equal(500, career.Record.PointsEarned);
        career.Technique("zukijodan", scored: true);
        career.BoutWon("Greece", "Athens_Open", 3, 1, 100, 1);
        SettingsService.Of(h.Game).Change(s => s.ShowFps = true);
        h.Game.GameServices.ReportProgress("b", 60, null);
        Assert.Single(h.Log.Warnings);

        var again = new HeadlessGame(seed: 3);
        again.Game.DataFolder = _dir;
        IpponGame.Configure(again.Game);
        Assert.Empty(again.Log.Warnings);
        Assert.True(CareerService.Of(again.Game).Record.Countries["Greece"].Won >= 1);
        Assert.True(SettingsService.Of(again.Game).Current.ShowFps);
    }

    [Fact]
    public void A_bout_played_on_a_career_with_an_empty_technique_counts_every_technique()
    {
        File.WriteAllText(Path.Combine(_dir, Career), GoodCareer.Replace("{\"used\": 4, \"scored\": 2}", "null"));
        var h = new HeadlessGame(seed: 4);
        h.Game.DataFolder = _dir;
        h.Game.Options["autoplay"] = "1";
        IpponGame.Configure(h.Game);
        var record = CharacterData.CreateDefault();
        record.current_level = "Athens_Open";
        LoadSave.SaveCharacter(h.Game, record, 1);

        h.Game.Scenes.LoadNow(BoutScene.Name);
        h.RunSeconds(20);

        Assert.Equal(0, h.Game.FailureCount);
        var used = CareerService.Of(h.Game).Record.Techniques.Values.Sum(t => t.Used + t.Scored);
        Assert.True(used > 0, "the demo pilot's techniques were counted");
    }

    static void Mkfifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

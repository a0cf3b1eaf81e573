/*
 * Checks that a recorded run plays back with the same state on every frame, and tests what
 * surrounds that: the replay files, their list in the menu, the viewer's keys and the player's own
 * data. Loading a scene named in RecordedScenes starts a recording and leaving it saves the file,
 * so the tests load a scene, run frames, load another and then take LastSavedPath. An accepted
 * Play needs a few frames to take effect, hence the RunUntil calls. Recorder and watcher are
 * separate games on one temporary folder, either with the small Arena scene or with the real game.
 */
using System.Numerics;
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Replays;

/// <summary>A small arena: a joystick drives a body, and every frame draws from the random source.</summary>
sealed class Arena : Component
{
    /// <summary>
    /// Build sets both references right after adding the component; Tick uses them without a null
    /// check.
    /// </summary>
    public OnScreenJoystick stick;
    public Rigidbody2D body;
    /// <summary>
    /// Sum of the random draws. Build makes it part of the state hash, so a replay whose draws
    /// differ mismatches even when the body is in the right place.
    /// </summary>
    public int total;

    protected override void Tick()
    {
        body.Velocity = stick.Direction * 4f;
        total += Random.Range(0, 10);
        // Writes to the prefs at random moments, which gives a watched replay the chance to
        // overwrite the viewer's own value. The draw is made on every tick, whether or not a write
        // follows.
        if (Random.Range(0, 120) == 0) Game.Prefs.SetInt("arena_total", total);
    }

    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").AddComponent<Camera>();
        var canvas = Ui.Canvas(scene);
        var stickObj = Ui.Node(canvas, "Joystick", Ui.BottomLeft, new Vector2(250, -250), new Vector2(300, 300), Ui.Center);
        var stick = stickObj.AddComponent<OnScreenJoystick>();
        var player = scene.CreateObject("Player");
        var rb = player.AddComponent<Rigidbody2D>();
        // Without gravity the stick alone moves the body, so its path depends on the recorded
        // input.
        rb.GravityScale = 0;
        player.AddComponent<BoxCollider2D>();
        var arena = scene.CreateObject("Arena").AddComponent<Arena>();
        arena.stick = stick; arena.body = rb;
        scene.Game.StateHashExtra = () => (ulong)arena.total;
    }
}

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// One folder for each test case. The games built within it share the folder, so a watcher
    /// finds what a recorder saved.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("ippon-replays-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    HeadlessGame NewGame(int seed)
    {
        var h = new HeadlessGame(seed);
        h.Game.DataFolder = _dir;
        h.Game.Content.Root = GameContent.DefaultRoot;
        h.Game.Scenes.Register("Arena", Arena.Build);
        h.Game.Scenes.Register("Main_Menu", EmptyScene.Build);
        // Main_Menu is not added, so loading it ends a recording and begins none.
        ReplayService.Of(h.Game).RecordedScenes.Add("Arena");
        return h;
    }

    /// <summary>Plays the arena with a scripted stick, leaves it, and returns the replay file written.</summary>
    string Record(int seed, float h, float v)
    {
        var g = NewGame(seed);
        g.Game.Scenes.LoadNow("Arena");
        var stick = g.Find<OnScreenJoystick>();
        // Twelve pushes of 40 frames and a key held for 30 make 12 × 40 + 30 = 510 frames, or 1.7
        // seconds. In x each third push is full and the others are half and reversed, while y
        // flips its sign every time, so the input changes often enough for a late or lost frame to
        // show.
        for (int i = 0; i < 12; i++)
        {
            g.Hold(stick, h * (i % 3 == 0 ? 1 : -0.5f), v * (i % 2 == 0 ? 1 : -1));
            g.RunFrames(40);
        }
        g.ReleaseStick();
        // A key besides the stick, so the recording holds both kinds of input.
        g.HoldKey(Key.Right); g.RunFrames(30); g.ReleaseKey(Key.Right);
        // Leaving the arena is what writes the file, so LastSavedPath is read only after it.
        g.Game.Scenes.LoadNow("Main_Menu");
        return ReplayService.Of(g.Game).LastSavedPath;
    }

    [Theory]
    [InlineData(1, 1f, 0f)]
    [InlineData(7, 0.3f, 0.9f)]
    [InlineData(12345, -1f, 0.25f)]
    public void A_recorded_run_replays_with_the_same_state_on_every_frame(int seed, float h, float v)
    {
        var path = Record(seed, h, v);
        Assert.True(File.Exists(path));

        var watcher = NewGame(999);           // another seed: the replay brings its own
        watcher.Game.Scenes.LoadNow("Main_Menu");
        var replays = ReplayService.Of(watcher.Game);
        Assert.True(replays.Play(path, returnTo: null));
        // Stops at a mismatch as well as at the end, so that a failure is reported with the logged
        // warnings and not as a timeout. Player is null until the replay has started.
        Assert.True(watcher.RunUntil(() => replays.Player != null && (replays.Player.Finished || replays.Player.Mismatched), 10000));
        Assert.False(replays.Player.Mismatched, string.Join("\n", watcher.Log.Warnings));
        Assert.Contains(watcher.Log.Lines, l => l.StartsWith("Replay finished:"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(4, 1)]
    [InlineData(3, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 1)]
    [InlineData(8, 1)]
    public void A_piloted_bout_replays_frame_for_frame(int seed, int scheme)
    {
        // Recorder and watcher both store the same character in slot 1 of the same folder. Their
        // seeds differ by 100, so the replay can only match if it brings the recorded seed along.
        HeadlessGame Bout(int s)
        {
            var h = new HeadlessGame(s);
            h.Game.DataFolder = _dir;
            IpponGame.Configure(h.Game);
            h.Game.Options["autoplay"] = "1";
            var c = CharacterData.CreateDefault();
            c.controler = scheme;
            c.moves = "1111111111";
            LoadSave.SaveCharacter(h.Game, c, 1);
            return h;
        }
        var rec = Bout(seed);
        rec.Game.Scenes.LoadNow("Level_Fight");
        rec.RunFrames(4000);
        rec.Game.Scenes.LoadNow("Main_Menu");
        var path = ReplayService.Of(rec.Game).LastSavedPath;

        var watch = Bout(seed + 100);
        watch.Game.Options.Remove("autoplay");            // nobody plays: the recording does
        var replays = ReplayService.Of(watch.Game);
        Assert.True(replays.Play(path, returnTo: null));
        Assert.True(watch.RunUntil(() => replays.Player != null && (replays.Player.Finished || replays.Player.Mismatched), 6000));
        Assert.False(replays.Player.Mismatched, string.Join("\n", watch.Log.Warnings));
        // Shows that the whole bout was in the file and the match was not reached on a shortened
        // recording.
        Assert.Equal(4000, replays.Player.FrameTotal);
    }

    [Fact]
    public void Watching_a_replay_never_changes_the_stored_record_nor_the_players_keys()
    {
        var path = Record(3, 1, 1);
        var watcher = NewGame(5);
        // Arena's total starts at 0 and never falls, so -1 cannot come from a replay.
        watcher.Game.Prefs.SetInt("arena_total", -1);
        // the watcher walks left with Q, where the recording was made with the usual keys
        var settings = SettingsService.Of(watcher.Game);
        // The live bindings change first and are then stored from there, so both the game and its
        // settings hold Q before the replay starts.
        settings.Change(s => { watcher.Game.Ui.Bindings.SetKeys("left", Key.Q); s.StoreBindings(watcher.Game.Ui.Bindings); });
        watcher.Game.Scenes.LoadNow("Main_Menu");
        var replays = ReplayService.Of(watcher.Game);
        // Held to compare by identity: after the replay the game must have its own Prefs object
        // back, not just one with equal values.
        var real = watcher.Game.Prefs;
        replays.Play(path);
        // The recorded keys can only be checked while the replay runs, as the viewer's own return
        // at its end.
        Assert.True(watcher.RunUntil(() => replays.IsPlaying, 10), "the replay never started");
        Assert.Equal(new[] { Key.Left, Key.A }, watcher.Game.Ui.Bindings.KeysOf("left"));   // the recorded keys play it
        Assert.True(watcher.RunUntil(() => watcher.Scene.Name == "Main_Menu" && !replays.IsPlaying, 10000), "the replay never ended");
        Assert.Same(real, watcher.Game.Prefs);
        Assert.Equal(-1, watcher.Game.Prefs.GetInt("arena_total"));
        Assert.Equal(new[] { Key.Q }, watcher.Game.Ui.Bindings.KeysOf("left"));
    }

    /// <summary>A replay file whose header claims <paramref name="frames"/> frames over the recorded payload (or <paramref name="payload"/>).</summary>
    static byte[] Claiming(byte[] real, int frames, byte[] payload = null)
    {
        // The file's layout, as read and written here: 8 bytes of magic, the format and the
        // header's length as 32-bit integers, the header as JSON, and the payload up to the end.
        using var input = new MemoryStream(real);
        var r = new BinaryReader(input);
        var magic = r.ReadBytes(8); int format = r.ReadInt32(); int len = r.ReadInt32();
        var header = System.Text.Json.Nodes.JsonNode.Parse(r.ReadBytes(len))!.AsObject();
        header["frames"] = frames;
        var json = System.Text.Encoding.UTF8.GetBytes(header.ToJsonString());
        using var output = new MemoryStream();
        var w = new BinaryWriter(output);
        // The length is taken from the new JSON, since the frame count can gain digits, as from
        // 510 to 50000000. With the old length the header would be cut off, and the file refused
        // for another reason than the one under test.
        w.Write(magic); w.Write(format); w.Write(json.Length); w.Write(json);
        // By now the reader stands right behind the header, so what remains of the input is the
        // recorded payload.
        w.Write(payload ?? r.ReadBytes((int)(input.Length - input.Position)));
        return output.ToArray();
    }

    /// <summary>A deflated payload of the initial devices and then only zeros: many valid, empty frames.</summary>
    static byte[] ZerosDeflated(int bytes)
    {
        using var ms = new MemoryStream();
        // The deflate stream writes its last block when disposed, so this using must end before
        // ToArray. The final true leaves ms open for that.
        using (var z = new System.IO.Compression.DeflateStream(ms, System.IO.Compression.CompressionLevel.Optimal, true))
            z.Write(new byte[bytes]);
        return ms.ToArray();
    }

    /// <summary>
    /// The first word picks a case in the test's switch and must match it exactly. A name without a
    /// case would write no file and be judged like "missing".
    /// </summary>
    public static TheoryData<string, string> BadReplays => new()
    {
        // what is given to watch, words of the one line that refuses it
        { "truncated", "damaged" },
        { "foreign", "0.0.1-old" },
        { "not a replay", "not an Ippon replay" },
        { "no frames", "holds no frames" },
        { "fifty million frames claimed", "claims 50000000 frames" },
        { "more data than its frames", "more data than its" },
        { "a deflate bomb", "more data than its" },
        { "a folder", "is a folder" },
        { "a device", "not a regular file" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_replay_that_cannot_be_played_is_refused_in_one_line_and_nothing_else_happens(string what, string words)
    {
        // Starts from a sound recording, so that the altered copies differ from a playable file
        // only in the point under test.
        var bytes = File.ReadAllBytes(Record(2, 1, 0));
        var (header, initial, frames) = ReplayFile.Read(bytes);
        var file = Path.Combine(_dir, "bad" + ReplayService.Extension);
        switch (what)
        {
            case "truncated": File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            case "foreign": header.gameVersion = "0.0.1-old"; File.WriteAllBytes(file, ReplayFile.Write(header, initial, frames)); break;
            case "not a replay": File.WriteAllText(file, "hello"); break;
            case "no frames": File.WriteAllBytes(file, ReplayFile.Write(header, initial, Array.Empty<ReplayFrame>())); break;
            case "fifty million frames claimed": File.WriteAllBytes(file, Claiming(bytes, 50_000_000)); break;
            // Of 510 recorded frames the header admits 255, so the payload goes on after the last
            // one it announces.
            case "more data than its frames": File.WriteAllBytes(file, Claiming(bytes, frames.Length / 2)); break;
            // 20 MiB of zeros deflate to roughly 20 KB: the file itself is small, and its true
            // size shows only on unpacking. With 10 frames claimed, reading has to stop long
            // before the end.
            case "a deflate bomb": File.WriteAllBytes(file, Claiming(bytes, 10, ZerosDeflated(20 << 20))); break;
            case "a folder": Directory.CreateDirectory(file); break;
            // This device yields zeros without end, so reading it through would never return. The
            // case needs a system that has /dev/zero and allows links to be created.
            case "a device": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "missing": break;
        }

        var g = NewGame(1);
        g.Game.Scenes.LoadNow("Main_Menu");
        var replays = ReplayService.Of(g.Game);
        // Counts what this thread allocates, even if it is collected later. The game is built
        // beforehand so that only Play is measured. The 8 MiB allowed are fewer than the 20 MiB
        // packed above, and than an array for 50 million frames would take.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(replays.Play(file));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 8 << 20);
        Assert.Contains(words, Assert.Single(g.Log.Warnings));
        // An accepted replay starts some frames after Play, so a few are run to show that no scene
        // change was left pending.
        g.RunFrames(3);
        Assert.Equal("Main_Menu", g.Scene.Name);
        Assert.False(replays.IsPlaying);
    }

    [Fact]
    public void Watching_from_inside_a_recorded_scene_saves_no_new_replay()
    {
        var path = Record(2, 1, 0);
        var g = NewGame(1);
        var replays = ReplayService.Of(g.Game);
        int before = replays.List().Count;
        g.Game.Scenes.LoadNow("Arena");     // recording starts
        g.RunFrames(1);
        // Null until playback ends, which keeps "not ended yet" apart from false, "ended with a
        // mismatch".
        bool? matched = null;
        replays.PlaybackEnded += ok => matched = ok;
        Assert.True(replays.Play(path));
        Assert.True(g.RunUntil(() => matched.HasValue, 20 * GameTime.StepsPerSecond));
        // Two more frames let the game leave the replayed scene, a moment at which a file could
        // still be saved.
        g.RunFrames(2);
        Assert.True(matched);
        // Neither the recording that Play cut short nor the replayed run itself may add a file,
        // although both take place in a recorded scene.
        Assert.Equal(before, replays.List().Count);
    }

    [Fact]
    public void The_list_reads_only_headers_and_skips_files_larger_than_any_replay()
    {
        var real = File.ReadAllBytes(Record(2, 1, 0));
        var folder = Path.GetDirectoryName(Record(3, 0, 1))!;
        // a replay with a long tail, and a file far larger than any replay
        using (var fs = File.Create(Path.Combine(folder, "20990101-000000-long" + ReplayService.Extension)))
        {
            fs.Write(real);
            // The tail follows a complete replay, so its header can be read and the entry belongs
            // in the list. Loading these 20 MiB would break the 4 MiB limit checked below.
            fs.Write(new byte[20 << 20]);
        }
        // SetLength gives the file its size without writing data; one byte over the maximum is
        // enough to be skipped.
        using (var fs = File.Create(Path.Combine(folder, "20990101-000001-huge" + ReplayService.Extension))) fs.SetLength(ReplayFile.MaxFileBytes + 1);

        var g = NewGame(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var list = ReplayService.Of(g.Game).List();
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 << 20);
        // The two recordings and the long file; the huge one is left out.
        Assert.Equal(3, list.Count);
        Assert.DoesNotContain(list, e => e.Path.Contains("huge"));
        Assert.Equal(ReplayFile.ReadHeader(real).frames, list.Single(e => e.Path.Contains("long")).Header.frames);
    }

    [Fact]
    public void The_list_keeps_the_last_twenty_and_every_kept_one()
    {
        var g = NewGame(1);
        var clock = (ManualClock)g.Game.Clock;
        var replays = ReplayService.Of(g.Game);
        string first = null;
        for (int i = 0; i < 25; i++)
        {
            g.Game.Scenes.LoadNow("Arena");
            g.RunFrames(2);
            g.Game.Scenes.LoadNow("Main_Menu");
            // A minute between recordings gives each its own time and makes their order of age
            // clear.
            clock.Advance(TimeSpan.FromMinutes(1));
            // Marked at once, because as the oldest it would otherwise be dropped when later
            // recordings fill the list.
            if (i == 0) { first = replays.LastSavedPath; replays.SetKept(first, true); }
        }
        var list = replays.List();
        // The kept replay does not count towards the twenty: of the 24 others the four oldest are
        // gone, and 20 + 1 = 21 remain. Once unkept, it is the oldest of 21 and drops out too.
        Assert.Equal(21, list.Count);
        Assert.Contains(list, e => e.Path == first && e.Kept);
        Assert.Equal(20, list.Count(e => !e.Kept));
        replays.SetKept(first, false);
        Assert.Equal(20, replays.List().Count);
    }

    /// <summary>The real game on the test's data folder, with a stored character changed by <paramref name="change"/>.</summary>
    HeadlessGame RealGame(Action<CharacterData> change = null, int seed = 4)
    {
        var h = new HeadlessGame(seed);
        h.Game.DataFolder = _dir;
        IpponGame.Configure(h.Game);
        var c = CharacterData.CreateDefault();
        change?.Invoke(c);
        // Goes into slot 1, so a second game on this folder replaces the character stored by the
        // first.
        LoadSave.SaveCharacter(h.Game, c, 1);
        return h;
    }

    /// <summary>
    /// The belt level is the one already reached, and the grading is for the next: level 0 plays
    /// for Yellow, level 6 for Black.
    /// </summary>
    [Theory]
    // scene played, belt level → the title the replay list shows (null: the scene is not recorded)
    [InlineData("Level_Fight", 0, "Bout")]                              // a bout without a chosen competition
    [InlineData("Level_Mini_BallsPickup", 0, "Grading: Yellow belt")]
    [InlineData("Level_Mini_Balls", 1, "Grading: Orange belt")]
    [InlineData("Level_Mini_Shuriken", 2, "Grading: Green belt")]
    [InlineData("Level_Mini_ShurikenPickup", 3, "Grading: Blue belt")]
    [InlineData("Level_Mini_Fight_Arms", 4, "Grading: Purple belt")]
    [InlineData("Level_Mini_Fight_Legs", 5, "Grading: Brown belt")]
    [InlineData("Level_Mini_Fight_Two", 6, "Grading: Black belt")]
    [InlineData("Level_Mini_IK", 7, "Grading: Black belt")]            // past the ladder's top: the top belt
    [InlineData("Dojo", 0, null)]
    [InlineData("Main_Menu", 0, null)]
    public void Every_bout_and_grading_is_recorded_under_its_title_and_result(string scene, int belt, string title)
    {
        var g = RealGame(c => { c.char_level = belt; c.belt = BeltInfo.NameOf(belt); });
        var clock = (ManualClock)g.Game.Clock;
        // Fixes the moment of recording, because the file name is made of its date, its time and
        // the scene.
        clock.LocalNow = new DateTime(2026, 5, 4, 21, 7, 9);
        g.Game.Scenes.LoadNow(scene);
        g.RunFrames(60);
        // Leaving saves a recording if there is one, so the list is read after this, also in the
        // rows that expect it to be empty.
        g.Game.Scenes.LoadNow(EmptyScene.Name);

        var list = ReplayService.Of(g.Game).List();
        if (title == null) { Assert.Empty(list); return; }
        var e = Assert.Single(list);
        Assert.Equal($"20260504-210709-{scene}{ReplayService.Extension}", Path.GetFileName(e.Path));
        // Sixty frames run and sixty in the header: loading and leaving the scene add none.
        Assert.Equal((scene, title, "0 : 0", 60), (e.Header.scene, e.Header.title, e.Header.result, e.Header.frames));
        Assert.False(e.Kept);
    }

    /// <summary>Writes copies of a recorded run into the replay folder under the given names, each header changed.</summary>
    string[] Replays(string folder, params (string Name, Action<ReplayHeader> Change)[] files)
    {
        // Record creates the replay folder if needed and leaves its own file there. The folder is
        // then emptied, so other files a test wants in it must be written after this call.
        var (header, initial, frames) = ReplayFile.Read(File.ReadAllBytes(Record(2, 1, 0)));
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        // ToArray does the writing now. A bare Select would write nothing until someone walked the
        // result, and would write again on each walk.
        return files.Select(f =>
        {
            // ReplayHeader is a class, so changing the shared one would carry a title over to the
            // next copies. Writing it and reading it back gives each copy its own.
            var h = ReplayFile.ReadHeader(ReplayFile.Write(header, initial, frames));
            f.Change(h);
            var path = Path.Combine(folder, f.Name + ReplayService.Extension);
            File.WriteAllBytes(path, ReplayFile.Write(h, initial, frames));
            return path;
        }).ToArray();
    }

    /// <summary>
    /// Arena is registered and recorded here as in NewGame, because a replay of a scene the game
    /// lacks is refused when watched.
    /// </summary>
    Ippon.Game.Tests.Menu.MenuHost Menu() =>
        new(Ippon.Game.Tests.Menu.MenuHost.Character(), setUp: g => { g.Scenes.Register("Arena", Arena.Build); ReplayService.Of(g).RecordedScenes.Add("Arena"); },
            beforeConfigure: g => g.DataFolder = _dir);

    /// <summary>
    /// Rows are numbered by their place on the page, not by replay: row 0 is Run 8 on the first
    /// page and Run 1 on the second.
    /// </summary>
    static SceneObject Row(Ippon.Game.Tests.Menu.MenuHost m, int i) => m.Obj("Row_" + i);
    static string Title(Ippon.Game.Tests.Menu.MenuHost m, int i) => Row(m, i).FindChild("Title").GetComponent<TextLabel>().Text;
    static Button RowButton(Ippon.Game.Tests.Menu.MenuHost m, int i, string name) => Row(m, i).FindChild(name).GetComponent<Button>();

    [Fact]
    public void The_replay_list_shows_the_newest_first_seven_a_page_and_keeps_and_deletes_as_asked()
    {
        var folder = Path.Combine(_dir, "replays");
        // The seconds 01 to 08 in the names make Run 8 the newest. The copies share one
        // recordedAt, so the order cannot come from there. Run i is found at paths[i - 1].
        var paths = Replays(folder, Enumerable.Range(1, 8).Select(i =>
            ($"20260101-0000{i:00}-Arena", (Action<ReplayHeader>)(h => { h.title = "Run " + i; h.result = i + " : 0"; }))).ToArray());
        var m = Menu();
        m.Click("Button_Replays");
        Assert.False(m.Shown("Empty"));
        Assert.Equal(new[] { "Run 8", "Run 7", "Run 6", "Run 5", "Run 4", "Run 3", "Run 2" }, Enumerable.Range(0, 7).Select(i => Title(m, i)));
        var first = ReplayFile.ReadHeaderOf(paths[7]);
        // The 510 frames last 510 / 300 = 1.7 seconds, shown rounded as 2 s.
        Assert.Equal($"{first.recordedAt} · {Math.Round(first.frames / 300.0)} s · 8 : 0", Row(m, 0).FindChild("Info").GetComponent<TextLabel>().Text);
        Assert.Equal("1 / 2", m.Obj("Page").GetComponent<TextLabel>().Text);

        // the second page holds the oldest one alone; there is no third
        m.Click("Button_NextPage");
        Assert.Equal(("Run 1", "2 / 2"), (Title(m, 0), m.Obj("Page").GetComponent<TextLabel>().Text));
        // The six rows without a replay must be hidden, or they would still offer those of the
        // first page.
        Assert.Equal(new[] { true, false, false, false, false, false, false }, Enumerable.Range(0, 7).Select(i => Row(m, i).ActiveInHierarchy));
        m.Click("Button_NextPage");
        Assert.Equal(("Run 1", "2 / 2"), (Title(m, 0), m.Obj("Page").GetComponent<TextLabel>().Text));
        m.Click("Button_PrevPage");
        m.Click("Button_PrevPage");
        Assert.Equal(("Run 8", "1 / 2"), (Title(m, 0), m.Obj("Page").GetComponent<TextLabel>().Text));

        // keeping marks the row and the file; unkeeping takes both back
        m.H.Click(RowButton(m, 1, "Keep"));
        Assert.Equal(("★ Run 7", "Unkeep"), (Title(m, 1), Ui.Caption(RowButton(m, 1, "Keep")).Text));
        // The mark is a file beside the replay, with the same name plus a suffix.
        Assert.True(File.Exists(paths[6] + ReplayService.KeptSuffix));
        m.H.Click(RowButton(m, 1, "Keep"));
        Assert.Equal(("Run 7", "Keep"), (Title(m, 1), Ui.Caption(RowButton(m, 1, "Keep")).Text));
        Assert.False(File.Exists(paths[6] + ReplayService.KeptSuffix));

        // deleting one leaves seven: one page, no page turning
        m.H.Click(RowButton(m, 1, "Delete"));
        Assert.False(File.Exists(paths[6]));
        // Run 6 moves up into the place of the deleted Run 7, and the seven that are left fill the
        // page exactly, down to row 6.
        Assert.Equal(("Run 8", "Run 6"), (Title(m, 0), Title(m, 1)));
        Assert.True(Row(m, 6).ActiveInHierarchy);
        Assert.False(m.Shown("Page"));
        Assert.False(m.Shown("Button_NextPage"));
        Assert.False(m.Shown("Button_PrevPage"));
    }

    [Fact]
    public void A_row_says_what_it_holds_and_only_a_playable_replay_can_be_watched()
    {
        var folder = Path.Combine(_dir, "replays");
        Directory.CreateDirectory(folder);
        var paths = Replays(folder,
            ("20260101-000005-Arena", h => h.title = "Mine"),
            ("20260101-000004-Arena", h => { h.title = "Old"; h.gameVersion = "0.0.1-old"; }),
            ("20260101-000003-Arena", h => { h.title = ""; h.result = ""; }),
            ("20260101-000002-Gone", h => { h.title = "Gone"; h.scene = "Level_Gone"; }));
        // Written after Replays, which empties the folder. Its name makes it the oldest, so it
        // comes last in the list.
        File.WriteAllText(Path.Combine(folder, "20260101-000001-Arena" + ReplayService.Extension), "not a replay");
        var m = Menu();
        m.Click("Button_Replays");

        string Info(int i) => Row(m, i).FindChild("Info").GetComponent<TextLabel>().Text;
        // An empty title gives way to the name of the recorded scene, and a file that cannot be
        // read gets a fixed text.
        Assert.Equal(new[] { "Mine", "Old", "Arena", "Gone", "(damaged replay)" }, Enumerable.Range(0, 5).Select(i => Title(m, i)));
        Assert.EndsWith(" · recorded by Ippon 0.0.1-old", Info(1));
        Assert.EndsWith(" s", Info(2));                                  // no result to show
        Assert.EndsWith(" · recorded by an unknown version", Info(4));
        // An old version and a damaged file are known from reading the header, so their buttons
        // are off. A missing scene comes to light only when the replay is started, so "Gone" can
        // still be clicked.
        Assert.Equal(new[] { true, false, true, true, false }, Enumerable.Range(0, 5).Select(i => RowButton(m, i, "Watch").Interactable));

        // a replay of a scene this version lacks is refused in one line, and the list stays
        m.H.Click(RowButton(m, 3, "Watch"));
        m.H.RunFrames(3);
        Assert.True(m.Shown("ReplayList"));
        Assert.Contains("Level_Gone", Assert.Single(m.H.Log.Warnings));
        Assert.Equal(MenuScene.Name, m.H.Scene.Name);

        // watching leaves the list for the recorded scene
        m.H.Click(RowButton(m, 0, "Watch"));
        Assert.True(m.ArrivesIn("Arena"));
        Assert.True(ReplayService.Of(m.Game).IsPlaying);
    }

    /// <summary>A key pressed on the real keyboard while a replay plays: the viewer reads it between frames, as the host calls it.</summary>
    static void ViewerKey(HeadlessGame g, Key k)
    {
        // The key is released and its edges cleared before the next frame, so only the viewer sees
        // the press and the replayed run does not. Without a viewer BetweenFrames is null, and the
        // press does nothing.
        g.Game.Input.SetKey(k, true);
        g.Game.BetweenFrames?.Invoke(g.Game);
        g.Game.Input.SetKey(k, false);
        g.Game.Input.ClearEdges();
    }

    [Theory]
    // the game speed the run was played at → what the title adds, and the pace of "1×"
    [InlineData(1f, "", 1f)]
    [InlineData(0.75f, " · played at 75 %", 0.75f)]
    public void The_replay_viewer_pauses_steps_changes_speed_and_leaves_with_the_keys(float playedAt, string pace, float oneTimes)
    {
        var path = Record(3, 1, 1);
        var (header, initial, frames) = ReplayFile.Read(File.ReadAllBytes(path));
        header.title = "Run"; header.gameSpeed = playedAt;
        // Only the header changes; the recorded frames go back as they were, so the file still
        // plays.
        File.WriteAllBytes(path, ReplayFile.Write(header, initial, frames));

        var g = NewGame(5);
        g.Game.Scenes.LoadNow("Main_Menu");
        var replays = ReplayService.Of(g.Game);
        Assert.True(replays.Play(path));
        Assert.True(g.RunUntil(() => replays.IsPlaying && g.Scene.Name == "Arena", 10));
        string Status() => g.Object("ReplayStatus").GetComponent<TextLabel>().Text;
        Assert.Equal("REPLAY · Run" + pace, g.Object("ReplayTitle").GetComponent<TextLabel>().Text);

        g.RunFrames(frames.Length / 2);
        // Key.None gives the viewer a turn to refresh its texts without asking for anything.
        ViewerKey(g, Key.None);
        // "1×" is the pace at which the run was played. For a run played at 0.75, 4× therefore
        // means 4 × 0.75 = 3, and ¼× means 0.1875.
        Assert.Equal(oneTimes, g.Game.SimulationSpeed);
        Assert.StartsWith("1×", Status());
        Assert.Contains(" s / ", Status());
        // Half of the frames have run, give or take those that passed while waiting for the start.
        Assert.InRange(g.Object("ReplayProgress").GetComponent<FillImage>().FillAmount, 0.45f, 0.55f);

        ViewerKey(g, Key.Space);                                        // pause: the host holds the frames
        Assert.Equal((0f, "paused"), (g.Game.SimulationSpeed, Status()[..6]));
        ViewerKey(g, Key.Period);                                       // one frame, still paused
        // The viewer only raises a flag for the host to act on; the speed stays 0, so the pause
        // goes on after that one frame.
        Assert.True(g.Game.StepOnceRequested);
        Assert.Equal(0f, g.Game.SimulationSpeed);
        ViewerKey(g, Key.Space);
        Assert.Equal(oneTimes, g.Game.SimulationSpeed);

        for (int i = 0; i < 3; i++) ViewerKey(g, Key.Right);            // 2×, 4×, and no faster
        Assert.Equal(4 * oneTimes, g.Game.SimulationSpeed);
        g.Step();
        Assert.StartsWith("4×", Status());
        for (int i = 0; i < 5; i++) ViewerKey(g, Key.Left);             // down to ¼×, and no slower
        Assert.Equal(0.25f * oneTimes, g.Game.SimulationSpeed);
        g.Step();
        Assert.StartsWith("¼×", Status());

        ViewerKey(g, Key.Escape);
        g.RunFrames(2);
        Assert.Equal("Main_Menu", g.Scene.Name);
        Assert.False(replays.IsPlaying);
        // Holds for the run played at 0.75 too: the replay's pace must not stay with the player's
        // game.
        Assert.Equal(1f, g.Game.SimulationSpeed);
        Assert.Null(g.Game.BetweenFrames);
        Assert.Null(g.Game.FrameHook);                                  // the frames are the player's again
    }

    [Fact]
    public void Watching_a_bout_adds_nothing_to_the_career()
    {
        var rec = RealGame(c => c.moves = "1111111111", seed: 2);
        rec.Game.Options["autoplay"] = "1";
        rec.Game.Scenes.LoadNow("Level_Fight");
        rec.RunFrames(4000);
        rec.Game.Scenes.LoadNow("Main_Menu");
        var path = ReplayService.Of(rec.Game).LastSavedPath;
        // Turning the record into JSON compares all serialized figures by value in one go.
        string Figures(CareerRecord r) => System.Text.Json.JsonSerializer.Serialize(r);
        var before = CareerService.Of(rec.Game).Record;
        // Two empty records would be equal as well, so the bout must have left something to
        // compare.
        Assert.NotEmpty(before.Techniques);

        // Stores a character with default moves over the one that made the recording, so the
        // replay has to match without finding the recorded one in slot 1.
        var watch = RealGame(seed: 102);
        var replays = ReplayService.Of(watch.Game);
        Assert.True(replays.Play(path, returnTo: "Main_Menu"));
        Assert.True(watch.RunUntil(() => replays.IsPlaying, 10));
        bool? matched = null;
        // The handler is added once the replay has started, well before its 4000 frames are over.
        // Assert.True also fails on null, so an end that raised no event is caught.
        replays.PlaybackEnded += ok => matched = ok;
        Assert.True(watch.RunUntil(() => !replays.IsPlaying && watch.Scene?.Name == "Main_Menu", 5000));
        Assert.True(matched, string.Join("\n", watch.Log.Warnings));
        Assert.Equal(Figures(before), Figures(CareerService.Of(watch.Game).Record));
        // The file is checked as well as the memory, because the watcher could hold unchanged
        // figures and still have written others.
        Assert.Equal(Figures(before), Figures(System.Text.Json.JsonSerializer.Deserialize<CareerRecord>(File.ReadAllText(Path.Combine(_dir, CareerService.FileName)))));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_recorded_and_the_list_is_empty()
    {
        var h = new HeadlessGame(1);
        h.Game.Scenes.Register("Arena", Arena.Build);
        h.Game.Scenes.Register("Main_Menu", EmptyScene.Build);
        var replays = ReplayService.Of(h.Game);
        replays.RecordedScenes.Add("Arena");
        h.Game.Scenes.LoadNow("Arena");
        h.RunFrames(30);
        h.Game.Scenes.LoadNow("Main_Menu");
        // Without a data folder there is no replay folder either, so leaving the recorded scene
        // must pass without a file and without an exception.
        Assert.Null(replays.Folder);
        Assert.Null(replays.LastSavedPath);
        Assert.Empty(replays.List());
    }
}

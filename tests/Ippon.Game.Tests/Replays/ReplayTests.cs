using System.Numerics;
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Replays;

/// <summary>A small arena: a joystick drives a body, and every frame draws from the random source.</summary>
sealed class Arena : Component
{
    public OnScreenJoystick stick;
    public Rigidbody2D body;
    public int total;

    protected override void Tick()
    {
        body.Velocity = stick.Direction * 4f;
        total += Random.Range(0, 10);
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
        rb.GravityScale = 0;
        player.AddComponent<BoxCollider2D>();
        var arena = scene.CreateObject("Arena").AddComponent<Arena>();
        arena.stick = stick; arena.body = rb;
        scene.Game.StateHashExtra = () => (ulong)arena.total;
    }
}

public sealed class ReplayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ippon-replays-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    HeadlessGame NewGame(int seed)
    {
        var h = new HeadlessGame(seed);
        h.Game.DataFolder = _dir;
        h.Game.Content.Root = GameContent.DefaultRoot;
        h.Game.Scenes.Register("Arena", Arena.Build);
        h.Game.Scenes.Register("Main_Menu", EmptyScene.Build);
        ReplayService.Of(h.Game).RecordedScenes.Add("Arena");
        return h;
    }

    /// <summary>Plays the arena with a scripted stick, leaves it, and returns the replay file written.</summary>
    string Record(int seed, float h, float v)
    {
        var g = NewGame(seed);
        g.Game.Scenes.LoadNow("Arena");
        var stick = g.Find<OnScreenJoystick>();
        for (int i = 0; i < 12; i++)
        {
            g.Hold(stick, h * (i % 3 == 0 ? 1 : -0.5f), v * (i % 2 == 0 ? 1 : -1));
            g.RunFrames(40);
        }
        g.ReleaseStick();
        g.HoldKey(Key.Right); g.RunFrames(30); g.ReleaseKey(Key.Right);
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
        Assert.True(watcher.RunUntil(() => replays.Player != null && (replays.Player.Finished || replays.Player.Mismatched), 10000));
        Assert.False(replays.Player.Mismatched, string.Join("\n", watcher.Log.Warnings));
        Assert.Contains(watcher.Log.Lines, l => l.StartsWith("Replay finished:"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    public void A_piloted_bout_replays_frame_for_frame(int seed, int scheme)
    {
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
        Assert.Equal(4000, replays.Player.FrameTotal);
    }

    [Fact]
    public void Watching_a_replay_never_changes_the_stored_record()
    {
        var path = Record(3, 1, 1);
        var watcher = NewGame(5);
        watcher.Game.Prefs.SetInt("arena_total", -1);
        watcher.Game.Scenes.LoadNow("Main_Menu");
        var replays = ReplayService.Of(watcher.Game);
        replays.Play(path);
        watcher.RunUntil(() => watcher.Scene.Name == "Main_Menu" && !replays.IsPlaying, 10000);
        Assert.Equal(-1, watcher.Game.Prefs.GetInt("arena_total"));
    }

    [Fact]
    public void A_damaged_or_foreign_replay_is_refused_in_one_line()
    {
        var path = Record(2, 1, 0);
        var bytes = File.ReadAllBytes(path);
        var truncated = Path.Combine(_dir, "truncated" + ReplayService.Extension);
        File.WriteAllBytes(truncated, bytes[..(bytes.Length / 2)]);
        var (header, initial, frames) = ReplayFile.Read(bytes);
        header.gameVersion = "0.0.1-old";
        var foreign = Path.Combine(_dir, "old" + ReplayService.Extension);
        File.WriteAllBytes(foreign, ReplayFile.Write(header, initial, frames));
        var notReplay = Path.Combine(_dir, "text" + ReplayService.Extension);
        File.WriteAllText(notReplay, "hello");

        var g = NewGame(1);
        g.Game.Scenes.LoadNow("Main_Menu");
        var replays = ReplayService.Of(g.Game);
        foreach (var (file, words) in new[] { (truncated, "damaged"), (foreign, "0.0.1-old"), (notReplay, "not an Ippon replay") })
        {
            g.Log.Clear();
            Assert.False(replays.Play(file));
            var w = Assert.Single(g.Log.Warnings);
            Assert.Contains(words, w);
        }
        g.RunFrames(3);
        Assert.Equal("Main_Menu", g.Scene.Name);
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
            clock.Advance(TimeSpan.FromMinutes(1));
            if (i == 0) { first = replays.LastSavedPath; replays.SetKept(first, true); }
        }
        var list = replays.List();
        Assert.Equal(21, list.Count);
        Assert.Contains(list, e => e.Path == first && e.Kept);
        Assert.Equal(20, list.Count(e => !e.Kept));
        replays.SetKept(first, false);
        Assert.Equal(20, replays.List().Count);
    }
}

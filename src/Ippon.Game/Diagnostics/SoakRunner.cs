using System.Text;
using System.Text.Json;
using Ippon.Engine;

namespace Ippon.Game.Diagnostics;

/// <summary>What a soak run is asked to do.</summary>
public sealed class SoakOptions
{
    /// <summary>Game time to play, in minutes (300 frames = one second of play).</summary>
    public double Minutes = 10;
    public int Seed = 1;
    /// <summary>The data folder of the run; null: a fresh temporary folder, removed at the end.</summary>
    public string DataFolder;
    /// <summary>Receives a progress line every game minute (the console tool prints them); may be null.</summary>
    public Action<string> Progress;
    /// <summary>Runs on the configured game before the first scene (a check of the soak itself installs a fault here).</summary>
    public Action<GameContext> Setup;
    /// <summary>Real seconds from some fixed moment, for the summary's wall time (the console tool gives
    /// its stopwatch; the game itself never reads the machine's clock). May be null.</summary>
    public Func<double> WallClock;
}

/// <summary>The outcome of a soak run: the figures, and the first broken check (null when all held).</summary>
public sealed class SoakResult
{
    public string Failure;
    public bool Ok => Failure == null;
    public double GameHours;
    public double WallSeconds;
    public int BoutsWon, BoutsLost, SceneLoads, Gradings, GradingsPromoted, GradingsFunded, TechniquesBought, DojoVisits;
    public int PeakObjects, PeakVoices, PeakSequences, PeakBodies;
    public long PeakManagedBytes, LogLines, LogBytes;
    public int HighestBelt;
    public readonly SortedSet<string> Countries = new(StringComparer.Ordinal);
    public readonly SortedSet<int> OpponentLevels = new();
    public readonly SortedSet<string> Scenes = new(StringComparer.Ordinal);

    public string Summary()
    {
        var s = new StringBuilder();
        s.AppendLine($"game time     {GameHours:0.000} h ({GameHours * 60:0.0} min) in {WallSeconds:0.0} s of wall time");
        s.AppendLine($"bouts         {BoutsWon} won, {BoutsLost} lost");
        s.AppendLine($"gradings      {Gradings} taken, {GradingsPromoted} promoted by the soak after a failed sparring drill, {GradingsFunded} purchases funded by the dev money button");
        s.AppendLine($"techniques    {TechniquesBought} bought; dojo visits {DojoVisits}; highest belt {BeltInfo.Names[Math.Clamp(HighestBelt, 0, 7)]}");
        s.AppendLine($"countries     {Countries.Count}: {string.Join(", ", Countries)}; opponent levels {string.Join(", ", OpponentLevels)}");
        s.AppendLine($"scene loads   {SceneLoads} over {Scenes.Count} scenes");
        s.AppendLine($"peaks         {PeakObjects} objects, {PeakVoices} audio voices, {PeakSequences} timed sequences, {PeakBodies} physics bodies");
        s.AppendLine($"memory        peak managed {PeakManagedBytes / (1024.0 * 1024.0):0.0} MB; log {LogLines} lines, {LogBytes / 1024.0:0} KB");
        s.Append(Ok ? "result        every check held" : "result        BROKEN: " + Failure);
        return s.ToString();
    }
}

/// <summary>
/// A long career played headless by the demo pilot on a fixed seed, checked as it goes: start-up,
/// menu, the competitions open at the belt, techniques and gradings bought when they can be paid, the
/// grading drills and the dojo, over and over. After every scene load and every game minute it checks
/// that nothing failed, no unexpected warning was written, the scene's objects, voices, sequences and
/// bodies and the managed memory stay bounded, the record on disk reads back to what the game saved,
/// and points and gold never go below zero. The first broken check ends the run.
/// The menu is driven through its real buttons (each press runs the button's own listeners): the
/// technique and belt shops, the world map's country pins and its Start button, the grading panel's
/// exam button, the dojo button; the bouts and the dodge drills are played by the demo pilot.
/// </summary>
public sealed class SoakRunner
{
    /// <summary>Warnings a healthy run may write, each with the reason it is expected.</summary>
    public static readonly (string Prefix, string Why)[] AllowedWarnings =
    {
        // The technique shop notes the state of every row each time it refreshes (on every menu
        // visit and purchase): these are the shop's own notes, not faults.
        ("already got it  playerMoves", "the technique shop's note for an owned technique"),
        ("cannot buy playerMoves", "the technique shop's note for a technique the balances cannot pay"),
        ("Active playerMoves", "the technique shop's note for a technique that can be bought"),
    };

    // Bounds per running scene. The busiest scene (a bout) holds a few hundred objects; copied
    // particles and texts that were never removed would pass these within minutes.
    public const int MaxObjects = 4000, MaxVoices = 48, MaxSequences = 400, MaxBodies = 200;
    /// <summary>Managed memory may grow this much above the level measured after the first game minute.</summary>
    public const long MaxManagedGrowth = 96L * 1024 * 1024;
    /// <summary>
    /// The log may not write more than this per game minute. A fighter walking backwards notes it once
    /// a frame (18000 lines in a minute of it); more than twice that is a flood. The desktop's log file
    /// rolls over at a few megabytes, so the rate, not the total, is what can go wrong.
    /// </summary>
    public const int MaxLogLinesPerMinute = 40000;

    const int Fps = GameTime.StepsPerSecond;
    const int MinuteFrames = 60 * Fps;

    readonly SoakOptions _o;
    readonly SoakResult _r = new();
    HeadlessGame _h;
    GameContext _game;
    ManualClock _clock;
    string _folder;
    bool _ownFolder;
    long _frames, _limitFrames, _nextMinuteCheck, _baselineMemory = -1;
    int _logLinesThisMinute;
    string _lastScene;
    int _countryTurn, _boutsAtBelt, _lastBelt = -1;
    readonly Queue<string> _recent = new();
    double _wallStart;
    double WallElapsed => (_o.WallClock?.Invoke() ?? 0) - _wallStart;
    readonly List<(string Scene, string Text)> _newWarnings = new();

    public SoakRunner(SoakOptions options) => _o = options ?? new SoakOptions();

    sealed class Broken : Exception { public Broken(string m) : base(m) { } }
    sealed class TimeUp : Exception { }

    sealed class Sink : ILogSink
    {
        readonly SoakRunner _s;
        public Sink(SoakRunner s) => _s = s;
        public void Write(in LogEntry e)
        {
            _s._r.LogLines++; _s._r.LogBytes += e.Text.Length + 1; _s._logLinesThisMinute++;
            if (_s._recent.Count >= 8) _s._recent.Dequeue();
            _s._recent.Enqueue(e.Text);
            if (e.Kind == LogKind.Warning) _s._newWarnings.Add((_s.Scene, e.Text));
        }
    }

    public SoakResult Run()
    {
        _wallStart = _o.WallClock?.Invoke() ?? 0; // the tool's own run, not game time
        _folder = _o.DataFolder;
        _ownFolder = _folder == null;
        _folder ??= Path.Combine(Path.GetTempPath(), "ippon-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        try
        {
            _h = new HeadlessGame(_o.Seed);
            _game = _h.Game;
            _game.Log.RemoveSink(_h.Log); // the capture list would grow for hours; the soak's own sink counts instead
            _game.Log.AddSink(new Sink(this));
            _clock = new ManualClock(new DateTime(2026, 6, 1, 9, 0, 0));
            _game.Clock = _clock;
            _game.DataFolder = _folder;
            _game.Prefs = new FilePreferenceStore(_folder, _game.Log, _clock);
            _game.Options["autoplay"] = "1";
            IpponGame.Configure(_game);
            _o.Setup?.Invoke(_game);
            _limitFrames = (long)(_o.Minutes * MinuteFrames);
            _nextMinuteCheck = MinuteFrames;
            CheckWarnings();
            try { Career(); }
            catch (TimeUp) { }
            catch (Broken b) { _r.Failure = b.Message; }
            catch (Exception e) { _r.Failure = $"the soak itself failed in \"{_lastScene}\": {e.GetType().Name}: {e.Message}"; }
            if (_r.Ok) { try { CheckAll("the end of the run"); } catch (Broken b) { _r.Failure = b.Message; } }
        }
        finally
        {
            if (_ownFolder) { try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        }
        _r.GameHours = _frames / (double)Fps / 3600.0;
        _r.WallSeconds = WallElapsed;
        return _r;
    }

    // ---- the career ----

    void Career()
    {
        _game.Scenes.LoadNow(IpponGame.FirstScene);
        Step();
        // The start-up scene asks for a control layout on a fresh installation: pick the easy one
        // through its card, as a player does; then the splash screens lead to the menu.
        if (Scene == IpponGame.FirstScene && Shown("EasyCard")) Press("EasyCard");
        Arrive(MenuScene.Name, 60);

        for (int round = 0; ; round++)
        {
            InMenu();
            var rec = Record();
            if (rec.char_level != _lastBelt) { _lastBelt = rec.char_level; _boutsAtBelt = 0; }
            _r.HighestBelt = Math.Max(_r.HighestBelt, rec.char_level);

            BuyTechniques();
            if (TryGrading()) continue;
            if (round % 5 == 4) { Dojo(); continue; }
            Bout();
            _boutsAtBelt++;
        }
    }

    MainManager MM => _h.Find<MainManager>(true) ?? throw new Broken($"the menu has no MainManager (in \"{Scene}\")");

    void InMenu()
    {
        if (Scene != MenuScene.Name) Arrive(MenuScene.Name, 60);
        // the first visit's welcome panel
        if (Shown("Button_WelcomeGo")) Press("Button_WelcomeGo");
    }

    void BuyTechniques()
    {
        var mm = MM;
        var rec = Record();
        for (int slot = 0; slot < GameData.MaxMoves; slot++)
        {
            if (slot < rec.moves.Length && rec.moves[slot] != '0') continue;
            var m = mm.MoveEntry(slot);
            if (m == null || m.cost > rec.points || m.extra > rec.gold) continue;
            Press("Button_Techniques");
            if (!Shown("Button_Buy" + slot)) { Press("Button_TechniquesBack"); continue; }
            Press("Button_Buy" + slot);
            Press("Button_Confirm" + slot);
            Press("Button_TechniquesBack");
            var after = Record();
            if (after.moves.Length > slot && after.moves[slot] == '1') _r.TechniquesBought++;
            rec = after;
        }
    }

    bool TryGrading()
    {
        var mm = MM;
        var rec = Record();
        int level = rec.char_level;
        if (level < 0 || level >= MainManager.gradings) return false;
        if (mm.belts_cost == null) mm.JsonLoadBelts();
        int points = mm.belts_cost[level], gold = mm.belts_cost_shuriken[level];
        // the shop offers a grading once the points exceed its price
        if (rec.points <= points || rec.gold < gold)
        {
            // The later gradings cost tens of thousands of points, far more than a soak of an hour
            // earns. After three bouts at a belt the menu's dev money button funds the exam, so that
            // every belt (and the competitions and opponents it opens) is played.
            if (_boutsAtBelt < 3) return false;
            Fund(points + 1, gold);
            rec = Record();
        }
        Press("Button_Belts");
        if (!Shown("Button_Exam" + (level + 1))) throw new Broken($"the belt shop offers no exam at belt level {level} with {rec.points} points and {rec.gold} gold");
        Press("Button_Exam" + (level + 1));
        Press("Button_StartExam");
        string drillScene = MainManager.GradingDrills[level].Scene;
        Arrive(drillScene, 30);
        _r.Gradings++;
        var drills = _h.Scene.FindComponents<DrillFrame>(true);
        var drill = drills.FirstOrDefault(d => d.IsActiveAndEnabled) ?? drills.FirstOrDefault() ?? throw new Broken($"\"{drillScene}\" has no drill controller");
        Run(() => drill.DrillEnded, 240, $"the grading drill in \"{drillScene}\" never ended");
        if (Record().char_level == level)
        {
            // The demo pilot does not win the sparring gradings: promote as a passed drill does.
            drill.OptainGrade();
            _r.GradingsPromoted++;
            Press("Leave", drill.finishLevel);
        }
        else if (Scene == drillScene && drill.winFinishLevel != null && drill.winFinishLevel.ActiveInHierarchy)
        {
            // the pilot leaves by the win panel's button; give it time, then press it ourselves
            Run(() => Scene != drillScene, 10, null);
            if (Scene == drillScene) Press("ToMenu", drill.winFinishLevel);
        }
        if (Record().char_level != Math.Min(level + 1, 7)) throw new Broken($"the grading from belt level {level} left the record at {Record().char_level}");
        _boutsAtBelt = 0;
        Arrive(MenuScene.Name, 60);
        return true;
    }

    /// <summary>
    /// Raises the balances to at least these amounts with the menu's dev money button. The button sets
    /// gold to 10 and adds 10000 points; a price in gold above 10 is topped up in the record itself, as
    /// the gold of the dojo's trainings would be.
    /// </summary>
    void Fund(int points, int gold)
    {
        var mm = MM;
        _r.GradingsFunded++;
        for (int i = 0; i < 100 && Record().points < points; i++) mm.CheatMoney();
        if (Record().gold < gold)
        {
            var r = Record();
            r.gold = gold;
            LoadSave.SaveCharacter(_game, r, 1);
        }
        mm.UpdateShop();
    }

    void Dojo()
    {
        Press("Button_Dojo");
        Arrive(DojoScene.Name, 30);
        _r.DojoVisits++;
        // start each training that can be paid, stay a little, then advance the wall clock so a
        // running training finishes while the player is away
        foreach (var name in new[] { Countdown_Timer.WeaponButtonName, Countdown_Timer.MartialButtonName })
        {
            var b = _h.Object(name)?.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled && b.Interactable) { b.Click(); Step(); }
        }
        Frames(3 * Fps);
        Press("ToMain");
        _clock.Advance(TimeSpan.FromHours(2));
        Arrive(MenuScene.Name, 30);
    }

    void Bout()
    {
        var mm = MM;
        var data = GameData.Load(_game);
        // A competition starts only when the dojo level (techniques owned) reaches its requirement.
        bool Startable(string c) => mm.CountryButton(c)?.ActiveSelf == true
            && (data.FindLevel(mm.CountryButton(c).GetComponent<CompBut>()?.levelName ?? "")?.points ?? int.MaxValue) <= Record().level_martial;
        var open = MenuScene.Countries.Select(c => c.Country).Where(Startable).ToList();
        if (open.Count == 0)
        {
            // Every open competition asks for more techniques than the bouts paid for: fund the
            // cheapest missing one with the dev money button and buy it in the shop.
            var rec = Record();
            int slot = Enumerable.Range(0, GameData.MaxMoves).FirstOrDefault(i => i >= rec.moves.Length || rec.moves[i] == '0', -1);
            if (slot < 0) throw new Broken($"no competition can be started at belt level {rec.char_level} with every technique owned");
            Fund(mm.MoveEntry(slot).cost, mm.MoveEntry(slot).extra);
            BuyTechniques();
            open = MenuScene.Countries.Select(c => c.Country).Where(Startable).ToList();
            if (open.Count == 0) return;
        }
        Press("Button_World");
        // a country not played yet first, then in turn
        string country = open.FirstOrDefault(c => !_r.Countries.Contains(c)) ?? open[_countryTurn++ % open.Count];
        var button = mm.CountryButton(country);
        string levelName = button.GetComponent<CompBut>()?.levelName ?? "";
        button.GetComponent<Button>()?.Click();
        Step();
        // The start button writes the competition into current_level and loads the bout.
        Press("Button_StartComp");
        Arrive(BoutScene.Name, 30);
        if (Record().current_level != levelName) throw new Broken($"the start button stored \"{Record().current_level}\" for \"{levelName}\"");
        _r.Countries.Add(country);
        var level = GameData.Load(_game).FindLevel(levelName);
        if (level != null) _r.OpponentLevels.Add(level.ai_level);

        for (int tries = 0; ; tries++)
        {
            var gm = _h.Find<GameManager>(true) ?? throw new Broken("the bout has no match controller");
            Run(() => gm.winFinishLevel.ActiveInHierarchy || gm.finishLevel.ActiveInHierarchy || Scene != BoutScene.Name, 600, $"the bout at \"{levelName}\" never ended");
            if (gm.winFinishLevel.ActiveInHierarchy)
            {
                _r.BoutsWon++;
                Run(() => Scene != BoutScene.Name, 20, "the pilot never collected the win");
                break;
            }
            if (gm.finishLevel.ActiveInHierarchy)
            {
                _r.BoutsLost++;
                if (tries >= 1)
                {
                    // two lost in a row: leave by the lose panel, as a player would
                    Press("Leave", gm.finishLevel);
                    Press("LeaveNow");
                    break;
                }
                // the pilot presses Retry: the same bout again
                Run(() => !gm.finishLevel.ActiveInHierarchy || Scene != BoutScene.Name, 20, "the pilot never retried");
                if (Scene != BoutScene.Name) break;
                Arrive(BoutScene.Name, 30);
                continue;
            }
            break;
        }
        Arrive(MenuScene.Name, 60);
    }

    // ---- driving ----

    string Scene => _h.Scene?.Name ?? "";

    bool Shown(string name, SceneObject under = null)
    {
        var o = under != null ? under.FindDescendant(name) : _h.Object(name);
        return o != null && o.ActiveInHierarchy;
    }

    /// <summary>
    /// Presses a real button of the running scene: it must be on screen and usable. Its own click is
    /// fired (every listener runs as for a pointer click) without the pointer's hit test, which would
    /// cost a frame per press and gains nothing here.
    /// </summary>
    void Press(string name, SceneObject under = null)
    {
        var o = (under != null ? under.FindDescendant(name) : _h.Object(name))
            ?? throw new Broken($"no button \"{name}\" in \"{Scene}\"");
        var b = o.GetComponent<Button>() ?? throw new Broken($"\"{name}\" in \"{Scene}\" is not a button");
        if (!b.IsActiveAndEnabled || !b.Interactable) throw new Broken($"the button \"{name}\" is not on screen or not usable in \"{Scene}\"");
        b.Click();
        Step();
    }

    void Arrive(string scene, float seconds)
    {
        Run(() => Scene == scene, seconds, $"stuck in \"{Scene}\" on the way to \"{scene}\"");
        Step();
    }

    void Run(Func<bool> until, float seconds, string what)
    {
        long limit = (long)(seconds * Fps);
        for (long i = 0; i < limit; i++)
        {
            if (until()) return;
            Step();
        }
        if (!until() && what != null) throw new Broken(what + Recent());
    }

    void Frames(int n) { for (int i = 0; i < n; i++) Step(); }

    void Step()
    {
        _h.Step();
        _frames++;
        if (Scene != _lastScene)
        {
            _lastScene = Scene;
            _r.SceneLoads++;
            _r.Scenes.Add(Scene);
            CheckAll($"loading \"{Scene}\"");
        }
        if (_frames >= _nextMinuteCheck)
        {
            _nextMinuteCheck += MinuteFrames;
            CheckAll($"game minute {_frames / MinuteFrames}");
            _o.Progress?.Invoke($"minute {_frames / MinuteFrames,4}: {Scene}, {_r.BoutsWon} won / {_r.BoutsLost} lost, belt {BeltInfo.Names[Math.Clamp(Record().char_level, 0, 7)]}, {GC.GetTotalMemory(false) / (1024 * 1024)} MB, {WallElapsed:0.0} s");
            _logLinesThisMinute = 0;
        }
        if (_frames >= _limitFrames) throw new TimeUp();
    }

    // ---- checks ----

    string Recent() => _recent.Count == 0 ? "" : "; last log lines: " + string.Join(" | ", _recent);

    CharacterData Record() => LoadSave.LoadCharacter(_game, 1);

    void CheckAll(string when)
    {
        if (_game.FailureCount > 0) throw new Broken($"{when}: a component failed ({_game.FailureCount} failures){Recent()}");
        CheckWarnings();
        if (_logLinesThisMinute > MaxLogLinesPerMinute) throw new Broken($"{when}: the log wrote {_logLinesThisMinute} lines in one game minute{Recent()}");

        var scene = _h.Scene;
        if (scene != null)
        {
            int objects = 0;
            foreach (var root in scene.Roots) objects += Count(root);
            int voices = _game.Audio.Voices.Count, sequences = scene.Scheduler.RunningCount, bodies = scene.Physics.BodyCount;
            _r.PeakObjects = Math.Max(_r.PeakObjects, objects);
            _r.PeakVoices = Math.Max(_r.PeakVoices, voices);
            _r.PeakSequences = Math.Max(_r.PeakSequences, sequences);
            _r.PeakBodies = Math.Max(_r.PeakBodies, bodies);
            if (objects > MaxObjects) throw new Broken($"{when}: \"{scene.Name}\" holds {objects} objects (at most {MaxObjects})");
            if (voices > MaxVoices) throw new Broken($"{when}: {voices} audio voices play at once (at most {MaxVoices})");
            if (sequences > MaxSequences) throw new Broken($"{when}: \"{scene.Name}\" runs {sequences} timed sequences (at most {MaxSequences})");
            if (bodies > MaxBodies) throw new Broken($"{when}: \"{scene.Name}\" has {bodies} physics bodies (at most {MaxBodies})");
        }

        long memory = GC.GetTotalMemory(false);
        _r.PeakManagedBytes = Math.Max(_r.PeakManagedBytes, memory);
        if (_frames >= MinuteFrames && _baselineMemory < 0) _baselineMemory = GC.GetTotalMemory(true);
        if (_baselineMemory >= 0 && memory > _baselineMemory + MaxManagedGrowth)
        {
            memory = GC.GetTotalMemory(true); // only live objects count
            if (memory > _baselineMemory + MaxManagedGrowth)
                throw new Broken($"{when}: managed memory grew to {memory / (1024 * 1024)} MB from {_baselineMemory / (1024 * 1024)} MB");
        }

        // the record on disk reads back to what the game last saved
        var saved = Record();
        var onDisk = LoadSave.LoadCharacter(new FilePreferenceStore(_folder, null, _clock), 1);
        string a = Describe(saved), b = Describe(onDisk);
        if (a != b) throw new Broken($"{when}: the record on disk {b} differs from the game's {a}");
        if (saved.points < 0 || saved.gold < 0) throw new Broken($"{when}: points {saved.points}, gold {saved.gold} went below zero");
    }

    void CheckWarnings()
    {
        foreach (var (scene, w) in _newWarnings)
            if (!AllowedWarnings.Any(x => w.StartsWith(x.Prefix, StringComparison.Ordinal)))
                throw new Broken($"an unexpected warning in \"{scene}\": {w}");
        _newWarnings.Clear();
    }

    static int Count(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) n += Count(c);
        return n;
    }

    static string Describe(CharacterData d) => JsonSerializer.Serialize(d, CharacterDataJsonContext.Default.CharacterData);
}

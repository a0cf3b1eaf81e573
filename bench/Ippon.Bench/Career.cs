using System.Globalization;
using System.Text.Json.Nodes;
using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Bench;

/// <summary>
/// The career as a person plays it: the reaction-limited pilot (and the demo pilot beside it) fights
/// bouts against each opponent level with the belt and techniques a character has when the menu
/// first offers that level's country, takes each grading until it passes, and climbs from a new
/// character to the black belt. Everything runs headless on the game's fixed step, seeded.
///
/// Quick form: a fixed number of bouts per level and tries per grading, and the hours to black belt
/// reckoned from the measured rates, payouts and prices. Full form: the same figures with more
/// bouts, and the career played through from a new character.
/// </summary>
public sealed class Career
{
    /// <summary>The reaction time (seconds) and its spread the reaction-limited pilot plays with.</summary>
    public float Reaction = 0.22f, ReactionSpread = 0.04f;
    public int BoutsPerLevel, TriesPerGrading;
    public bool PlayThrough;
    public int Seed = 1000;
    public int Threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
    /// <summary>Seconds a person spends in the menu between two bouts or gradings (choosing, loading, the end panel).</summary>
    public const float MenuSecondsPerVisit = 12f;
    const int BoutFrameLimit = 300 * 900, GradingFrameLimit = 300 * 240;

    public static readonly string[] Gradings =
    {
        "Level_Mini_Balls", "Level_Mini_BallsPickup", "Level_Mini_Shuriken", "Level_Mini_ShurikenPickup",
        SparringDrill.ArmsLevel, SparringDrill.LegsLevel, SparringDrill.TwoLevel,
    };

    /// <summary>One opponent level as the menu first offers it: the competition, the belt and the techniques then.</summary>
    public sealed record Stage(int AiLevel, string Level, int Belt, string Moves, int Martial, int Rounds);

    public Career(bool quick)
    {
        BoutsPerLevel = quick ? 10 : 20;
        TriesPerGrading = quick ? 5 : 10;
        PlayThrough = !quick;
    }

    // ---------------- one bout, one grading ----------------

    public sealed record BoutResult(bool Won, float Seconds, int Points, int Gold, int For, int Against);

    public static CharacterData NewCharacter(int belt, string moves, int martial, string level)
    {
        var data = CharacterData.CreateDefault();
        data.char_level = belt;
        data.belt = BeltInfo.NameOf(belt);
        data.moves = moves;
        data.level_martial = martial;
        data.current_level = level;
        data.controler = 1;
        return data;
    }

    HeadlessGame NewGame(int seed, bool human)
    {
        var h = new HeadlessGame(seed);
        h.Game.Options["autoplay"] = human ? FighterPilot.HumanOption : "1";
        h.Game.Options[FighterPilot.ReactionOption] = Reaction.ToString(CultureInfo.InvariantCulture);
        h.Game.Options[FighterPilot.ReactionSpreadOption] = ReactionSpread.ToString(CultureInfo.InvariantCulture);
        IpponGame.Configure(h.Game);
        return h;
    }

    public BoutResult Bout(int seed, bool human, CharacterData record)
    {
        var h = NewGame(seed, human);
        LoadSave.SaveCharacter(h.Game, record, 1);
        h.Game.Scenes.LoadNow(BoutScene.Name);
        h.Step();
        var gm = h.Find<GameManager>();
        int frames = 0;
        while (frames < BoutFrameLimit && !gm.winFinishLevel.ActiveInHierarchy && !gm.finishLevel.ActiveInHierarchy) { h.Step(); frames++; }
        bool won = gm.winFinishLevel.ActiveInHierarchy;
        return new BoutResult(won, frames / 300f, won ? gm.pointsLevelPickup : 0, won ? Math.Max(0, gm.flawlessPoints) : 0,
            gm.pointsPlayerOverall, gm.pointsAIOverall);
    }

    public sealed record GradingResult(bool Passed, float Seconds);

    public GradingResult Grading(int seed, bool human, int belt, string moves, int martial)
    {
        var h = NewGame(seed, human);
        var record = NewCharacter(belt, moves, martial, Gradings[belt]);
        LoadSave.SaveCharacter(h.Game, record, 1);
        string scene = belt < 4 ? MiniBallsPickupScene.Name : MiniFightArmsScene.Name;
        h.Game.Scenes.LoadNow(scene);
        h.Step();
        var gm = (DrillFrame)h.Find<GameManager>();
        int frames = 0;
        while (frames < GradingFrameLimit && !gm.DrillEnded) { h.Step(); frames++; }
        bool passed = LoadSave.LoadCharacter(h.Game, 1).char_level > belt;
        return new GradingResult(passed, frames / 300f);
    }

    // ---------------- the stages ----------------

    /// <summary>
    /// For each opponent level, the first competition the menu offers with it (by belt, then by
    /// the dojo level it asks for) and the belt and techniques a character has then: the techniques
    /// are bought in the shop's order, one raising the dojo level by one, as many as the competition
    /// asks for.
    /// </summary>
    public static Stage[] Stages(Levels levels)
    {
        var stages = new Stage[5];
        for (int ai = 0; ai <= 4; ai++)
        {
            LevelDescription best = null;
            foreach (var l in levels.levels)
            {
                if (l.ai_level != ai || l.difficulty == null || l.difficulty.Length < 2) continue;
                if (best == null || l.difficulty[0] < best.difficulty[0] || (l.difficulty[0] == best.difficulty[0] && l.points < best.points)) best = l;
            }
            if (best == null) continue;
            int martial = best.points;
            var moves = "1111".ToCharArray().Concat(Enumerable.Repeat('0', 6)).ToArray();
            for (int i = 0; i < martial && 4 + i < moves.Length; i++) moves[4 + i] = '1';
            stages[ai] = new Stage(ai, best.levelName, best.difficulty[0], new string(moves), martial, best.rounds);
        }
        return stages;
    }

    // ---------------- the figures ----------------

    public sealed class Figures
    {
        public double[] HumanWinRate = new double[5], PilotWinRate = new double[5];
        public double[] HumanBoutSeconds = new double[5], HumanPointsPerWin = new double[5], HumanGoldPerWin = new double[5];
        public double[] GradingTries = new double[7], PilotGradingPassRate = new double[7], GradingSeconds = new double[7];
        public double HoursToBlack, BoutsToBlack;
        public bool HoursEstimated;
        /// <summary>Hours of play spent at each belt before its grading passed (white first).</summary>
        public double[] HoursPerBelt = new double[7];
        /// <summary>The competition the career fought at each belt (the first one it chose there).</summary>
        public string[] LevelPerBelt = new string[7];
        public Stage[] Stages;
        public string Commit = "";
    }

    public Figures Measure(Action<string> say)
    {
        var probe = NewGame(Seed, false);
        var f = new Figures { Stages = Stages(GameData.Load(probe.Game).Levels) };
        // Bouts per level, both pilots.
        var jobs = new List<(int ai, bool human, int i)>();
        for (int ai = 0; ai <= 4; ai++) for (int i = 0; i < BoutsPerLevel; i++) { jobs.Add((ai, true, i)); jobs.Add((ai, false, i)); }
        var results = new BoutResult[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Threads }, k =>
        {
            var (ai, human, i) = jobs[k];
            var s = f.Stages[ai];
            results[k] = Bout(Seed + 97 * ai + i, human, NewCharacter(s.Belt, s.Moves, s.Martial, s.Level));
        });
        for (int ai = 0; ai <= 4; ai++)
        {
            var mine = jobs.Select((j, k) => (j, r: results[k])).Where(x => x.j.ai == ai).ToList();
            var hu = mine.Where(x => x.j.human).Select(x => x.r).ToList();
            var pi = mine.Where(x => !x.j.human).Select(x => x.r).ToList();
            f.HumanWinRate[ai] = hu.Count(r => r.Won) / (double)hu.Count;
            f.PilotWinRate[ai] = pi.Count(r => r.Won) / (double)pi.Count;
            f.HumanBoutSeconds[ai] = hu.Average(r => r.Seconds);
            var wins = hu.Where(r => r.Won).ToList();
            f.HumanPointsPerWin[ai] = wins.Count == 0 ? 0 : wins.Average(r => r.Points);
            f.HumanGoldPerWin[ai] = wins.Count == 0 ? 0 : wins.Average(r => r.Gold);
            say?.Invoke($"  level {ai} ({f.Stages[ai].Level}, belt {f.Stages[ai].Belt}, techniques {f.Stages[ai].Moves}): reaction-limited {hu.Count(r => r.Won)}/{hu.Count}"
                + $" (points {hu.Sum(r => r.For)}:{hu.Sum(r => r.Against)}), demo {pi.Count(r => r.Won)}/{pi.Count}");
        }
        // Gradings: tries to a pass, reaction-limited; the demo pilot's pass rate beside it.
        var gjobs = new List<(int belt, bool human, int i)>();
        for (int b = 0; b < 7; b++) for (int i = 0; i < TriesPerGrading; i++) { gjobs.Add((b, true, i)); gjobs.Add((b, false, i)); }
        var gres = new GradingResult[gjobs.Count];
        Parallel.For(0, gjobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Threads }, k =>
        {
            var (b, human, i) = gjobs[k];
            string moves = b < 4 ? "1111000000" : "1111111000";
            gres[k] = Grading(Seed + 131 * b + i, human, b, moves, Math.Min(b, 3));
        });
        for (int b = 0; b < 7; b++)
        {
            var hu = gjobs.Select((j, k) => (j, r: gres[k])).Where(x => x.j.belt == b && x.j.human).Select(x => x.r).ToList();
            var pi = gjobs.Select((j, k) => (j, r: gres[k])).Where(x => x.j.belt == b && !x.j.human).Select(x => x.r).ToList();
            int passes = hu.Count(r => r.Passed);
            // Mean tries to a pass: tries over passes (each try is a fresh exam), or more than were played when none passed.
            f.GradingTries[b] = passes == 0 ? hu.Count + 1 : hu.Count / (double)passes;
            f.PilotGradingPassRate[b] = pi.Count(r => r.Passed) / (double)pi.Count;
            f.GradingSeconds[b] = hu.Average(r => r.Seconds);
            say?.Invoke($"  grading {BeltInfo.NameOf(b)}->{BeltInfo.NameOf(b + 1)} ({Gradings[b]}): reaction-limited {passes}/{hu.Count}, demo {pi.Count(r => r.Passed)}/{pi.Count}");
        }
        var data = GameData.Load(probe.Game);
        if (PlayThrough) Walk(f, data, Played(), say);
        else Walk(f, data, Reckoned(f), say);
        return f;
    }

    // ---------------- the career from a new character ----------------

    /// <summary>What a character has on its way to the black belt.</summary>
    public sealed class Character
    {
        public int Belt, Martial;
        public double Points, Gold;
        public char[] Moves = "1111000000".ToCharArray();
        public int Seed;
    }

    /// <summary>How a bout and a grading go for the career: played for real, or reckoned from the measured rates.</summary>
    public interface IPlay
    {
        /// <summary>Points and gold won and seconds played in one bout.</summary>
        (double points, double gold, double seconds, bool won) Bout(Character c, LevelDescription level);
        /// <summary>Tries (each one paid) and seconds until the grading passes, or null when it never passed.</summary>
        (double tries, double seconds)? Grading(Character c);
    }

    sealed class PlayedCareer : IPlay
    {
        readonly Career _career;
        public PlayedCareer(Career career) => _career = career;
        public (double, double, double, bool) Bout(Character c, LevelDescription level)
        {
            var r = _career.Bout(c.Seed++, true, NewCharacter(c.Belt, new string(c.Moves), c.Martial, level.levelName));
            return (r.Points, r.Gold, r.Seconds, r.Won);
        }
        public (double, double)? Grading(Character c) => null; // played one try at a time by the walk
    }

    sealed class ReckonedCareer : IPlay
    {
        readonly Figures _f;
        public ReckonedCareer(Figures f) => _f = f;
        public (double, double, double, bool) Bout(Character c, LevelDescription level)
        {
            // A bout at this level is won as often as the measured bouts against its opponent
            // level, and a won one pays and lasts what the measured bouts with as many rounds did
            // (a six-round bout pays its stages' time bonus), nearest in opponent level.
            int ai = Math.Clamp(level.ai_level, 0, 4);
            double rate = _f.HumanWinRate[ai];
            int like = ai;
            for (int k = 0; k < _f.Stages.Length; k++)
            {
                var s = _f.Stages[k];
                if (s == null || s.Rounds != level.rounds) continue;
                if (_f.Stages[like]?.Rounds != level.rounds || Math.Abs(k - ai) < Math.Abs(like - ai)) like = k;
            }
            return (rate * _f.HumanPointsPerWin[like], rate * _f.HumanGoldPerWin[like], _f.HumanBoutSeconds[like], rate >= 0.5);
        }
        public (double, double)? Grading(Character c)
        {
            double tries = _f.GradingTries[c.Belt];
            if (tries > TriesCap) return null;
            return (tries, tries * _f.GradingSeconds[c.Belt]);
        }
    }

    const double TriesCap = 20;

    IPlay Played() => new PlayedCareer(this);
    static IPlay Reckoned(Figures f) => new ReckonedCareer(f);

    /// <summary>
    /// A new character's way to the black belt, as a person would go it: take the next grading as
    /// soon as both its prices can be paid (paying again for every try), otherwise buy the next
    /// technique of the shop once it can be paid, otherwise fight a bout. The bout is the
    /// competition on offer (belt within its range, dojo level high enough) with the most rounds,
    /// the easiest opponent among those. Every visit to the menu costs a few seconds as well.
    /// </summary>
    void Walk(Figures f, GameData data, IPlay play, Action<string> say)
    {
        var c = new Character { Seed = Seed + 7777 };
        var belts = data.Belts.belts;
        var moves = data.Moves.moves;
        double seconds = 0, beltStart = 0;
        int bouts = 0;
        f.HoursEstimated = play is ReckonedCareer;
        const int BoutCap = 3000;
        while (c.Belt < 7 && bouts < BoutCap)
        {
            var price = belts[c.Belt];
            if (c.Points > price.cost && c.Gold >= price.shuriken)
            {
                bool passed;
                if (play is PlayedCareer)
                {
                    c.Points -= price.cost; c.Gold -= price.shuriken;
                    var r = Grading(c.Seed++, true, c.Belt, new string(c.Moves), c.Martial);
                    seconds += r.Seconds + MenuSecondsPerVisit;
                    passed = r.Passed;
                }
                else
                {
                    var g = play.Grading(c);
                    if (g == null) { say?.Invoke($"  the career stops at {BeltInfo.NameOf(c.Belt)}: its grading never passed"); break; }
                    double tries = g.Value.tries;
                    if (c.Points < price.cost * tries || c.Gold < price.shuriken * tries) { Fight(); continue; }
                    c.Points -= price.cost * tries; c.Gold -= price.shuriken * tries;
                    seconds += g.Value.seconds + tries * MenuSecondsPerVisit;
                    passed = true;
                }
                if (passed)
                {
                    f.HoursPerBelt[c.Belt] = (seconds - beltStart) / 3600;
                    beltStart = seconds;
                    c.Belt++;
                }
                continue;
            }
            int next = System.Array.IndexOf(c.Moves, '0');
            if (next >= 4 && next < moves.Length && c.Points >= moves[next].cost && c.Gold >= moves[next].extra)
            {
                c.Points -= moves[next].cost; c.Gold -= moves[next].extra;
                c.Moves[next] = '1';
                c.Martial++;
                seconds += MenuSecondsPerVisit;
                continue;
            }
            Fight();
        }
        f.HoursToBlack = c.Belt < 7 ? double.PositiveInfinity : seconds / 3600;
        f.BoutsToBlack = bouts;
        say?.Invoke($"  career: {(c.Belt < 7 ? "no black belt" : "black belt")} after {bouts} bouts, {seconds / 3600:0.0} h"
            + (f.HoursEstimated ? " (reckoned from the rates above)" : " (played through)")
            + "; hours per belt " + string.Join(" ", f.HoursPerBelt.Select(h => h.ToString("0.00", CultureInfo.InvariantCulture)))
            + "; levels " + string.Join(" ", f.LevelPerBelt.Select(l => l ?? "-")));

        void Fight()
        {
            LevelDescription best = null;
            foreach (var l in data.Levels.levels)
            {
                if (l.difficulty == null || l.difficulty.Length < 2 || l.difficulty[0] > c.Belt || c.Belt > l.difficulty[1] || l.points > c.Martial) continue;
                if (best == null || l.rounds > best.rounds || (l.rounds == best.rounds && l.ai_level < best.ai_level)) best = l;
            }
            if (best == null) { bouts = BoutCap; return; }
            f.LevelPerBelt[c.Belt] ??= best.levelName;
            var (points, gold, s, _) = play.Bout(c, best);
            c.Points += points; c.Gold += gold;
            seconds += s + MenuSecondsPerVisit;
            bouts++;
        }
    }

    // ---------------- output ----------------

    static JsonArray Array(IEnumerable<double> v) => new(v.Select(x => (JsonNode)Math.Round(x, 3)).ToArray());

    /// <summary>The career figures as members of the results file.</summary>
    public static void Write(Figures f, JsonObject root)
    {
        root["human_win_rate"] = Array(f.HumanWinRate);
        root["pilot_win_rate"] = Array(f.PilotWinRate);
        root["grading_tries"] = Array(f.GradingTries);
        root["hours_to_black"] = double.IsInfinity(f.HoursToBlack) ? null : Math.Round(f.HoursToBlack, 2);
        root["career"] = new JsonObject
        {
            ["hours_estimated"] = f.HoursEstimated,
            ["hours_per_belt"] = Array(f.HoursPerBelt),
            ["level_per_belt"] = new JsonArray(f.LevelPerBelt.Select(l => (JsonNode)(l ?? "")).ToArray()),
            ["bouts_to_black"] = Math.Round(f.BoutsToBlack, 1),
            ["pilot_grading_pass_rate"] = Array(f.PilotGradingPassRate),
            ["bout_seconds"] = Array(f.HumanBoutSeconds),
            ["points_per_win"] = Array(f.HumanPointsPerWin),
            ["gold_per_win"] = Array(f.HumanGoldPerWin),
            ["stages"] = new JsonArray(f.Stages.Where(s => s != null).Select(s => (JsonNode)new JsonObject
            {
                ["ai_level"] = s.AiLevel, ["level"] = s.Level, ["belt"] = s.Belt, ["moves"] = s.Moves, ["dojo_level"] = s.Martial,
            }).ToArray()),
        };
    }

    static readonly double[] WinTargets = { 0.7, 0.5, 0.35, 0.25, 0.15 };

    /// <summary>The career figures as rows of the bench's table: (name, value, goal, met).</summary>
    public static IEnumerable<(string Name, string Value, string Goal, bool Met)> Rows(Figures f)
    {
        for (int ai = 0; ai <= 4; ai++)
            yield return ($"career, level {ai} wins (reaction-limited)", f.HumanWinRate[ai].ToString("0.00", CultureInfo.InvariantCulture)
                + $"  (demo pilot {f.PilotWinRate[ai].ToString("0.00", CultureInfo.InvariantCulture)})", $">= {WinTargets[ai].ToString(CultureInfo.InvariantCulture)}", f.HumanWinRate[ai] >= WinTargets[ai]);
        for (int b = 0; b < 7; b++)
            yield return ($"career, grading {BeltInfo.NameOf(b)}->{BeltInfo.NameOf(b + 1)} tries", f.GradingTries[b].ToString("0.0", CultureInfo.InvariantCulture), "<= 3", f.GradingTries[b] <= 3);
        yield return (f.HoursEstimated ? "career, hours to black belt (reckoned)" : "career, hours to black belt", f.HoursToBlack.ToString("0.0", CultureInfo.InvariantCulture)
            + $"  ({f.BoutsToBlack.ToString("0", CultureInfo.InvariantCulture)} bouts)", "<= 10", f.HoursToBlack <= 10);
    }
}

/// <summary>The bench's career settings from the command line, and the career part of its run and table.</summary>
public struct CareerOptions
{
    public float Reaction, Spread;
    public int Bouts, Tries;

    public static CareerOptions Defaults => new() { Reaction = 0.22f, Spread = 0.04f };

    public const string Usage = "[--reaction SECONDS] [--reaction-spread SECONDS] [--career-bouts N] [--career-tries N]";

    /// <summary>Takes one career option at args[i]; false when args[i] is none of them.</summary>
    public static bool Take(string[] args, ref int i, ref CareerOptions o, out string error)
    {
        error = null;
        string a = args[i];
        switch (a)
        {
            case "--reaction" or "--reaction-spread" or "--career-bouts" or "--career-tries":
                if (i + 1 >= args.Length) { error = $"The option {a} needs a value."; return true; }
                string v = args[++i];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || x < 0 || (a.StartsWith("--reaction") ? x > 2 : x < 1 || x > 1000))
                { error = $"The option {a} needs {(a.StartsWith("--reaction") ? "a number of seconds between 0 and 2" : "a whole number from 1 to 1000")}, not \"{v}\"."; return true; }
                if (a == "--reaction") o.Reaction = x;
                else if (a == "--reaction-spread") o.Spread = x;
                else if (a == "--career-bouts") o.Bouts = (int)x;
                else o.Tries = (int)x;
                return true;
        }
        return false;
    }

    public Career.Figures Run(bool quick)
    {
        var career = new Career(quick) { Reaction = Reaction, ReactionSpread = Spread };
        if (Bouts > 0) career.BoutsPerLevel = Bouts;
        if (Tries > 0) career.TriesPerGrading = Tries;
        Console.WriteLine($"Career: {career.BoutsPerLevel} bouts a level, {career.TriesPerGrading} tries a grading, reaction {Reaction.ToString(CultureInfo.InvariantCulture)} s ± {Spread.ToString(CultureInfo.InvariantCulture)} s");
        return career.Measure(Console.WriteLine);
    }

    public static void Print(Career.Figures f)
    {
        if (f == null) return;
        Console.WriteLine();
        foreach (var (name, value, goal, met) in Career.Rows(f))
            Console.WriteLine($"{name,-44} {value,-37} {goal,-28} {(met ? "met" : "MISSED")}");
    }
}

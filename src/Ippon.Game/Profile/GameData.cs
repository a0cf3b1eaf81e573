using System.Text.Json;
using System.Text.Json.Nodes;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Data files that cannot be used: one line per problem, each naming the file, the entry and the
/// problem. <see cref="ShippedDataWorks"/> tells whether the copies shipped inside the game would do.
/// </summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string message) : this(new[] { message }) { }
    public GameDataException(IReadOnlyList<string> problems) : base(string.Join(" ", problems)) => Problems = problems;
    public IReadOnlyList<string> Problems { get; }
    /// <summary>The folder the data files were read from (for the error screen).</summary>
    public string Folder { get; init; }
    /// <summary>True when the installed files differ from the ones shipped with the game and the shipped ones can be used.</summary>
    public bool ShippedDataWorks { get; init; }
}

/// <summary>
/// The three data files (levels, techniques, belts), parsed and checked once per running game and
/// shared by every scene through the game's services. A file that cannot be understood (missing, far
/// too large, not JSON, a member given twice, no list of entries, a technique or grading without its
/// prices) stops start-up with one line per problem naming the file, the entry and the problem. What a
/// changed file can be played with is mended with one warning each: a round count or opponent level
/// out of range is clamped, a negative price is free, surplus entries are left out, a competition
/// that cannot be offered (no name, a name used twice, an unknown country, no background or music) is
/// left out, a resource that names nothing is drawn or heard as a placeholder.
/// </summary>
public sealed class GameData
{
    public const string LevelsPath = "Data/levels", MovesPath = "Data/techniques", BeltsPath = "Data/belts";
    public const string LevelsFile = "levels.json", MovesFile = "techniques.json", BeltsFile = "belts.json";
    public const int MaxMoves = 10, MaxBelts = 7, MaxAiLevel = 4, MinRounds = 1, MaxRounds = 10, MaxBeltLevel = 7;
    /// <summary>The longest text a data file's member may hold; longer ones are cut.</summary>
    public const int MaxText = 200;

    public static readonly IReadOnlyList<string> Countries = new[]
    {
        "Greece", "Denmark", "England", "Canada", "Australia", "New Zealand", "Japan", "China", "Africa", "Brazil",
    };

    public Levels Levels { get; }
    public Moves Moves { get; }
    public Belts Belts { get; }
    /// <summary>The files' texts as the scenes read them (a mended file as the game made of it).</summary>
    public string LevelsText { get; }
    public string MovesText { get; }
    public string BeltsText { get; }
    /// <summary>What was mended in the files, one line each (logged once when the game loads them).</summary>
    public IReadOnlyList<string> Warnings { get; }

    GameData(Levels levels, Moves moves, Belts belts, string lt, string mt, string bt, List<string> warnings)
    {
        Levels = levels; Moves = moves; Belts = belts; LevelsText = lt; MovesText = mt; BeltsText = bt; Warnings = warnings;
    }

    /// <summary>The checked data of this running game, read from the content folder on first use (its warnings logged once).</summary>
    public static GameData Load(GameContext game)
    {
        var cached = game.GetService<GameData>();
        if (cached != null) return cached;
        var failed = game.GetService<GameDataException>();
        if (failed != null) throw failed;
        var problems = new List<string>();
        string lt = ReadFile(game, LevelsPath, LevelsFile, problems);
        string mt = ReadFile(game, MovesPath, MovesFile, problems);
        string bt = ReadFile(game, BeltsPath, BeltsFile, problems);
        GameData data;
        var missing = new List<(string Path, Type Type)>();
        try
        {
            data = Parse(lt, mt, bt, (path, type) => ResourceExists(game, path, type) || Missing(missing, path, type), problems);
        }
        catch (GameDataException e)
        {
            bool changed = (lt != Shipped(LevelsFile) || mt != Shipped(MovesFile) || bt != Shipped(BeltsFile)) && ShippedWorks(game);
            var failure = new GameDataException(e.Problems)
            {
                Folder = game.Content.Root == null ? null : Path.Combine(game.Content.Root, "Data"),
                ShippedDataWorks = changed,
            };
            game.SetService(failure);
            throw failure;
        }
        foreach (var w in data.Warnings) game.Log.Warning(w);
        // A resource that names nothing was said once: from now on its placeholder comes without a word.
        foreach (var (path, type) in missing)
        {
            var stand = ContentRegistry.PlaceholderOf(type, path);
            if (stand != null) game.Content.Register(path, () => stand);
        }
        Publish(game, data);
        return data;
    }

    static bool Missing(List<(string, Type)> missing, string path, Type type)
    {
        missing.Add((path, type));
        return false;
    }

    /// <summary>Shares the checked data: the scenes that load the files as text get exactly the checked texts.</summary>
    static void Publish(GameContext game, GameData data)
    {
        game.Content.Register(LevelsPath, () => new TextAsset("levels", data.LevelsText));
        game.Content.Register(MovesPath, () => new TextAsset("techniques", data.MovesText));
        game.Content.Register(BeltsPath, () => new TextAsset("belts", data.BeltsText));
        game.SetService(data);
    }

    /// <summary>Uses the data files shipped inside the game in place of the installed ones (the error screen's choice).</summary>
    public static GameData UseShipped(GameContext game)
    {
        var data = Parse(Shipped(LevelsFile), Shipped(MovesFile), Shipped(BeltsFile), (path, type) => ResourceExists(game, path, type));
        game.Services.Remove(typeof(GameDataException));
        foreach (var w in data.Warnings) game.Log.Warning(w);
        Publish(game, data);
        game.Log.Line("The data files shipped with the game are used in place of the installed ones.");
        return data;
    }

    static bool ShippedWorks(GameContext game)
    {
        try { Parse(Shipped(LevelsFile), Shipped(MovesFile), Shipped(BeltsFile), (path, type) => ResourceExists(game, path, type)); return true; }
        catch (GameDataException) { return false; }
    }

    /// <summary>The text of a data file as the game shipped it (built into the game), or null.</summary>
    public static string Shipped(string file)
    {
        using var s = typeof(GameData).Assembly.GetManifestResourceStream("ShippedData/" + file);
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Parses and checks the three texts. <paramref name="exists"/> tells whether a resource path names something.</summary>
    public static GameData Parse(string levelsText, string movesText, string beltsText, Func<string, Type, bool> exists) =>
        Parse(levelsText, movesText, beltsText, exists, new List<string>());

    /// <summary>A null text is a file that could not be read (its problem is already in <paramref name="problems"/>).</summary>
    static GameData Parse(string levelsText, string movesText, string beltsText, Func<string, Type, bool> exists, List<string> problems)
    {
        var warnings = new List<string>();
        Levels levels = null; Moves moves = null; Belts belts = null;
        try { if (levelsText != null) levels = ParseLevels(levelsText, exists, warnings); } catch (GameDataException e) { problems.AddRange(e.Problems); }
        try { if (movesText != null) moves = ParseMoves(movesText, warnings); } catch (GameDataException e) { problems.AddRange(e.Problems); }
        try { if (beltsText != null) belts = ParseBelts(beltsText, warnings); } catch (GameDataException e) { problems.AddRange(e.Problems); }
        if (problems.Count > 0) throw new GameDataException(problems);
        // A mended file is shared as what the game made of it, so every reader of the text sees the same data.
        if (warnings.Count > 0)
        {
            levelsText = JsonSerializer.Serialize(levels, GameDataJsonContext.Default.Levels);
            movesText = JsonSerializer.Serialize(moves, GameDataJsonContext.Default.Moves);
            beltsText = JsonSerializer.Serialize(belts, GameDataJsonContext.Default.Belts);
        }
        return new GameData(levels, moves, belts, levelsText, movesText, beltsText, warnings);
    }

    public static bool ResourceExists(GameContext game, string path, Type type) => game.Content.Exists(path);

    static string ReadFile(GameContext game, string path, string file, List<string> problems)
    {
        if (game.Content.Root != null)
        {
            var full = Path.Combine(game.Content.Root, path + ".json");
            if (File.Exists(full) || Directory.Exists(full))
            {
                if (SafeFile.TryReadText(full, Json.MaxDataFileBytes, out var text, out var error)) return text;
                problems.Add($"{file}: the file cannot be read: {error}.");
                return null;
            }
        }
        if (!game.Content.Exists(path)) { problems.Add($"{file}: the file is missing from the game's content folder."); return null; }
        return game.Content.Load<TextAsset>(path).Text;
    }

    // ---- the three files ----

    /// <summary>An entry that cannot be used as it stands.</summary>
    sealed class EntryFault : Exception
    {
        public EntryFault(string message) : base(message) { }
    }

    public static Levels ParseLevels(string text, Func<string, Type, bool> exists, List<string> warnings = null)
    {
        var list = Entries(text, LevelsFile, "levels");
        var result = new List<LevelDescription>(list.Count);
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        var left = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject e) { problems.Add($"{LevelsFile}, entry {i}: the entry is not a JSON object."); continue; }
            string name = e["levelName"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
            string where = name != null ? $"{LevelsFile}, entry {i} (\"{Cut(name)}\")" : $"{LevelsFile}, entry {i}";
            void Warn(string problem) => warnings?.Add($"{where}: {problem}");
            try
            {
                var d = new LevelDescription
                {
                    levelName = Str(e, "levelName", where),
                    levelCountry = Str(e, "levelCountry", where),
                    tournament = Text(e, "tournament", where, Warn),
                    goal = Text(e, "goal", where, Warn),
                    points = Int(e, "points", where),
                    difficulty = IntArray(e, "difficulty", where),
                    rounds = Int(e, "rounds", where),
                    ai_level = Int(e, "ai_level", where),
                    backgrounds = StrArray(e, "backgrounds", where),
                    music = StrArray(e, "music", where),
                    icons = OptionalStrArray(e, "icons", where, Warn),
                };
                // the name players read is optional: without one the menu shows levelName with spaces
                if (e["title"] is JsonValue title && title.GetValueKind() == JsonValueKind.String)
                {
                    d.title = title.GetValue<string>() ?? "";
                    if (d.title.Length > MaxText) { Warn($"\"title\" is {d.title.Length} characters long (at most {MaxText}); the name is shown instead."); d.title = ""; }
                }
                if (d.levelName.Length == 0) throw new EntryFault($"{where}: \"levelName\" is empty.");
                if (d.levelName.Length > MaxText) throw new EntryFault($"{where}: \"levelName\" is {d.levelName.Length} characters long (at most {MaxText}).");
                if (names.TryGetValue(d.levelName, out int first)) throw new EntryFault($"{where}: the name is already used by entry {first}.");
                if (!Countries.Contains(d.levelCountry))
                    throw new EntryFault($"{where}: \"levelCountry\" \"{Cut(d.levelCountry)}\" is not one of the ten countries ({string.Join(", ", Countries)}).");
                if (d.difficulty.Length < 2) throw new EntryFault($"{where}: \"difficulty\" has {d.difficulty.Length} entries; it needs two (lowest and highest belt level).");
                if (d.backgrounds.Length == 0) throw new EntryFault($"{where}: \"backgrounds\" is empty; it needs at least one background.");
                if (d.music.Length == 0) throw new EntryFault($"{where}: \"music\" is empty; it needs at least one music track.");
                // What can be borne with is mended with one warning.
                if (d.difficulty[0] > d.difficulty[1])
                {
                    Warn($"\"difficulty\" [{d.difficulty[0]}, {d.difficulty[1]}] has its lowest belt level above its highest; the two were swapped.");
                    (d.difficulty[0], d.difficulty[1]) = (d.difficulty[1], d.difficulty[0]);
                }
                for (int k = 0; k < 2; k++)
                    if (d.difficulty[k] < 0 || d.difficulty[k] > MaxBeltLevel)
                    {
                        int c = Math.Clamp(d.difficulty[k], 0, MaxBeltLevel);
                        Warn($"\"difficulty\" entry {k} is {d.difficulty[k]}; a belt level is 0 to {MaxBeltLevel}, so {c} is used.");
                        d.difficulty[k] = c;
                    }
                d.rounds = Clamped(d.rounds, MinRounds, MaxRounds, "rounds", Warn);
                d.ai_level = Clamped(d.ai_level, 0, MaxAiLevel, "ai_level", Warn);
                d.points = Clamped(d.points, 0, int.MaxValue, "points", Warn);
                if (exists != null)
                {
                    foreach (var p in d.backgrounds.Take(1)) if (!exists(p, typeof(Sprite))) Warn($"the background \"{Cut(p)}\" names no sprite in the game's content; a placeholder is drawn.");
                    foreach (var p in d.music.Take(1)) if (!exists(p, typeof(AudioClip))) Warn($"the music \"{Cut(p)}\" names no sound clip in the game's content; the bout is silent.");
                }
                names[d.levelName] = i;
                result.Add(d);
            }
            catch (EntryFault f) { left.Add(f.Message); }
        }
        if (problems.Count > 0) throw new GameDataException(problems);
        // With no competition left the file cannot be played: every reason is part of the refusal.
        if (result.Count == 0) throw new GameDataException(left.Append($"{LevelsFile}: no competition in \"levels\" can be used.").ToList());
        foreach (var l in left) warnings?.Add(l + " The competition is left out.");
        return new Levels { levels = result.ToArray() };
    }

    public static Moves ParseMoves(string text) => ParseMoves(text, null);

    public static Moves ParseMoves(string text, List<string> warnings)
    {
        var list = Entries(text, MovesFile, "moves");
        int n = Math.Min(list.Count, MaxMoves);
        if (list.Count > MaxMoves)
            warnings?.Add($"{MovesFile}: \"moves\" has {list.Count} techniques; there are at most {MaxMoves} technique slots, so the last {list.Count - MaxMoves} are left out.");
        var result = new MovesDescription[n];
        var problems = new List<string>();
        for (int i = 0; i < n; i++)
        {
            string where = $"{MovesFile}, entry {i}";
            try
            {
                if (list[i] is not JsonObject e) throw new EntryFault($"{where}: the entry is not a JSON object.");
                string name = e["name"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
                if (name != null) where = $"{MovesFile}, entry {i} (\"{Cut(name)}\")";
                void Warn(string problem) => warnings?.Add($"{where}: {problem}");
                var d = new MovesDescription { name = Text(e, "name", where, Warn, required: true), cost = Int(e, "cost", where), extra = Int(e, "extra", where), points = Int(e, "points", where) };
                d.cost = Clamped(d.cost, 0, int.MaxValue, "cost", Warn);
                d.extra = Clamped(d.extra, 0, int.MaxValue, "extra", Warn);
                d.points = Clamped(d.points, 0, int.MaxValue, "points", Warn);
                result[i] = d;
            }
            catch (EntryFault f) { problems.Add(f.Message); }
        }
        if (problems.Count > 0) throw new GameDataException(problems);
        return new Moves { moves = result };
    }

    public static Belts ParseBelts(string text) => ParseBelts(text, null);

    public static Belts ParseBelts(string text, List<string> warnings)
    {
        var list = Entries(text, BeltsFile, "belts");
        int n = Math.Min(list.Count, MaxBelts);
        if (list.Count > MaxBelts)
            warnings?.Add($"{BeltsFile}: \"belts\" has {list.Count} gradings; there are at most {MaxBelts} (white to black), so the last {list.Count - MaxBelts} are left out.");
        var result = new BeltsPointsDescription[n];
        var problems = new List<string>();
        for (int i = 0; i < n; i++)
        {
            string where = $"{BeltsFile}, entry {i}";
            try
            {
                if (list[i] is not JsonObject e) throw new EntryFault($"{where}: the entry is not a JSON object.");
                string name = e["name"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
                if (name != null) where = $"{BeltsFile}, entry {i} (\"{Cut(name)}\")";
                void Warn(string problem) => warnings?.Add($"{where}: {problem}");
                var d = new BeltsPointsDescription { name = Text(e, "name", where, Warn, required: true), cost = Int(e, "cost", where), shuriken = Int(e, "shuriken", where) };
                d.cost = Clamped(d.cost, 0, int.MaxValue, "cost", Warn);
                d.shuriken = Clamped(d.shuriken, 0, int.MaxValue, "shuriken", Warn);
                result[i] = d;
            }
            catch (EntryFault f) { problems.Add(f.Message); }
        }
        if (problems.Count > 0) throw new GameDataException(problems);
        return new Belts { belts = result };
    }

    // ---- checking helpers ----

    static JsonArray Entries(string text, string file, string member)
    {
        JsonNode root;
        try { root = Json.ParseNode(text, file); }
        catch (JsonDataException e) { throw new GameDataException(e.Message + "."); }
        if (root is not JsonObject obj) throw new GameDataException($"{file}: the file must hold one JSON object with a \"{member}\" list.");
        if (!obj.TryGetPropertyValue(member, out var list) || list == null) throw new GameDataException($"{file}: the member \"{member}\" is missing.");
        if (list is not JsonArray arr) throw new GameDataException($"{file}: \"{member}\" must be a list of entries.");
        // No competitions, no techniques or no gradings leave a game that cannot be played (an empty
        // belt list would even make every grading free).
        if (arr.Count == 0) throw new GameDataException($"{file}: \"{member}\" is an empty list; it needs at least one entry.");
        return arr;
    }

    static string Cut(string s) => s.Length <= 60 ? s : s[..57] + "...";

    static int Clamped(int value, int min, int max, string name, Action<string> warn)
    {
        if (value >= min && value <= max) return value;
        int c = Math.Clamp(value, min, max);
        var range = max == int.MaxValue ? "it cannot be negative" : $"it must be {min} to {max}";
        warn($"\"{name}\" is {value}; {range}, so {c} is used.");
        return c;
    }

    static JsonNode Member(JsonObject e, string name, string where)
    {
        if (!e.TryGetPropertyValue(name, out var n) || n == null) throw new EntryFault($"{where}: the member \"{name}\" is missing.");
        return n;
    }

    static string Str(JsonObject e, string name, string where)
    {
        var n = Member(e, name, where);
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        throw new EntryFault($"{where}: \"{name}\" must be a text in quotes.");
    }

    /// <summary>A text shown to the player: cut to <see cref="MaxText"/> characters; a missing one is empty unless required.</summary>
    static string Text(JsonObject e, string name, string where, Action<string> warn, bool required = false)
    {
        if (!required && (!e.TryGetPropertyValue(name, out var n0) || n0 == null)) { warn($"the member \"{name}\" is missing; it is shown empty."); return ""; }
        var t = Str(e, name, where);
        if (t.Length <= MaxText) return t;
        warn($"\"{name}\" is {t.Length} characters long; only the first {MaxText} are shown.");
        return t[..MaxText];
    }

    static int Int(JsonObject e, string name, string where) => AsInt(Member(e, name, where), where, $"\"{name}\"");

    static int AsInt(JsonNode n, string where, string what)
    {
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)) return i;
        if (n is JsonValue w && w.GetValueKind() == JsonValueKind.Number && w.TryGetValue(out double d) && d == Math.Floor(d))
        {
            if (d >= int.MinValue && d <= int.MaxValue) return (int)d;
            return d > 0 ? int.MaxValue : int.MinValue; // a whole number beyond 32 bits is clamped like any out-of-range one
        }
        throw new EntryFault($"{where}: {what} must be a whole number.");
    }

    static int[] IntArray(JsonObject e, string name, string where)
    {
        if (Member(e, name, where) is not JsonArray a) throw new EntryFault($"{where}: \"{name}\" must be a list of whole numbers.");
        var r = new int[a.Count];
        for (int i = 0; i < r.Length; i++) r[i] = AsInt(a[i], where, $"\"{name}\" entry {i}");
        return r;
    }

    static string[] StrArray(JsonObject e, string name, string where)
    {
        if (Member(e, name, where) is not JsonArray a) throw new EntryFault($"{where}: \"{name}\" must be a list of texts.");
        var r = new string[a.Count];
        for (int i = 0; i < r.Length; i++)
        {
            if (a[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String) r[i] = v.GetValue<string>();
            else throw new EntryFault($"{where}: \"{name}\" entry {i} must be a text in quotes.");
        }
        return r;
    }

    /// <summary>A list the game carries but never reads (icons): absent is fine, a wrong one is left out with a warning.</summary>
    static string[] OptionalStrArray(JsonObject e, string name, string where, Action<string> warn)
    {
        if (!e.TryGetPropertyValue(name, out var n) || n == null) return Array.Empty<string>();
        try { return StrArray(e, name, where); }
        catch (EntryFault) { warn($"\"{name}\" must be a list of texts; it is left out."); return Array.Empty<string>(); }
    }

    // ---- lookups shared by the readers ----

    /// <summary>The last level whose levelName equals <paramref name="name"/> exactly, or null.</summary>
    public LevelDescription FindLevel(string name)
    {
        LevelDescription found = null;
        foreach (var l in Levels.levels) if (l.levelName == name) found = l;
        return found;
    }

    /// <summary>The first level (file order) offered at this belt level, or null.</summary>
    public LevelDescription FirstLevelOpenAt(int charLevel)
    {
        foreach (var l in Levels.levels) if (l.difficulty[0] <= charLevel && charLevel <= l.difficulty[1]) return l;
        return null;
    }

    /// <summary>Bout points per technique slot: ten values, 0 where the file has no entry.</summary>
    public static int[] PointsTable(Moves moves)
    {
        var t = new int[MaxMoves];
        for (int i = 0; i < moves.moves.Length && i < MaxMoves; i++) t[i] = moves.moves[i].points;
        return t;
    }
}

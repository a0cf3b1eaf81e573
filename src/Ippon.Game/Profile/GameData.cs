using System.Text.Json;
using System.Text.Json.Nodes;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>A data file that cannot be used: the message names the file, the entry and the problem.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string message) : base(message) { }
}

/// <summary>
/// The three data files (levels, techniques, belts), parsed and checked once per running game and
/// shared by every scene through the game's services. A file that is not JSON, lacks or mistypes a
/// member, holds no or too many entries, or names a resource that does not exist stops start-up with one
/// message naming the file, the entry and the problem.
/// </summary>
public sealed class GameData
{
    public const string LevelsPath = "Data/levels", MovesPath = "Data/techniques", BeltsPath = "Data/belts";
    public const string LevelsFile = "levels.json", MovesFile = "techniques.json", BeltsFile = "belts.json";
    public const int MaxMoves = 10, MaxBelts = 7, MaxAiLevel = 4;

    public static readonly IReadOnlyList<string> Countries = new[]
    {
        "Greece", "Denmark", "England", "Canada", "Australia", "New Zealand", "Japan", "China", "Africa", "Brazil",
    };

    public Levels Levels { get; }
    public Moves Moves { get; }
    public Belts Belts { get; }
    public string LevelsText { get; }
    public string MovesText { get; }
    public string BeltsText { get; }

    GameData(Levels levels, Moves moves, Belts belts, string lt, string mt, string bt)
    {
        Levels = levels; Moves = moves; Belts = belts; LevelsText = lt; MovesText = mt; BeltsText = bt;
    }

    /// <summary>The checked data of this running game, read from the content folder on first use.</summary>
    public static GameData Load(GameContext game)
    {
        var cached = game.GetService<GameData>();
        if (cached != null) return cached;
        string lt = ReadFile(game, LevelsPath, LevelsFile);
        string mt = ReadFile(game, MovesPath, MovesFile);
        string bt = ReadFile(game, BeltsPath, BeltsFile);
        var data = Parse(lt, mt, bt, (path, type) => ResourceExists(game, path, type));
        game.SetService(data);
        return data;
    }

    /// <summary>Parses and checks the three texts. <paramref name="exists"/> tells whether a resource path names something.</summary>
    public static GameData Parse(string levelsText, string movesText, string beltsText, Func<string, Type, bool> exists)
    {
        var levels = ParseLevels(levelsText, exists);
        var moves = ParseMoves(movesText);
        var belts = ParseBelts(beltsText);
        return new GameData(levels, moves, belts, levelsText, movesText, beltsText);
    }

    public static bool ResourceExists(GameContext game, string path, Type type) => game.Content.Exists(path);

    static string ReadFile(GameContext game, string path, string file)
    {
        if (!game.Content.Exists(path)) throw new GameDataException($"{file}: the file is missing from the game's content folder.");
        return game.Content.Load<TextAsset>(path).Text;
    }

    // ---- the three files ----

    public static Levels ParseLevels(string text, Func<string, Type, bool> exists)
    {
        var list = Entries(text, LevelsFile, "levels");
        var result = new LevelDescription[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var e = Entry(list, i, LevelsFile);
            string name = e["levelName"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
            string where = name != null ? $"{LevelsFile}, entry {i} (\"{name}\")" : $"{LevelsFile}, entry {i}";
            var d = new LevelDescription
            {
                levelName = Str(e, "levelName", where),
                levelCountry = Str(e, "levelCountry", where),
                tournament = Str(e, "tournament", where),
                goal = Str(e, "goal", where),
                points = Int(e, "points", where),
                difficulty = IntArray(e, "difficulty", where),
                rounds = Int(e, "rounds", where),
                ai_level = Int(e, "ai_level", where),
                backgrounds = StrArray(e, "backgrounds", where),
                music = StrArray(e, "music", where),
                icons = StrArray(e, "icons", where),
            };
            if (e["title"] is JsonValue title && title.GetValueKind() == JsonValueKind.String) d.title = title.GetValue<string>() ?? "";
            if (d.levelName.Length == 0) Fail(where, "\"levelName\" is empty.");
            if (!Countries.Contains(d.levelCountry))
                Fail(where, $"\"levelCountry\" \"{d.levelCountry}\" is not one of the ten countries ({string.Join(", ", Countries)}).");
            if (d.difficulty.Length < 2) Fail(where, $"\"difficulty\" has {d.difficulty.Length} entries; it needs two (lowest and highest belt level).");
            if (d.difficulty[0] > d.difficulty[1]) Fail(where, $"\"difficulty\" [{d.difficulty[0]}, {d.difficulty[1]}] has its lowest belt level above its highest.");
            if (d.rounds < 0) Fail(where, $"\"rounds\" is {d.rounds}; it cannot be negative.");
            if (d.points < 0) Fail(where, $"\"points\" is {d.points}; it cannot be negative.");
            if (d.ai_level < 0 || d.ai_level > MaxAiLevel) Fail(where, $"\"ai_level\" is {d.ai_level}; it must be 0 to {MaxAiLevel}.");
            if (d.backgrounds.Length == 0) Fail(where, "\"backgrounds\" is empty; it needs at least one background.");
            if (d.music.Length == 0) Fail(where, "\"music\" is empty; it needs at least one music track.");
            if (exists != null)
            {
                foreach (var p in d.backgrounds) if (!exists(p, typeof(Sprite))) Fail(where, $"the background \"{p}\" names no sprite in the game's content.");
                foreach (var p in d.music) if (!exists(p, typeof(AudioClip))) Fail(where, $"the music \"{p}\" names no sound clip in the game's content.");
                foreach (var p in d.icons) if (!exists(p, typeof(Sprite))) Fail(where, $"the icon \"{p}\" names no sprite in the game's content.");
            }
            result[i] = d;
        }
        return new Levels { levels = result };
    }

    public static Moves ParseMoves(string text)
    {
        var list = Entries(text, MovesFile, "moves");
        if (list.Count > MaxMoves) throw new GameDataException($"{MovesFile}: \"moves\" has {list.Count} techniques; there are at most {MaxMoves} technique slots.");
        var result = new MovesDescription[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var e = Entry(list, i, MovesFile);
            string where = $"{MovesFile}, entry {i}";
            var d = new MovesDescription { name = Str(e, "name", where), cost = Int(e, "cost", where), extra = Int(e, "extra", where), points = Int(e, "points", where) };
            where = $"{MovesFile}, entry {i} (\"{d.name}\")";
            if (d.cost < 0 || d.extra < 0 || d.points < 0) Fail(where, "\"cost\", \"extra\" and \"points\" cannot be negative.");
            result[i] = d;
        }
        return new Moves { moves = result };
    }

    public static Belts ParseBelts(string text)
    {
        var list = Entries(text, BeltsFile, "belts");
        if (list.Count > MaxBelts) throw new GameDataException($"{BeltsFile}: \"belts\" has {list.Count} gradings; there are at most {MaxBelts} (white to black).");
        var result = new BeltsPointsDescription[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var e = Entry(list, i, BeltsFile);
            string where = $"{BeltsFile}, entry {i}";
            var d = new BeltsPointsDescription { name = Str(e, "name", where), cost = Int(e, "cost", where), shuriken = Int(e, "shuriken", where) };
            where = $"{BeltsFile}, entry {i} (\"{d.name}\")";
            if (d.cost < 0 || d.shuriken < 0) Fail(where, "\"cost\" and \"shuriken\" cannot be negative.");
            result[i] = d;
        }
        return new Belts { belts = result };
    }

    // ---- checking helpers ----

    static JsonArray Entries(string text, string file, string member)
    {
        JsonNode root;
        try
        {
            root = JsonNode.Parse(text ?? "", documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var at = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}" : "";
            throw new GameDataException($"{file}: the file is not valid JSON{at}.");
        }
        if (root is not JsonObject obj) throw new GameDataException($"{file}: the file must hold one JSON object with a \"{member}\" list.");
        if (!obj.TryGetPropertyValue(member, out var list) || list == null) throw new GameDataException($"{file}: the member \"{member}\" is missing.");
        if (list is not JsonArray arr) throw new GameDataException($"{file}: \"{member}\" must be a list of entries.");
        // No competitions, no techniques or no gradings leave a game that cannot be played (an empty
        // belt list would even make every grading free).
        if (arr.Count == 0) throw new GameDataException($"{file}: \"{member}\" is an empty list; it needs at least one entry.");
        return arr;
    }

    static JsonObject Entry(JsonArray list, int i, string file) =>
        list[i] as JsonObject ?? throw new GameDataException($"{file}, entry {i}: the entry is not a JSON object.");

    static void Fail(string where, string problem) => throw new GameDataException($"{where}: {problem}");

    static JsonNode Member(JsonObject e, string name, string where)
    {
        if (!e.TryGetPropertyValue(name, out var n) || n == null) Fail(where, $"the member \"{name}\" is missing.");
        return n;
    }

    static string Str(JsonObject e, string name, string where)
    {
        var n = Member(e, name, where);
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        Fail(where, $"\"{name}\" must be a text in quotes.");
        return null;
    }

    static int Int(JsonObject e, string name, string where)
    {
        var n = Member(e, name, where);
        return AsInt(n, where, $"\"{name}\"");
    }

    static int AsInt(JsonNode n, string where, string what)
    {
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)) return i;
        if (n is JsonValue w && w.GetValueKind() == JsonValueKind.Number && w.TryGetValue(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        Fail(where, $"{what} must be a whole number.");
        return 0;
    }

    static int[] IntArray(JsonObject e, string name, string where)
    {
        if (Member(e, name, where) is not JsonArray a) { Fail(where, $"\"{name}\" must be a list of whole numbers."); return null; }
        var r = new int[a.Count];
        for (int i = 0; i < r.Length; i++) r[i] = AsInt(a[i], where, $"\"{name}\" entry {i}");
        return r;
    }

    static string[] StrArray(JsonObject e, string name, string where)
    {
        if (Member(e, name, where) is not JsonArray a) { Fail(where, $"\"{name}\" must be a list of texts."); return null; }
        var r = new string[a.Count];
        for (int i = 0; i < r.Length; i++)
        {
            if (a[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String) r[i] = v.GetValue<string>();
            else Fail(where, $"\"{name}\" entry {i} must be a text in quotes.");
        }
        return r;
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

using Ippon.Engine;

namespace Ippon.Game;

/// <summary>A competition in the player's words: its name, the belts it is open to and the opponent's strength.</summary>
public static class CompetitionInfo
{
    public const int MaxStars = GameData.MaxAiLevel + 1;

    /// <summary>The competition's display name: its title, else its name with spaces for underscores.</summary>
    public static string Title(LevelDescription l) => l == null ? "" : Title(l.title, l.levelName);

    public static string Title(string title, string levelName) =>
        !string.IsNullOrWhiteSpace(title) ? title.Trim() : (levelName ?? "").Replace('_', ' ').Trim();

    /// <summary>The display name of a level named in the record (a drill's name stays as it is spaced).</summary>
    public static string TitleOf(Levels levels, string levelName)
    {
        foreach (var l in levels?.levels ?? Array.Empty<LevelDescription>())
            if (l != null && l.levelName == levelName) return Title(l);
        return Title(null, levelName);
    }

    /// <summary>The opponent's strength: one star for opponent level 0, up to five.</summary>
    public static int StarCount(int aiLevel) => Math.Clamp(aiLevel + 1, 1, MaxStars);

    public static string Stars(int aiLevel)
    {
        int n = StarCount(aiLevel);
        return new string('\u2605', n) + new string('\u2606', MaxStars - n);
    }

    /// <summary>"White to Orange belt", or "Black belt" when the range is one belt.</summary>
    public static string BeltRange(LevelDescription l)
    {
        if (l?.difficulty == null || l.difficulty.Length < 2) return "-";
        string lo = BeltInfo.NameOf(l.difficulty[0]), hi = BeltInfo.NameOf(l.difficulty[1]);
        if (lo.Length == 0 || hi.Length == 0) return "-";
        return lo == hi ? lo + " belt" : lo + " to " + hi + " belt";
    }

    public static bool IsOpen(LevelDescription l, int beltLevel) =>
        l?.difficulty != null && l.difficulty.Length >= 2 && l.difficulty[0] <= beltLevel && beltLevel <= l.difficulty[1];

    /// <summary>The competitions open at a belt, easiest first (by opponent, then dojo level, rounds, file order).</summary>
    public static List<LevelDescription> OpenEasiestFirst(Levels levels, int beltLevel)
    {
        var open = new List<(LevelDescription L, int Index)>();
        var all = levels?.levels ?? Array.Empty<LevelDescription>();
        for (int i = 0; i < all.Length; i++)
            if (all[i] != null && IsOpen(all[i], beltLevel)) open.Add((all[i], i));
        open.Sort(static (a, b) =>
        {
            int c = a.L.ai_level.CompareTo(b.L.ai_level);
            if (c == 0) c = a.L.points.CompareTo(b.L.points);
            if (c == 0) c = a.L.rounds.CompareTo(b.L.rounds);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        return open.ConvertAll(x => x.L);
    }
}

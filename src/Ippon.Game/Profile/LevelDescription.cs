namespace Ippon.Game;

/// <summary>One competition of the levels data file.</summary>
public class LevelDescription
{
    /// <summary>Unique key, stored in the record's current_level (exact, case-sensitive).</summary>
    public string levelName = "";
    /// <summary>The name players read (optional; without one the name is shown with spaces for underscores).</summary>
    public string title = "";
    public string levelCountry = "";
    public string tournament = "";
    public string goal = "";
    /// <summary>Dojo martial level needed to start the competition.</summary>
    public int points;
    /// <summary>Belt-level range [lowest, highest] (inclusive) in which the menu offers it.</summary>
    public int[] difficulty = Array.Empty<int>();
    /// <summary>The bout's round count: 3 is one stage, 4 to 6 make two stages.</summary>
    public int rounds;
    /// <summary>Opponent level 0 to 4.</summary>
    public int ai_level;
    /// <summary>Background sprites; the first is the bout's first stage.</summary>
    public string[] backgrounds = Array.Empty<string>();
    /// <summary>Music clips; the first is the bout's music.</summary>
    public string[] music = Array.Empty<string>();
    public string[] icons = Array.Empty<string>();
}

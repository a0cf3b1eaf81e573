namespace Ippon.Game;

/// <summary>The levels data file: every competition of the game.</summary>
public class Levels
{
    public LevelDescription[] levels = Array.Empty<LevelDescription>();
}

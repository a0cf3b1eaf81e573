namespace Ippon.Game;

/// <summary>The techniques data file: the ten techniques in slot order.</summary>
public class Moves
{
    public MovesDescription[] moves = Array.Empty<MovesDescription>();
}

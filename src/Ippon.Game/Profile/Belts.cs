namespace Ippon.Game;

/// <summary>The belts data file: entry i is the grading from belt level i to i+1.</summary>
public class Belts
{
    public BeltsPointsDescription[] belts = Array.Empty<BeltsPointsDescription>();
}

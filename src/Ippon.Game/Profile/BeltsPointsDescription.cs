namespace Ippon.Game;

/// <summary>One belt grading: its price in points (cost) and gold (shuriken).</summary>
public class BeltsPointsDescription
{
    public string name = "";
    public int cost;
    public int shuriken;
}

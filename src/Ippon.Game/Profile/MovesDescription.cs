namespace Ippon.Game;

/// <summary>One technique: its shop name, price in points (cost) and gold (extra), and bout points per scoring contact.</summary>
public class MovesDescription
{
    public string name = "";
    public int cost;
    public int extra;
    public int points;
}

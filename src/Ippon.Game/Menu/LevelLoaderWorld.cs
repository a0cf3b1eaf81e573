namespace Ippon.Game;

/// <summary>The world map's navigation buttons; behaves exactly like <see cref="LevelLoader"/>.</summary>
public class LevelLoaderWorld : LevelLoader
{
}

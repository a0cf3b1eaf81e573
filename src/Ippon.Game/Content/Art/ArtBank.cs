/*
 * Links path strings to the classes that paint them, in two stages. Register walks Paths and gives
 * the game's content registry one factory per path; a factory, when run, calls Make, which
 * constructs the picture and wraps it as a sprite of a set size in world units. The strings in
 * Paths and the arms of the switch in Make must match: a path found only in the list registers
 * without complaint and throws when its factory runs, while an arm found only in the switch is not
 * registered here.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Registers the game's pictures under their resource paths. Each picture builds its geometry once,
/// on first load; drawing it afterwards allocates nothing.
/// </summary>
public static class ArtBank
{
    /// <summary>Size of the full-view pictures (sceneries, stages, halls): the camera's 10 units high at 16:9.</summary>
    public static readonly Vector2 ViewSize = new(17.8f, 10f);
    public static readonly Vector2 MapSize = new(WorldMap.Width, WorldMap.Height);
    /// <summary>
    /// Sets only the height of the umpire sprites; their width is a separate literal in Make, so
    /// changing one alone alters the proportions.
    /// </summary>
    public const float UmpireHeight = 2.2f;

    /// <summary>Every picture path this registers.</summary>
    public static readonly IReadOnlyList<string> Paths = Array.AsReadOnly(new[]
    {
        "Scenery/Greece", "Scenery/Denmark", "Scenery/England", "Scenery/Canada", "Scenery/Australia",
        "Scenery/New Zealand", "Scenery/Japan", "Scenery/China", "Scenery/Africa", "Scenery/Brazil",
        "Backgrounds/Stage1", "Backgrounds/Stage2", "Backgrounds/Stage3", "Backgrounds/DojoHall", "Backgrounds/Menu",
        "Map/World", "Umpire/Idle", "Umpire/White", "Umpire/Red",
        "Icons/Gold", "Icons/Points", "Icons/Star", "Icons/Lock",
    });

    /// <summary>
    /// Stores factories only, so no picture is constructed by this loop itself.
    /// </summary>
    public static void Register(GameContext game)
    {
        foreach (var path in Paths)
        {
            // Declared inside the loop body, so each lambda captures its own path.
            var p = path;
            game.Content.Register(p, () => Make(p));
        }
    }

    /// <summary>Builds the sprite of a picture path (a fresh one each call; the content registry caches it).</summary>
    internal static Sprite Make(string path)
    {
        // A pivot is a fraction of the sprite's size, with y counted from the bottom edge. At
        // (0.5, 0) a 2.2 by 2.2 umpire spans x -1.1 to 1.1 and y 0 to 2.2 around its origin, so it
        // stands on that point.
        var bottomCentre = new Vector2(0.5f, 0f);
        var umpireSize = new Vector2(2.2f, UmpireHeight);
        // Matching is exact and case-sensitive: "umpire/red" or null falls to the last arm and
        // throws.
        return path switch
        {
            "Scenery/Greece" => new GreeceScenery().ToSprite(path, ViewSize),
            "Scenery/Denmark" => new DenmarkScenery().ToSprite(path, ViewSize),
            "Scenery/England" => new EnglandScenery().ToSprite(path, ViewSize),
            "Scenery/Canada" => new CanadaScenery().ToSprite(path, ViewSize),
            "Scenery/Australia" => new AustraliaScenery().ToSprite(path, ViewSize),
            "Scenery/New Zealand" => new NewZealandScenery().ToSprite(path, ViewSize),
            "Scenery/Japan" => new JapanScenery().ToSprite(path, ViewSize),
            "Scenery/China" => new ChinaScenery().ToSprite(path, ViewSize),
            "Scenery/Africa" => new AfricaScenery().ToSprite(path, ViewSize),
            "Scenery/Brazil" => new BrazilScenery().ToSprite(path, ViewSize),
            "Backgrounds/Stage1" => new StageBackground(1).ToSprite(path, ViewSize),
            "Backgrounds/Stage2" => new StageBackground(2).ToSprite(path, ViewSize),
            "Backgrounds/Stage3" => new StageBackground(3).ToSprite(path, ViewSize),
            "Backgrounds/DojoHall" => new DojoHall().ToSprite(path, ViewSize),
            "Backgrounds/Menu" => new MenuBackdrop().ToSprite(path, ViewSize),
            "Map/World" => new WorldMapPicture().ToSprite(path, MapSize),
            "Umpire/Idle" => new UmpirePicture(UmpireFlag.None).ToSprite(path, umpireSize, bottomCentre),
            "Umpire/White" => new UmpirePicture(UmpireFlag.White).ToSprite(path, umpireSize, bottomCentre),
            "Umpire/Red" => new UmpirePicture(UmpireFlag.Red).ToSprite(path, umpireSize, bottomCentre),
            "Icons/Gold" => new IconPicture(IconPicture.Kind.Gold).ToSprite(path, Vector2.One),
            "Icons/Points" => new IconPicture(IconPicture.Kind.Points).ToSprite(path, Vector2.One),
            "Icons/Star" => new IconPicture(IconPicture.Kind.Star).ToSprite(path, Vector2.One),
            "Icons/Lock" => new IconPicture(IconPicture.Kind.Lock).ToSprite(path, Vector2.One),
            _ => throw new ArgumentException($"no picture named \"{path}\"", nameof(path)),
        };
    }
}

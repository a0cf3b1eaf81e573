/*
 * Checks the country positions, given as fractions of the map from 0 to 1, against the drawn land
 * and against each other. One test goes through all the countries for bounds, land and spacing,
 * two compare pairs for direction, and the last covers names the map does not know.
 */
using System.Numerics;

namespace Ippon.Game.Tests.Art;

/// <summary>The competition map's country positions: on the map, on land, apart, and where the world has them.</summary>
public class WorldMapTests
{
    static readonly string[] Countries = { "Greece", "Denmark", "England", "Canada", "Australia", "New Zealand", "Japan", "China", "Africa", "Brazil" };

    [Fact]
    public void Every_country_lies_on_drawn_land_inside_the_map_and_apart_from_the_others()
    {
        var map = new WorldMapPicture();
        foreach (var c in Countries)
        {
            var p = WorldMap.CountryPosition(c);
            Assert.InRange(p.X, 0.03f, 0.97f);
            Assert.InRange(p.Y, 0.03f, 0.97f);
            Assert.True(map.IsLand(p), $"{c} at {p} is in the sea");
            foreach (var o in Countries)
                if (o != c) Assert.True(Vector2.Distance(p, WorldMap.CountryPosition(o)) > 0.035f, $"{c} and {o} overlap");
        }
        // Without a point that must be sea, an IsLand that answered true everywhere would pass the
        // loop above.
        Assert.False(map.IsLand(new Vector2(0.3f, 0.95f)));   // the South Atlantic
    }

    [Theory]
    [InlineData("Canada", "England")]    // west of
    [InlineData("Brazil", "Africa")]
    [InlineData("China", "Japan")]
    [InlineData("Australia", "New Zealand")]
    public void West_lies_left(string west, string east) =>
        Assert.True(WorldMap.CountryPosition(west).X < WorldMap.CountryPosition(east).X);

    /// <summary>
    /// Y grows downwards on the map, so the northern country has the smaller value.
    /// </summary>
    [Theory]
    [InlineData("Denmark", "Greece")]    // north of
    [InlineData("Japan", "Australia")]
    [InlineData("Greece", "Africa")]
    [InlineData("Canada", "Brazil")]
    public void North_lies_up(string north, string south) =>
        Assert.True(WorldMap.CountryPosition(north).Y < WorldMap.CountryPosition(south).Y);

    /// <summary>
    /// Empty, null and unknown names must not throw; they share the fallback (0.5, 0.5).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Atlantis")]
    public void An_unknown_country_gets_the_map_centre(string name) =>
        Assert.Equal(new Vector2(0.5f, 0.5f), WorldMap.CountryPosition(name));
}

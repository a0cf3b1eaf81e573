using System.Numerics;

namespace Ippon.Engine.Tests;

public class TransformTests
{
    [Theory]
    // parent yaw, parent roll, parent scale x, child local x, y → child world x, y, mirrored, world roll of the child (its own is 30)
    [InlineData(0, 0, 1, 1, 0, 7, 0, false, 30)]
    [InlineData(180, 0, 1, 1, 0, 5, 0, true, -30)]
    [InlineData(-180, 0, 1, 1, 0.5, 5, 0.5, true, -30)]
    [InlineData(360, 0, 1, 1, 0, 7, 0, false, 30)]
    [InlineData(0, 90, 1, 1, 0, 6, 1, false, 120)]
    [InlineData(180, 90, 1, 1, 0, 6, -1, true, 60)] // mirrored first, then spun in the picture plane
    [InlineData(0, 0, 2, 1, 1, 8, 1, false, 30)]
    [InlineData(0, 0, -1, 1, 0, 5, 0, true, -30)]
    public void A_half_turn_mirrors_children_a_roll_spins_them_and_positions_round_trip(
        float yaw, float roll, float scaleX, float x, float y, float worldX, float worldY, bool mirrored, float worldRoll)
    {
        var h = Kit.Start(s =>
        {
            var parent = s.CreateObject("Fighter");
            parent.LocalPosition = new Vector3(6, 0, 2);
            parent.LocalRotation = new Rotation(yaw, roll);
            parent.LocalScale = new Vector3(scaleX, 1, 1);
            var fist = s.CreateObject("Fist", parent);
            fist.LocalPosition = new Vector3(x, y, 1);
            fist.LocalRotation = Rotation.FromRoll(30);
        });
        var fist = h.Object("Fist");
        Assert.Equal(worldX, fist.Position.X, 4);
        Assert.Equal(worldY, fist.Position.Y, 4);
        Assert.Equal(mirrored, fist.WorldMirrored);
        Assert.Equal(worldRoll, fist.WorldRoll, 3);
        Assert.Equal(3, fist.Position.Z);                    // depth adds up the parents

        fist.Position = new Vector3(4, -2, 5);
        Assert.Equal(4, fist.Position.X, 4);
        Assert.Equal(-2, fist.Position.Y, 4);
        Assert.Equal((5f, 3f), (fist.Position.Z, fist.LocalPosition.Z));

        h.Object("Fighter").LocalRotation = Rotation.Identity;
        Assert.False(fist.WorldMirrored ^ (scaleX < 0));
    }
}

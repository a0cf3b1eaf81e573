using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Registers the game's pictures under their resource paths.</summary>
public static class ArtBank
{
    public static void Register(GameContext game)
    {
    }
}

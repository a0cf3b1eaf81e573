using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The desktop's stand-ins for the online services: the local rewarded videos and game-services account.</summary>
public static class LocalServices
{
    public static void Install(GameContext game)
    {
        LocalVideoService.Install(game);
        LocalGameServicesClient.Install(game);
    }
}

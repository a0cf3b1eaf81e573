using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The quit button.</summary>
public class QuitApp : Component
{
    public void QuitTheApp() => Game.Quit();
}

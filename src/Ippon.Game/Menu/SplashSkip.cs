using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Lets the player skip a splash screen with any key, gamepad button or click.</summary>
public class SplashSkip : Component
{
    public SceneLoader loader;
    bool _skipped;

    protected override void Tick()
    {
        if (_skipped || loader == null || string.IsNullOrEmpty(loader.sceneName)) return;
        var input = Game.Input;
        if (input.AnyKeyPressed || input.PointerPressed)
        {
            _skipped = true;
            Game.Scenes.Load(loader.sceneName);
        }
    }
}

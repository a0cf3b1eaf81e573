using System.Collections;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>A splash screen's way on: after two seconds of game time (useTimer) or as soon as the next scene has loaded.</summary>
public class SceneLoader : Component
{
    public string sceneName = "";
    public bool useTimer;

    readonly WaitSeconds TwoSeconds = new(2f);

    protected override void Begin()
    {
        if (useTimer) StartSequence(ToSplashMenu());
        else StartSequence(ToSplashTwo());
    }

    public IEnumerator ToSplashMenu()
    {
        yield return TwoSeconds;
        Game.Scenes.Load(sceneName);
    }

    public IEnumerator ToSplashTwo()
    {
        yield return Wait.NextFrame;
        var load = Game.Scenes.LoadAsync(sceneName);
        while (!load.IsDone) yield return Wait.NextFrame;
    }
}

using Ippon.Engine;

namespace Ippon.Tools;

/// <summary>Plays the running game as a player would: frames on the fixed clock, clicks at a button's centre, keys.</summary>
sealed class Driver
{
    public GameContext Game { get; }
    public Driver(GameContext game) => Game = game;

    public Scene Scene => Game.ActiveScene;
    public void Frames(int n) { for (int i = 0; i < n; i++) Game.Frame(); }
    public void Seconds(float s) => Frames((int)Math.Round(s * GameTime.StepsPerSecond));

    public bool Until(Func<bool> condition, int limit = 6000)
    {
        for (int i = 0; i < limit && !condition(); i++) Game.Frame();
        return condition();
    }

    public SceneObject Object(string name) => Scene.FindObject(name, true) ?? throw new InvalidOperationException($"no object \"{name}\" in {Scene.Name}");
    public T Find<T>() where T : class => Scene.FindComponent<T>(true);

    /// <summary>Clicks the button named so with the pointer; it must be on screen.</summary>
    public void Click(string name)
    {
        var b = Object(name).GetComponent<Button>() ?? throw new InvalidOperationException($"\"{name}\" is not a button");
        if (!b.IsActiveAndEnabled) throw new InvalidOperationException($"\"{name}\" is not on screen in {Scene.Name}");
        var p = Game.Ui.ScreenCenterOf(b);
        Game.Input.SetPointer(p, true); Game.Frame();
        Game.Input.SetPointer(p, false); Game.Frame();
    }

    /// <summary>Clicks the first button on screen whose name starts so (a country pin, an exam button).</summary>
    public void ClickFirst(string prefix)
    {
        foreach (var b in Scene.FindComponents<Button>())
            if (b.Object.Name.StartsWith(prefix, StringComparison.Ordinal) && b.IsActiveAndEnabled && b.Interactable) { Click(b.Object.Name); return; }
        throw new InvalidOperationException($"no button \"{prefix}...\" on screen in {Scene.Name}");
    }

    public void Tap(Key k) { Game.Input.SetKey(k, true); Game.Frame(); Game.Input.SetKey(k, false); Game.Frame(); }

    /// <summary>Moves the pointer away so no button shows its hover colour.</summary>
    public void PointerAway() { Game.Input.SetPointer(new System.Numerics.Vector2(-10, -10), false); Game.Frame(); }

    public void WaitFor(string scene, int limit = 3000)
    {
        if (!Until(() => Scene?.Name == scene, limit)) throw new InvalidOperationException($"never arrived in {scene} (in {Scene?.Name})");
        Frames(2);
    }
}

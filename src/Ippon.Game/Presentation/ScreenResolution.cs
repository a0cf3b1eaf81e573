using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Stretches a background sprite so that it fills the main camera's view exactly.</summary>
public sealed class ScreenResolution : Component
{
    protected override void Begin() => Fit();

    /// <summary>Scales the object to the view; also called when the window changes size.</summary>
    public void Fit()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer == null || renderer.Sprite == null) return;
        Object.LocalScale = Vector3.One;
        var cam = FindComponent<Camera>();
        float h = 2f * (cam?.OrthographicSize ?? 5f);
        float w = h * Game.Screen.Width / Math.Max(1f, Game.Screen.Height);
        var size = renderer.Sprite.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        Object.LocalScale = new Vector3(w / size.X, h / size.Y, 1);
        _fittedFor = (Game.Screen.Width, Game.Screen.Height);
    }

    (int, int) _fittedFor;

    protected override void LateTick()
    {
        // A desktop window can be resized at any time: keep filling it.
        if (_fittedFor != (Game.Screen.Width, Game.Screen.Height)) Fit();
    }
}

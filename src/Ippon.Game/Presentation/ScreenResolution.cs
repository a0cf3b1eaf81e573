using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Stretches a background sprite so that it fills the main camera's view exactly, in any window
/// shape; it follows the window when it is resized. The menu, the start screen and the dojo use it
/// (the bout and the drills keep their backgrounds to the mat's scale instead).
/// </summary>
public sealed class ScreenResolution : Component
{
    protected override void Begin() => Fit();

    /// <summary>Scales the object to the view; also called when the window changes size.</summary>
    public void Fit()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer == null || renderer.Sprite == null) return;
        Object.LocalScale = Vector3.One;
        int sw = Math.Max(1, Game.Screen.Width), sh = Math.Max(1, Game.Screen.Height);
        _fittedFor = (Game.Screen.Width, Game.Screen.Height);
        var cam = FindComponent<Camera>();
        float h = 2f * (cam?.ViewHalfHeight(sw, sh) ?? 5f);
        float w = h * sw / sh;
        // the size the sprite is drawn at before scaling
        var size = renderer.DrawSize ?? renderer.Sprite.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        Object.LocalScale = new Vector3(w / size.X, h / size.Y, 1);
    }

    (int, int) _fittedFor;

    protected override void LateTick()
    {
        // A desktop window can be resized at any time: keep filling it.
        if (_fittedFor != (Game.Screen.Width, Game.Screen.Height)) Fit();
    }
}

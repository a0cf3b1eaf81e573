using Ippon.Engine;

namespace Ippon.Game;

/// <summary>On a menu panel: brings the panel up to date with the record each time it opens.</summary>
public sealed class RefreshWhenShown : Component
{
    public Action refresh;

    protected override void OnShown() => refresh?.Invoke();
}

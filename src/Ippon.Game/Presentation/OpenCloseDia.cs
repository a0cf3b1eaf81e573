using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Plays its clip once when the dialog it sits on closes; opening plays nothing.</summary>
public sealed class OpenCloseDia : Component
{
    public AudioClip clip;

    protected override void OnHidden()
    {
        if (clip == null || Game == null || Scene == null || !Scene.IsAwake) return;
        Game.Audio.PlayClipAtPoint(clip, Object.Position, 1f);
    }
}

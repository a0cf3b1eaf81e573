using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Background music as an endless random playlist: one clip at a time, the next picked at random when
/// it ends. Honours the record's music switch; its owners can force it off and on.
/// </summary>
public class MusicPlayerRand : Component
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioSource audioSource;
    public AudioClip clipGUIClick;
    public bool forceOff;

    protected override void OnShown() => audioSource = GetComponent<AudioSource>();

    protected override void Begin()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null)
        {
            audioSource.Loop = false;
            audioSource.Channel = AudioChannel.Music;
        }
        var record = LoadSave.LoadCharacter(Game, 1);
        if (record.musicOn == 0) forceOff = true;
        else if (record.musicOn == 1) forceOff = false;
    }

    public AudioClip GetRandomClip() => clips[Random.Range(0, clips.Length)];

    public void SetAudioSouce(AudioClip clip)
    {
        if (clip == null) return;
        if (clips == null || clips.Length == 0) clips = new[] { clip };
        else clips[0] = clip;
    }

    public void StartMusic()
    {
        if (clips == null || clips.Length == 0) return;
        if (audioSource == null) audioSource = GetComponent<AudioSource>();
        if (audioSource != null)
        {
            audioSource.Clip = GetRandomClip();
            audioSource.Play();
        }
        forceOff = false;
    }

    public void StopMusicPlayer()
    {
        if (clips == null || clips.Length == 0) return;
        audioSource?.Stop();
        forceOff = true;
    }

    protected override void Tick()
    {
        if (clips == null || clips.Length == 0 || forceOff || audioSource == null || audioSource.IsPlaying) return;
        audioSource.Clip = GetRandomClip();
        audioSource.Play();
    }

    public void ClickGUI()
    {
        if (clipGUIClick != null) Game.Audio.PlayClipAtPoint(clipGUIClick, Vector3.Zero, 10f);
    }
}

/// <summary>Whether the machine has a sound device: the window host notes it in the run options when it has none.</summary>
public static class SoundDevice
{
    public const string MissingOption = "no-sound-device";
    public const string MissingText = "No sound device";

    public static bool Missing(GameContext game) => game.Options.ContainsKey(MissingOption);
}

/*
 * Keeps, in each voice's Handle, either a Waiting entry while its clip's samples are pending or
 * the Slot that plays it; Stop and SetVolume choose their path by which one they find. Start
 * queues the voice or passes it to Begin, which gets a slot through SoundsOf and FreeSlot. Update
 * has to be called repeatedly: it hands queued voices to Begin and replays looped ones that ran
 * out. Slots are reused, so each start copies the voice's Generation, and a later mismatch means
 * the slot or queue entry no longer belongs to that play. The lists are changed without a lock, so
 * calls must not overlap.
 */
using System.Runtime.InteropServices;
using Ippon.Engine;
using Raylib_cs;

namespace Ippon.Desktop;

/// <summary>
/// Plays the game's voices on the sound device. Each clip becomes one Raylib sound (its float PCM
/// converted to 16-bit once, the first time it plays); overlapping plays of the same clip use sound
/// aliases that share its samples. Looped voices start again when they run out. A clip whose samples
/// are not made yet (the music) is made on a worker; its voice starts sounding once they are ready.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>At most this many copies of one clip sound at the same time; the oldest is cut.</summary>
    public const int MaxAliasesPerClip = 8;

    /// <summary>
    /// Voice stays set after a sound ends by itself, so a non-null Voice does not mean the slot is
    /// busy.
    /// </summary>
    sealed class Slot
    {
        public Sound Sound;
        public AudioVoice Voice;
        public long Generation;
        public bool Alias;
        public long StartedOrder;
    }

    sealed class Waiting
    {
        public AudioVoice Voice;
        public long Generation;
        public float Volume;
    }

    sealed class ClipSounds
    {
        /// <summary>
        /// The first slot holds the loaded sound; later ones are aliases of it.
        /// </summary>
        public readonly List<Slot> Slots = new();
        /// <summary>
        /// The entry stays in the dictionary, so a failed clip is neither converted nor logged
        /// again.
        /// </summary>
        public bool Failed;
    }

    readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    readonly List<Slot> _looping = new();
    /// <summary>Voices started while their clip's samples were still being made.</summary>
    readonly List<Waiting> _waiting = new();
    readonly GameLog _log;
    long _order;

    public RaylibAudioOutput(GameLog log) => _log = log;

    public bool IsAudible => true;

    static bool Owns(Slot s, AudioVoice v) => s.Voice == v && s.Generation == v.Generation;

    ClipSounds SoundsOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSounds();
        _clips[clip] = cs;
        int frames = clip.FrameCount;
        // An empty clip is marked failed without a warning, before anything is allocated.
        if (frames <= 0 || clip.SampleRate <= 0) { cs.Failed = true; return cs; }
        int count = frames * clip.Channels;
        var pcm = (short*)NativeMemory.Alloc((nuint)count, sizeof(short));
        try
        {
            var src = clip.Samples;
            for (int i = 0; i < count; i++)
            {
                float f = src[i];
                // Out-of-range samples are clamped, since the cast would wrap them; 0.5 gives
                // 16383, the fraction being dropped.
                pcm[i] = (short)(f >= 1f ? 32767 : f <= -1f ? -32768 : (int)(f * 32767f));
            }
            // Raylib counts frames here, not single samples: 1000 stereo frames pass 1000, though
            // the buffer holds 2000 values.
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = pcm };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound)) throw new InvalidOperationException("the sound device refused it");
            cs.Slots.Add(new Slot { Sound = sound });
        }
        catch (Exception e)
        {
            cs.Failed = true;
            _log.Warning($"The sound \"{clip.Name}\" cannot be played: {e.Message}");
        }
        finally
        {
            // Raylib has made its own copy by now, so the buffer goes on success and failure
            // alike.
            NativeMemory.Free(pcm);
        }
        return cs;
    }

    /// <summary>
    /// Prefers an idle slot, then a new alias, and cuts a playing sound only at the limit: with
    /// StartedOrder 9, 4 and 7, the 4 goes.
    /// </summary>
    Slot FreeSlot(ClipSounds cs)
    {
        for (int i = 0; i < cs.Slots.Count; i++)
        {
            var s = cs.Slots[i];
            if (s.Voice == null || s.Voice.Generation != s.Generation || s.Voice.Stopped || !Raylib.IsSoundPlaying(s.Sound))
                return s;
        }
        if (cs.Slots.Count < MaxAliasesPerClip)
        {
            var alias = new Slot { Sound = Raylib.LoadSoundAlias(cs.Slots[0].Sound), Alias = true };
            cs.Slots.Add(alias);
            return alias;
        }
        Slot oldest = cs.Slots[0];
        for (int i = 1; i < cs.Slots.Count; i++) if (cs.Slots[i].StartedOrder < oldest.StartedOrder) oldest = cs.Slots[i];
        Raylib.StopSound(oldest.Sound);
        _looping.Remove(oldest);
        return oldest;
    }

    public void Start(AudioVoice voice, float effectiveVolume)
    {
        if (voice?.Clip == null) return;
        if (!voice.Clip.SamplesReady)
            voice.Clip.MakeSamplesInBackground();
        if (voice.Clip.SamplesPending)
        {
            var w = new Waiting { Voice = voice, Generation = voice.Generation, Volume = effectiveVolume };
            voice.Handle = w;
            _waiting.Add(w);
            return;
        }
        Begin(voice, effectiveVolume);
    }

    void Begin(AudioVoice voice, float effectiveVolume)
    {
        var cs = SoundsOf(voice.Clip);
        if (cs.Failed || cs.Slots.Count == 0) return;
        var slot = FreeSlot(cs);
        // A reused slot may still be listed for its former looping voice; left there, Update would
        // loop the new voice too.
        _looping.Remove(slot);
        slot.Voice = voice;
        slot.Generation = voice.Generation;
        slot.StartedOrder = ++_order;
        voice.Handle = slot;
        Raylib.SetSoundVolume(slot.Sound, effectiveVolume);
        Raylib.PlaySound(slot.Sound);
        if (voice.Loop) _looping.Add(slot);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice?.Handle is Waiting w) { _waiting.Remove(w); voice.Handle = null; return; }
        // A voice whose slot has passed to another must not silence it; a second Stop also ends
        // here, as the first cleared the slot's Voice.
        if (voice?.Handle is not Slot slot || !Owns(slot, voice)) return;
        Raylib.StopSound(slot.Sound);
        _looping.Remove(slot);
        slot.Voice = null;
    }

    public void SetVolume(AudioVoice voice, float effectiveVolume)
    {
        // Kept for Begin, which applies the latest volume once the samples are ready.
        if (voice?.Handle is Waiting w) w.Volume = effectiveVolume;
        else if (voice?.Handle is Slot slot && Owns(slot, voice)) Raylib.SetSoundVolume(slot.Sound, effectiveVolume);
    }

    public void Update()
    {
        // Walked backwards so that removing an entry does not skip the next.
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var w = _waiting[i];
            var v = w.Voice;
            // Drops entries whose voice was stopped or started again while waiting.
            if (v.Generation != w.Generation || v.Stopped || v.Handle != w) { _waiting.RemoveAt(i); continue; }
            if (v.Clip.SamplesPending) continue;
            _waiting.RemoveAt(i);
            // Cleared first because Begin sets no handle when the clip has failed.
            v.Handle = null;
            Begin(v, w.Volume);
        }
        for (int i = _looping.Count - 1; i >= 0; i--)
        {
            var s = _looping[i];
            if (s.Voice == null || !Owns(s, s.Voice) || s.Voice.Stopped) { _looping.RemoveAt(i); continue; }
            // A loop resumes only at the first Update after its sound ends, so the gap depends on
            // how often that runs.
            if (!Raylib.IsSoundPlaying(s.Sound)) Raylib.PlaySound(s.Sound);
        }
    }

    public void Dispose()
    {
        foreach (var cs in _clips.Values)
        {
            // Aliases go before the sound whose samples they share.
            for (int i = cs.Slots.Count - 1; i >= 0; i--)
            {
                var s = cs.Slots[i];
                if (s.Alias) Raylib.UnloadSoundAlias(s.Sound); else Raylib.UnloadSound(s.Sound);
            }
        }
        _clips.Clear();
        _looping.Clear();
        _waiting.Clear();
    }
}

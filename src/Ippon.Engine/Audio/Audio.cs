using System.Numerics;

namespace Ippon.Engine;

/// <summary>A sound as 32-bit float PCM (interleaved when stereo), from a WAV file or synthesised.</summary>
public sealed class AudioClip
{
    float[] _samples;
    readonly Lazy<float[]> _make;
    readonly int _frames;
    // 0 not started on a worker, 1 being made there, 2 the worker is done (made or failed)
    int _making;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        Name = name; SampleRate = sampleRate; Channels = Math.Max(1, channels); _samples = samples ?? Array.Empty<float>();
        _frames = _samples.Length / Channels;
    }

    /// <summary>
    /// A clip whose samples are made when they are first asked for, or ahead on a worker
    /// (<see cref="MakeSamplesInBackground"/>). Its length is known at once, so the game clock's
    /// "is playing" is the same whether the samples exist yet or not.
    /// </summary>
    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        Name = name; SampleRate = sampleRate; Channels = Math.Max(1, channels); _frames = Math.Max(0, frameCount);
        _make = new Lazy<float[]>(() => Fit(make(), _frames * Channels), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>The samples; a clip made on demand makes them now (waiting for a worker already on it).</summary>
    public float[] Samples => _samples ??= _make.Value;
    /// <summary>True once the samples exist (asking for them then costs nothing).</summary>
    public bool SamplesReady => _samples != null || _make.IsValueCreated;
    public int FrameCount => _frames;
    /// <summary>True while a worker is still making the samples.</summary>
    public bool SamplesPending => Volatile.Read(ref _making) == 1 && !SamplesReady;

    /// <summary>Starts making the samples on a worker thread, once; a failure shows when they are asked for.</summary>
    public void MakeSamplesInBackground()
    {
        if (SamplesReady || Interlocked.CompareExchange(ref _making, 1, 0) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip =>
        {
            try { _ = clip._make.Value; }
            catch { }
            finally { Volatile.Write(ref clip._making, 2); }
        }, this, preferLocal: false);
    }

    /// <summary>Made samples of the promised count: a shorter result is padded with silence, a longer one cut.</summary>
    static float[] Fit(float[] made, int count)
    {
        made ??= Array.Empty<float>();
        if (made.Length == count) return made;
        var fitted = new float[count];
        Array.Copy(made, fitted, Math.Min(count, made.Length));
        return fitted;
    }
    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0 : (float)FrameCount / SampleRate;
    public override string ToString() => Name;

    public static AudioClip Silence(string name, float seconds, int rate = 22050) => new(name, rate, 1, new float[(int)(seconds * rate)]);

    /// <summary>Reads a PCM WAV file (8, 16, 24 or 32-bit integer, or 32-bit float).</summary>
    public static AudioClip FromWav(string name, byte[] data)
    {
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A')
            throw new FormatException("not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id == "fmt ")
            {
                if (size < 16) throw new FormatException("format chunk too short");
                format = BitConverter.ToInt16(data, body); channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4); bits = BitConverter.ToInt16(data, body + 14);
                if (format == -2 && size >= 26) format = BitConverter.ToInt16(data, body + 24); // extensible
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0) throw new FormatException("data before format");
                if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32)))
                    throw new FormatException($"unsupported WAV format {format}/{bits}");
                int bytesPer = bits / 8;
                int n = size / bytesPer;
                var s = new float[n];
                for (int i = 0; i < n; i++)
                {
                    int o = body + i * bytesPer;
                    s[i] = (format, bits) switch
                    {
                        (3, 32) => BitConverter.ToSingle(data, o),
                        (1, 8) => (data[o] - 128) / 128f,
                        (1, 16) => BitConverter.ToInt16(data, o) / 32768f,
                        (1, 24) => ((data[o] | (data[o + 1] << 8) | ((sbyte)data[o + 2] << 16))) / 8388608f,
                        (1, 32) => BitConverter.ToInt32(data, o) / 2147483648f,
                        _ => throw new FormatException($"unsupported WAV format {format}/{bits}"),
                    };
                }
                return new AudioClip(name, rate, channels, s);
            }
            pos = body + size + (size & 1);
        }
        throw new FormatException("no data chunk");
    }

    /// <summary>16-bit PCM WAV bytes of this clip.</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = Samples.Length * 2;
        w.Write("RIFF"u8.ToArray()); w.Write(36 + dataBytes); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)Channels); w.Write(SampleRate);
        w.Write(SampleRate * Channels * 2); w.Write((short)(Channels * 2)); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(dataBytes);
        foreach (var f in Samples) w.Write((short)Math.Clamp((int)(f * 32767f), -32768, 32767));
        return ms.ToArray();
    }
}

public enum AudioChannel { Effects, Music, Voice }

/// <summary>One sound being played. Its "playing" time runs on the game's unscaled clock, heard or not.</summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }
    public AudioClip Clip { get; internal set; }
    public float Volume { get; internal set; }
    public bool Loop { get; internal set; }
    public AudioChannel Channel { get; internal set; }
    public double StartedAt { get; internal set; }
    public bool Stopped { get; internal set; }
    /// <summary>Raised each time the pooled voice is reused.</summary>
    public long Generation { get; internal set; }
    /// <summary>The output's own handle (a native sound), if any.</summary>
    public object Handle { get; set; }
}

/// <summary>Where sound is heard. The default output is silent.</summary>
public interface IAudioOutput
{
    bool IsAudible { get; }
    void Start(AudioVoice voice, float effectiveVolume);
    void Stop(AudioVoice voice);
    void SetVolume(AudioVoice voice, float effectiveVolume);
    /// <summary>Once per game frame, after the voices were updated.</summary>
    void Update();
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAudible => false;
    public void Start(AudioVoice voice, float v) { }
    public void Stop(AudioVoice voice) { }
    public void SetVolume(AudioVoice voice, float v) { }
    public void Update() { }
}

/// <summary>All sound of a running game: voices, volumes per channel, one-shots.</summary>
public sealed class AudioSystem
{
    readonly GameContext _game;
    // Room for the voices a busy moment plays at once (a score plays several), made with the game.
    const int ReadyVoices = 16;
    readonly List<AudioVoice> _voices = new(2 * ReadyVoices);
    readonly Stack<AudioVoice> _pool = new(2 * ReadyVoices);
    float _master = 1, _music = 1, _effects = 1;

    public AudioSystem(GameContext game)
    {
        _game = game;
        for (int i = 0; i < ReadyVoices; i++) _pool.Push(new AudioVoice());
    }
    public IAudioOutput Output { get; set; } = new SilentAudioOutput();
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>
    /// Sounds from now on through <paramref name="output"/>, with every voice still playing started on
    /// it (those started before a sound device was there, as a scene built before the window opened).
    /// </summary>
    public void Attach(IAudioOutput output)
    {
        Output = output ?? new SilentAudioOutput();
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!IsPlaying(v)) continue;
            v.Handle = null;
            Output.Start(v, Effective(v));
        }
    }
    public long OneShotsPlayed { get; private set; }

    public float MasterVolume { get => _master; set { _master = Math.Clamp(value, 0, 1); RefreshVolumes(); } }
    public float MusicVolume { get => _music; set { _music = Math.Clamp(value, 0, 1); RefreshVolumes(); } }
    public float EffectsVolume { get => _effects; set { _effects = Math.Clamp(value, 0, 1); RefreshVolumes(); } }

    float Effective(AudioVoice v) => v.Volume * _master * (v.Channel == AudioChannel.Music ? _music : _effects);

    void RefreshVolumes()
    {
        for (int i = 0; i < _voices.Count; i++) Output.SetVolume(_voices[i], Effective(_voices[i]));
    }

    public AudioVoice Play(AudioClip clip, float volume, bool loop, AudioChannel channel)
    {
        if (clip == null) return null;
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Clip = clip; v.Volume = Math.Clamp(volume, 0, 1); v.Loop = loop; v.Channel = channel;
        v.StartedAt = _game.Time.UnscaledTimeDouble; v.Stopped = false; v.Handle = null; v.Generation++;
        _voices.Add(v);
        Output.Start(v, Effective(v));
        return v;
    }

    /// <summary>A sound played once at a point of the world with a volume.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        OneShotsPlayed++;
        Play(clip, volume, false, AudioChannel.Effects);
    }

    public void Stop(AudioVoice v)
    {
        if (v == null || v.Stopped) return;
        v.Stopped = true;
        Output.Stop(v);
    }

    public void SetVolume(AudioVoice v, float volume)
    {
        if (v == null || v.Stopped) return;
        v.Volume = Math.Clamp(volume, 0, 1);
        Output.SetVolume(v, Effective(v));
    }

    public bool IsPlaying(AudioVoice v)
    {
        if (v == null || v.Stopped) return false;
        return v.Loop || _game.Time.UnscaledTimeDouble - v.StartedAt < v.Clip.Length;
    }

    public void StopAll()
    {
        for (int i = 0; i < _voices.Count; i++) Stop(_voices[i]);
        Update();
    }

    /// <summary>Retires finished voices (on the game clock, so heard and silent runs agree).</summary>
    internal void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Stopped && !IsPlaying(v)) { v.Stopped = true; Output.Stop(v); }
            if (v.Stopped) { _voices.RemoveAt(i); v.Clip = null; v.Handle = null; _pool.Push(v); }
        }
        Output.Update();
    }
}

/// <summary>An audio source on a scene object: clip, volume, loop, play, stop and is-playing.</summary>
public sealed class AudioSource : Component
{
    AudioVoice _voice;
    long _voiceGeneration;
    float _volume = 1f;
    public AudioClip Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public AudioChannel Channel = AudioChannel.Effects;

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); if (_voice != null && _voice.Generation == _voiceGeneration) Game.Audio.SetVolume(_voice, _volume); }
    }

    public bool IsPlaying => _voice != null && _voice.Generation == _voiceGeneration && Game.Audio.IsPlaying(_voice);

    public void Play()
    {
        Stop();
        if (Clip == null || Game == null) return;
        _voice = Game.Audio.Play(Clip, _volume, Loop, Channel);
        _voiceGeneration = _voice?.Generation ?? 0;
    }

    public void Stop()
    {
        if (_voice != null && _voice.Generation == _voiceGeneration) Game.Audio.Stop(_voice);
        _voice = null;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || Game == null) return;
        Game.Audio.Play(clip, _volume * volumeScale, false, Channel);
    }

    protected internal override void OnCreate() { if (PlayOnAwake) Play(); }
    protected internal override void OnHidden() => Stop();
    protected internal override void OnRemoved() => Stop();
    protected internal override void OnCopied() { _voice = null; }
}

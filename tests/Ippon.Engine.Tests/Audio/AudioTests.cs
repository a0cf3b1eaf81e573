/*
 * Tests sound playback and sound data without a sound device. Playback tests start sources in a
 * headless game and step its clock at 300 frames per second; one attaches a recording output to
 * see which voices it is told to start. Clip tests cover samples made on demand or on a worker,
 * where the length is promised first and the samples follow. The WAV tests send clips through
 * ToWav and FromWav, then cut or damage the bytes, and expect FormatException for what can't be
 * read.
 */
namespace Ippon.Engine.Tests;

public class AudioTests
{
    static (HeadlessGame, AudioSource) Game()
    {
        var h = Kit.Start(s => s.CreateObject("Speaker"));
        // Added at run time, as the game does for its effects.
        var src = h.Object("Speaker").AddComponent<AudioSource>();
        // Half a second is 150 frames, which the frame counts in the tests below rely on.
        src.Clip = AudioClip.Silence("gong", 0.5f);
        return (h, src);
    }

    [Fact]
    public void Without_a_sound_device_a_source_plays_for_its_clips_length_on_the_game_clock()
    {
        var (h, src) = Game();
        Assert.False(h.Game.Audio.Output.IsAudible);
        src.Play();
        Assert.True(src.IsPlaying);
        h.Game.Time.TimeScale = 0; // the clip's time is real time: a paused game still hears it end
        // The checks at 148 and 152 frames bracket the clip's end at 150, leaving two frames of
        // slack on either side.
        h.RunFrames(148);
        Assert.True(src.IsPlaying);
        h.RunFrames(4);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_a_reused_voice_does_not_make_an_old_source_play()
    {
        var (h, looped) = Game();
        looped.Loop = true;
        looped.Play();
        // Three seconds are six times the clip's length, so a source that ignored Loop would have
        // ended long before.
        h.RunSeconds(3);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);

        var once = h.Object("Speaker").AddComponent<AudioSource>();
        once.Clip = AudioClip.Silence("tick", 0.1f);
        once.Play();
        h.RunSeconds(0.2f);
        Assert.False(once.IsPlaying);
        // The new voice may take the place of the one that ended, and the old source must not
        // mistake it for its own.
        looped.Play();
        Assert.True(looped.IsPlaying);
        Assert.False(once.IsPlaying);
    }

    /// <summary>
    /// Records what it is told to start, with the volume; the other calls do nothing because the
    /// test looks at starts alone.
    /// </summary>
    sealed class Heard : IAudioOutput
    {
        public readonly List<(string Clip, float Volume)> Started = new();
        public bool IsAudible => true;
        public void Start(AudioVoice voice, float effectiveVolume) => Started.Add((voice.Clip.Name, effectiveVolume));
        public void Stop(AudioVoice voice) { }
        public void SetVolume(AudioVoice voice, float effectiveVolume) { }
        public void Update() { }
    }

    [Fact]
    public void An_output_attached_late_starts_the_voices_still_playing_and_only_those()
    {
        var (h, music) = Game();
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        // The two other sources drop out for different reasons: this clip's 0.1 s run out during
        // the 0.2 s below, while the bell has time left but was stopped.
        var ended = h.Object("Speaker").AddComponent<AudioSource>();
        ended.Clip = AudioClip.Silence("tick", 0.1f);
        ended.Play();
        var stopped = h.Object("Speaker").AddComponent<AudioSource>();
        stopped.Clip = AudioClip.Silence("bell", 1f);
        stopped.Play();
        stopped.Stop();
        h.RunSeconds(0.2f);

        var heard = new Heard();
        h.Game.Audio.Attach(heard);
        Assert.Equal(new[] { ("gong", 0.5f) }, heard.Started);
        Assert.Same(heard, h.Game.Audio.Output);
    }

    [Fact]
    public void Wav_bytes_read_back_as_the_same_sound()
    {
        // 2205 samples at 22050 per second last 0.1 s, and the peak of 0.8 stays inside the -1 to
        // 1 range, so nothing is clipped on the way.
        var samples = Enumerable.Range(0, 2205).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();
        var clip = new AudioClip("tone", 22050, 1, samples);
        var back = AudioClip.FromWav("tone", clip.ToWav());
        Assert.Equal(clip.SampleRate, back.SampleRate);
        Assert.Equal(clip.Length, back.Length, 5);
        // Zip stops at the shorter sequence, so the length check above is what catches lost
        // samples. The tolerance leaves room for 16-bit rounding, a step of about 0.00003, but not
        // for 8-bit.
        Assert.All(samples.Zip(back.Samples), p => Assert.InRange(p.First - p.Second, -1e-4f, 1e-4f));
        // Twelve bytes are as long as a RIFF header, so it is the content that gets refused here
        // and not the size.
        Assert.Throws<FormatException>(() => AudioClip.FromWav("bad", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }));
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(60, 100)]   // a short result is padded with silence
    [InlineData(140, 100)]  // a long one is cut to the promised length
    public void A_clip_made_on_demand_has_its_length_at_once_and_its_promised_samples_when_made(int made, int promised)
    {
        int calls = 0;
        // The generator returns 0.5 and never zero, so counting 0.5 separates made samples from
        // padding: 60 made of 100 promised gives 60, and 140 made gives 100.
        var clip = new AudioClip("tune", 100, 1, promised, () => { calls++; return Enumerable.Repeat(0.5f, made).ToArray(); });

        Assert.Equal(1f * promised / 100, clip.Length);
        Assert.False(clip.SamplesReady);
        Assert.Equal(0, calls);
        var s = clip.Samples;
        Assert.True(clip.SamplesReady);
        Assert.Equal(promised, s.Length);
        Assert.Equal(Math.Min(made, promised), s.Count(v => v == 0.5f));
        Assert.Same(s, clip.Samples);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_clip_made_on_a_worker_is_made_once_and_a_failure_shows_when_the_samples_are_asked_for()
    {
        int calls = 0;
        // The gate holds the worker back so that SamplesPending can be seen as true; without it
        // the worker might finish first.
        var gate = new ManualResetEventSlim();
        var clip = new AudioClip("tune", 100, 1, 50, () => { gate.Wait(); Interlocked.Increment(ref calls); return new float[50]; });
        clip.MakeSamplesInBackground();
        clip.MakeSamplesInBackground();
        Assert.True(clip.SamplesPending);
        // Has to come before Samples is read, since that read waits for the worker and the worker
        // waits for the gate.
        gate.Set();
        Assert.Equal(50, clip.Samples.Length); // waits for the worker instead of making them again
        Assert.False(clip.SamplesPending);
        Assert.Equal(1, calls);

        var broken = new AudioClip("broken", 100, 1, 50, () => throw new InvalidOperationException("no tune"));
        broken.MakeSamplesInBackground();
        // A failure on the worker also ends the pending state, but leaves the samples not ready;
        // the exception comes out when Samples is read.
        SpinWait.SpinUntil(() => !broken.SamplesPending, TimeSpan.FromSeconds(30));
        Assert.False(broken.SamplesPending);
        Assert.False(broken.SamplesReady);
        Assert.Equal(0.5f, broken.Length);
        Assert.Contains("no tune", Assert.Throws<InvalidOperationException>(() => broken.Samples).Message);
    }

    [Fact]
    public void A_source_plays_a_clip_not_made_yet_for_its_promised_length_and_a_silent_game_never_makes_it()
    {
        var (h, src) = Game();
        bool made = false;
        // Fifty samples at 100 per second promise 0.5 s, again 150 frames, and playback is timed
        // from that promise without calling the generator.
        src.Clip = new AudioClip("tune", 100, 1, 50, () => { made = true; return new float[50]; });
        src.Play();
        h.RunFrames(148);
        Assert.True(src.IsPlaying);
        h.RunFrames(4);
        Assert.False(src.IsPlaying);
        Assert.False(made);
    }
}

public class WavDamageTests
{
    /// <summary>
    /// The sizes sit at and just below the borders of a plain WAV header: 12 bytes of RIFF header,
    /// format chunk from 12 to 36, data chunk header up to 44, then samples.
    /// </summary>
    public static TheoryData<int> Cuts()
    {
        var d = new TheoryData<int>();
        foreach (var n in new[] { 0, 3, 11, 12, 19, 20, 27, 35, 36, 43, 44, 45, 100 }) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_truncated_wav_is_a_format_error_or_a_shorter_sound_never_another_fault(int length)
    {
        var good = AudioClip.Silence("beep", 0.01f).ToWav();
        var cut = good.Take(length).ToArray();
        try
        {
            var clip = AudioClip.FromWav("beep", cut);
            // The limit lies slightly above the full 0.01 s to allow for rounding. A
            // FormatException is accepted as well, and any other exception escapes the catch and
            // fails the test.
            Assert.True(clip.Length <= 0.0101f);
        }
        catch (FormatException) { }
    }

    [Theory]
    [InlineData(34, 0)]    // bits per sample 0
    [InlineData(34, 12)]   // bits per sample 12
    [InlineData(22, 0)]    // no channels
    [InlineData(24, 0)]    // sample rate 0
    [InlineData(20, 7)]    // an unknown encoding
    public void A_wav_with_a_damaged_header_is_a_format_error(int offset, byte value)
    {
        var data = AudioClip.Silence("beep", 0.01f).ToWav();
        data[offset] = value;
        // The sample rate is stored low byte first, so clearing one byte would leave a rate such
        // as 22016 from 22050; the second must go too for the rate to be 0.
        if (offset == 24) data[25] = 0;
        Assert.Throws<FormatException>(() => AudioClip.FromWav("beep", data));
    }
}

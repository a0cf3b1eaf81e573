using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Registers the game's sounds: effects ("Sounds/..."), music loops ("Music/...") and the referee's
/// announcer calls ("Voices/..."). Everything is made on first load and then cached by the content
/// registry, so a scene pays only for the sounds it uses. An effect's or a loop's length is known at
/// once; its samples are made only when a sound device plays it or something asks for them, so a
/// silent game never spends the time or the memory on them.
/// </summary>
public static class SoundBank
{
    /// <summary>The countries whose competitions have their own music (and scenery).</summary>
    public static readonly IReadOnlyList<string> Countries = Array.AsReadOnly(new[]
        { "Greece", "Denmark", "England", "Canada", "Australia", "New Zealand", "Japan", "China", "Africa", "Brazil" });

    /// <summary>The music tracks besides the countries'.</summary>
    public static readonly IReadOnlyList<string> Themes = Array.AsReadOnly(new[] { "Menu", "Dojo", "Drill" });

    /// <summary>Effect names under "Sounds/".</summary>
    public static readonly IReadOnlyList<string> Effects = Array.AsReadOnly(new[]
    {
        "Punch", "Kick", "Whoosh", "WhooshHeavy", "Fall", "Ouch", "Kiai1", "Kiai2", "Kiai3", "Block",
        "SomersaultForward", "SomersaultBack", "Click", "Coin", "Fanfare", "Fail", "Bounce", "Pickup",
        "Shuriken", "DialogOpen", "DialogClose", "Gong", "Tick",
    });

    /// <summary>Announcer calls under "Voices/", shipped as WAV files in Content/Audio/Voices.</summary>
    public static readonly IReadOnlyList<string> Voices = Array.AsReadOnly(new[] { "Begin", "Begin2", "Win", "Lose", "TimeWarning" });

    public static void Register(GameContext game)
    {
        foreach (var name in Effects)
        {
            var n = name;
            game.Content.Register("Sounds/" + n, () => new AudioClip("Sounds/" + n, Synth.Rate, 1, Synth.Samples(EffectSeconds(n)), () => MakeEffect(n)));
        }
        foreach (var name in Countries) RegisterMusic(game, name);
        foreach (var name in Themes) RegisterMusic(game, name);
        foreach (var name in Voices)
        {
            var n = name;
            game.Content.Register("Voices/" + n, () => LoadVoice(game, n));
        }
    }

    static void RegisterMusic(GameContext game, string name) =>
        game.Content.Register("Music/" + name, () => MakeMusic(name));

    /// <summary>
    /// The music loop of a country or theme (deterministic: same name, same samples). Its length is
    /// known at once; the samples are made when a sound device first plays it (on a worker) or when
    /// something asks for them, so a silent game never spends the time or the memory.
    /// </summary>
    public static AudioClip MakeMusic(string name)
    {
        var style = MusicStyle.For(name);
        return new AudioClip("Music/" + name, Synth.Rate, 1, MusicGenerator.FrameCount(style), () => MusicGenerator.Render(style));
    }

    /// <summary>
    /// Starts making every sound effect's samples on worker threads, for a game that can be heard:
    /// by the time the first scene plays them they are ready, made exactly as a plain load makes them.
    /// </summary>
    public static void MakeAhead(GameContext game)
    {
        var paths = new string[Effects.Count];
        for (int i = 0; i < paths.Length; i++) paths[i] = "Sounds/" + Effects[i];
        game.Content.MakeAhead(paths, made => _ = (made as AudioClip)?.Samples);
    }

    /// <summary>The length of each effect's recipe, in seconds (its samples are this many seconds of <see cref="Synth.Rate"/>).</summary>
    internal static float EffectSeconds(string name) => name switch
    {
        "Punch" => 0.28f,
        "Kick" => 0.36f,
        "Whoosh" => 0.26f,
        "WhooshHeavy" => 0.42f,
        "Fall" => 0.7f,
        "Ouch" => 0.45f,
        "Kiai1" or "Kiai2" or "Kiai3" => 0.7f,
        "Block" => 0.22f,
        "SomersaultForward" or "SomersaultBack" => 0.85f,
        "Click" => 0.06f,
        "Coin" => 0.55f,
        "Fanfare" => 2.2f,
        "Fail" => 1.5f,
        "Bounce" => 0.22f,
        "Pickup" => 0.5f,
        "Shuriken" => 0.55f,
        "DialogOpen" or "DialogClose" => 0.25f,
        "Gong" => 3.2f,
        "Tick" => 0.08f,
        _ => throw new ArgumentException($"no sound effect named \"{name}\"", nameof(name)),
    };

    internal static float[] MakeEffect(string name) => name switch
    {
        "Punch" => SoundEffects.Punch(),
        "Kick" => SoundEffects.Kick(),
        "Whoosh" => SoundEffects.Whoosh(),
        "WhooshHeavy" => SoundEffects.WhooshHeavy(),
        "Fall" => SoundEffects.Fall(),
        "Ouch" => SoundEffects.Ouch(),
        "Kiai1" => SoundEffects.Kiai(1),
        "Kiai2" => SoundEffects.Kiai(2),
        "Kiai3" => SoundEffects.Kiai(3),
        "Block" => SoundEffects.Block(),
        "SomersaultForward" => SoundEffects.SomersaultForward(),
        "SomersaultBack" => SoundEffects.SomersaultBack(),
        "Click" => SoundEffects.Click(),
        "Coin" => SoundEffects.Coin(),
        "Fanfare" => SoundEffects.Fanfare(),
        "Fail" => SoundEffects.Fail(),
        "Bounce" => SoundEffects.Bounce(),
        "Pickup" => SoundEffects.Pickup(),
        "Shuriken" => SoundEffects.Shuriken(),
        "DialogOpen" => SoundEffects.DialogOpen(),
        "DialogClose" => SoundEffects.DialogClose(),
        "Gong" => SoundEffects.Gong(),
        "Tick" => SoundEffects.Tick(),
        _ => throw new ArgumentException($"no sound effect named \"{name}\"", nameof(name)),
    };

    /// <summary>
    /// The announcer's recorded call from Content/Audio/Voices. A missing or damaged file is reported
    /// once and replaced by a synthesised shout, so the bout still has its calls.
    /// </summary>
    internal static AudioClip LoadVoice(GameContext game, string name)
    {
        var root = game.Content.Root;
        var file = root == null ? null : Path.Combine(root, "Audio", "Voices", name + ".wav");
        if (file != null && File.Exists(file))
        {
            try
            {
                var clip = AudioClip.FromWav("Voices/" + name, File.ReadAllBytes(file));
                if (clip.FrameCount > 0) return clip;
                game.Log.Warning($"Voice file \"{file}\" holds no sound; a synthesised call is used.");
            }
            catch (Exception e)
            {
                game.Log.Warning($"Voice file \"{file}\" could not be read ({e.Message}); a synthesised call is used.");
            }
        }
        else game.Log.Warning($"Voice file for \"Voices/{name}\" is missing; a synthesised call is used.");
        return new AudioClip("Voices/" + name, Synth.Rate, 1, SynthVoice(name));
    }

    /// <summary>A shouted stand-in for an announcer call: its syllables as formant vowels.</summary>
    internal static float[] SynthVoice(string name)
    {
        // (vowel from, vowel to, seconds) per syllable: a 0, e 1, i 2, o 3, u 4
        (int, int, float)[] syl = name switch
        {
            "Begin" => new[] { (0, 0, 0.16f), (2, 2, 0.14f), (1, 1, 0.3f) },                       // ha-ji-me
            "Begin2" => new[] { (3, 3, 0.2f), (4, 4, 0.16f), (0, 0, 0.16f), (2, 2, 0.14f), (1, 1, 0.3f) },
            "Win" => new[] { (2, 2, 0.14f), (3, 3, 0.35f) },                                         // ip-pon
            "Lose" => new[] { (0, 0, 0.18f), (1, 1, 0.35f) },                                        // ma-ke
            _ => new[] { (0, 0, 0.15f), (3, 3, 0.15f), (2, 2, 0.12f), (0, 0, 0.12f), (0, 0, 0.12f), (4, 4, 0.25f) },
        };
        float total = 0.1f;
        foreach (var s in syl) total += s.Item3 + 0.03f;
        var buf = new float[Synth.Samples(total)];
        int pos = 0;
        for (int i = 0; i < syl.Length; i++)
        {
            var (a, b, sec) = syl[i];
            float p = 150 - 8 * i;
            SoundEffects.Voice(buf, pos, sec, p, p + 15, p - 10, a, b, 0.5f, 0.3f, 200u + (uint)i);
            pos += Synth.Samples(sec + 0.03f);
        }
        return SoundEffects.Finish(buf, 0.85f);
    }
}

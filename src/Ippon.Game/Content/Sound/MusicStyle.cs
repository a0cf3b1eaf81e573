/*
 * Picks the data for one music loop by track name; no sound is made here. SoundBank.MakeMusic
 * calls For, takes the clip's length from the returned style at once, and hands the same object to
 * the renderer later, so a style must not change after For returns. Each call builds a new
 * MusicStyle: the field defaults are set first, then the chosen case overwrites what it lists, and
 * an omitted field keeps its default. The DrumVoice presets are shared between tracks, while
 * pattern and loudness belong to each track's DrumPart. An unlisted name, null included, gets the
 * "Menu" parameters instead of an error.
 */
namespace Ippon.Game;

/// <summary>The melody instrument of a track.</summary>
internal enum LeadVoice { None, Shakuhachi, Erhu, Whistle, PanFlute, Bouzouki, Fiddle }

/// <summary>The plucked accompaniment of a track.</summary>
internal enum PluckVoice { None, Koto, Bouzouki, Kalimba, Guitar, Harp }

/// <summary>A drum sound of a kit: pitch sweep, decays and a filtered noise part.</summary>
internal readonly record struct DrumVoice(float F0, float F1, float PitchDecay, float Decay, float ToneGain,
    float NoiseGain, float NoiseDecay, float NoiseHz, float NoiseQ, float Ratio2, float Gain2, float Length);

/// <summary>A drum of a track with its one-bar pattern of 16 steps ('X' accent, 'x' soft, '.' rest).</summary>
internal readonly record struct DrumPart(DrumVoice Voice, string Pattern, float Gain);

/// <summary>
/// The parameters of one music track: tempo, scale, harmony, instruments and patterns. The
/// generator turns them into a seamless loop; the seed (from the track's name) picks the melody.
/// </summary>
internal sealed class MusicStyle
{
    /// <summary>
    /// Copied from the argument of For even in the fallback case, so an unlisted track keeps its
    /// own name while playing with the "Menu" parameters.
    /// </summary>
    public string Name;
    /// <summary>
    /// Sets the length of a step and so of the whole loop. With four sixteenths to a beat, 96 gives
    /// 60 / 96 / 4 = 0.156 s per step and 2.5 s per bar of 16 steps.
    /// </summary>
    public int Bpm = 96;
    public int Root = 62;                // midi note of the scale's root (melody octave)
    /// <summary>
    /// Semitones above Root, rising from 0 and staying below 12 in each style. Chords holds indexes
    /// into this array, not semitones: with Root 62, degree 3 is the entry 7, which is midi note
    /// 69.
    /// </summary>
    public int[] Scale = { 0, 2, 4, 7, 9 };
    /// <summary>
    /// Each style keeps its degrees below Scale.Length, so shortening a scale means checking this
    /// list too: Canada's degree 6 exists only because its scale has seven notes. The same degree
    /// is another interval in another scale; degree 3 is 7 semitones here but 5 in Denmark's.
    /// </summary>
    public int[] Chords = { 0, 3, 4, 0 }; // scale degree per bar, repeating
    public LeadVoice Lead = LeadVoice.Shakuhachi;
    public float LeadGain = 0.5f;
    /// <summary>
    /// A probability from 0 to 1; the styles run from 0.45 (Australia, sparse) to 0.9 (England and
    /// Canada, nearly filled).
    /// </summary>
    public float Density = 0.75f;        // chance that a melody slot holds a note
    /// <summary>
    /// A list, not a set: a value may stand more than once, and with an even draw the doubled 4
    /// would come up two times in five. A full bar is 16, so Dojo's 12 is three quarters of a bar.
    /// </summary>
    public int[] Lengths = { 2, 4, 4, 6, 8 }; // melody note lengths in steps (sixteenths)
    public PluckVoice Pluck = PluckVoice.Koto;
    public float PluckGain = 0.35f;
    /// <summary>
    /// One bar of 16 characters like the drum patterns, but a note is a digit (0 to 3 in the styles
    /// here) instead of 'X' or 'x', and '.' is again a rest. Australia sets Pluck to None and
    /// leaves this default in place.
    /// </summary>
    public string PluckPattern = "0...2...1...2...";
    /// <summary>
    /// Australia drops the bass by setting this to 0, not by clearing BassPattern, which keeps its
    /// default there.
    /// </summary>
    public float BassGain = 0.3f;
    /// <summary>
    /// Same 16-step layout as PluckPattern; the styles use only the digits 0 and 2.
    /// </summary>
    public string BassPattern = "0.......0.......";
    /// <summary>
    /// True only for Australia, which also has no pluck, no bass gain and a single chord degree, so
    /// the harmony stays on the root under the drone.
    /// </summary>
    public bool Didgeridoo;
    public float DroneGain = 0.35f;
    /// <summary>
    /// Empty rather than null by default, so a style without drums can be looped over with no null
    /// check. One voice may appear in several parts, as Surdo does in Brazil.
    /// </summary>
    public DrumPart[] Drums = Array.Empty<DrumPart>();
    /// <summary>
    /// Zero means straight time; only Africa and Brazil set it. Africa's 0.15 at 110 bpm is 0.15 of
    /// a 0.136 s step, a delay of about 20 ms.
    /// </summary>
    public float Swing;                  // 0..0.5 of a step, delays the off-beat sixteenths
    public float Echo = 0.25f;

    // ---- drum sounds ------------------------------------------------------------------------------
    public static readonly DrumVoice TaikoDon = new(95, 52, 0.06f, 0.32f, 1f, 0.5f, 0.03f, 600, 0.7f, 1.6f, 0.2f, 0.9f);
    public static readonly DrumVoice TaikoKa = new(900, 700, 0.01f, 0.03f, 0.5f, 0.6f, 0.012f, 3000, 2f, 2.7f, 0.3f, 0.12f);
    public static readonly DrumVoice SmallTaiko = new(210, 150, 0.03f, 0.12f, 0.9f, 0.4f, 0.02f, 1500, 1f, 1.5f, 0.25f, 0.4f);
    /// <summary>
    /// Brazil uses this twice: as it is on steps 0 and 8, and as a copy with F0 = 90 and F1 = 68 on
    /// steps 4 and 12. The "with" copy takes the other values from here, so changing the decay
    /// alters both drums, but changing F0 or F1 alters only the lower one.
    /// </summary>
    public static readonly DrumVoice Surdo = new(75, 55, 0.05f, 0.4f, 1f, 0.3f, 0.02f, 500, 0.7f, 1.5f, 0.1f, 0.9f);
    public static readonly DrumVoice Caixa = new(230, 190, 0.01f, 0.05f, 0.35f, 0.9f, 0.07f, 4500, 0.8f, 1.7f, 0.2f, 0.25f);
    /// <summary>
    /// Noise alone: ToneGain, Gain2 and both pitches are 0, so the pitch and tone decay values
    /// carry no weight.
    /// </summary>
    public static readonly DrumVoice Shaker = new(0, 0, 1, 0.01f, 0, 0.7f, 0.035f, 7000, 1.2f, 0, 0, 0.12f);
    /// <summary>
    /// The opposite of Shaker: NoiseGain is 0, leaving only tone. F0 equals F1, so the pitch stays
    /// at 880 whatever PitchDecay says.
    /// </summary>
    public static readonly DrumVoice Agogo = new(880, 880, 1, 0.14f, 0.7f, 0, 0.01f, 1000, 1, 1.51f, 0.5f, 0.4f);
    /// <summary>
    /// The three djembe strokes move from tone to noise: tone against noise gain is 1 to 0.3 here,
    /// 0.8 to 0.4 for the tone and 0.5 to 1 for the slap, while NoiseHz climbs from 700 to 3200.
    /// Africa's patterns for them never share a step (bass 0, 6, 10; tone 2, 4, 8, 12, 14; slap 1,
    /// 7, 9, 15), so keep that in mind when editing one.
    /// </summary>
    public static readonly DrumVoice DjembeBass = new(85, 62, 0.04f, 0.2f, 1f, 0.3f, 0.02f, 700, 0.7f, 1.6f, 0.2f, 0.6f);
    public static readonly DrumVoice DjembeTone = new(240, 215, 0.02f, 0.12f, 0.8f, 0.4f, 0.02f, 1800, 1f, 1.55f, 0.35f, 0.35f);
    public static readonly DrumVoice DjembeSlap = new(380, 330, 0.01f, 0.05f, 0.5f, 1f, 0.04f, 3200, 1.2f, 1.7f, 0.3f, 0.2f);
    public static readonly DrumVoice Snare = new(200, 180, 0.01f, 0.06f, 0.35f, 1f, 0.09f, 3800, 0.7f, 1.6f, 0.2f, 0.3f);
    public static readonly DrumVoice BassDrum = new(70, 48, 0.04f, 0.25f, 1f, 0.3f, 0.015f, 900, 0.7f, 1.5f, 0.1f, 0.6f);
    public static readonly DrumVoice FrameDum = new(110, 85, 0.04f, 0.22f, 1f, 0.3f, 0.02f, 800, 0.8f, 1.5f, 0.2f, 0.5f);
    public static readonly DrumVoice FrameTek = new(600, 520, 0.01f, 0.03f, 0.4f, 0.8f, 0.03f, 5000, 1f, 1.8f, 0.3f, 0.15f);
    public static readonly DrumVoice WoodBlock = new(1200, 1150, 0.01f, 0.035f, 0.9f, 0.15f, 0.005f, 3000, 1.5f, 2.8f, 0.25f, 0.12f);
    public static readonly DrumVoice ClapSticks = new(1900, 1800, 0.01f, 0.025f, 0.8f, 0.3f, 0.006f, 4000, 1.5f, 2.3f, 0.3f, 0.1f);
    public static readonly DrumVoice LogDrum = new(320, 290, 0.02f, 0.09f, 0.9f, 0.2f, 0.01f, 1200, 1f, 1.58f, 0.4f, 0.3f);
    public static readonly DrumVoice Stomp = new(90, 55, 0.03f, 0.12f, 1f, 0.6f, 0.03f, 500, 0.7f, 1.4f, 0.1f, 0.35f);
    /// <summary>
    /// The longest Length of the presets. China strikes it once per bar, on step 0.
    /// </summary>
    public static readonly DrumVoice SmallGong = new(520, 515, 1, 0.5f, 0.5f, 0.1f, 0.02f, 2500, 1, 1.47f, 0.5f, 1.2f);

    /// <summary>
    /// Shorthand that keeps the drum tables in For readable. The pattern is not checked here, so
    /// keep it at 16 characters by hand. The gain sets the drum's level for one track without
    /// touching the shared voice: TaikoDon plays at 0.8 in Japan and 0.35 in Australia.
    /// </summary>
    static DrumPart D(DrumVoice v, string p, float g) => new(v, p, g);

    /// <summary>The parameter set of a track by name: a country, or "Menu", "Dojo", "Drill".</summary>
    public static MusicStyle For(string name) => name switch
    {
        "Greece" => new MusicStyle
        {
            Name = name, Bpm = 118, Root = 62, Scale = new[] { 0, 1, 4, 5, 7, 8, 10 }, Chords = new[] { 0, 0, 3, 4 },
            Lead = LeadVoice.Bouzouki, LeadGain = 0.45f, Density = 0.85f, Lengths = new[] { 1, 2, 2, 4 },
            Pluck = PluckVoice.Guitar, PluckGain = 0.3f, PluckPattern = "0.2.0.2.0.2.0.2.",
            BassPattern = "0...2...0...2...",
            Drums = new[] { D(FrameDum, "X.....x.X.......", 0.7f), D(FrameTek, "..x.x...x.x.x.x.", 0.4f) }, Echo = 0.2f,
        },
        "Denmark" => new MusicStyle
        {
            Name = name, Bpm = 108, Root = 67, Scale = new[] { 0, 2, 4, 5, 7, 9, 11 }, Chords = new[] { 0, 3, 4, 0, 5, 3, 4, 0 },
            Lead = LeadVoice.Whistle, LeadGain = 0.42f, Density = 0.85f, Lengths = new[] { 2, 2, 4, 4, 6 },
            Pluck = PluckVoice.Harp, PluckGain = 0.3f, PluckPattern = "0...2.1.3...2.1.",
            BassPattern = "0.......2.......",
            Drums = new[] { D(FrameDum, "X.......x.......", 0.6f), D(FrameTek, "....x.......x.x.", 0.35f) }, Echo = 0.25f,
        },
        "England" => new MusicStyle
        {
            Name = name, Bpm = 112, Root = 72, Scale = new[] { 0, 2, 4, 5, 7, 9, 11 }, Chords = new[] { 0, 4, 0, 4, 3, 0, 4, 0 },
            Lead = LeadVoice.Whistle, LeadGain = 0.4f, Density = 0.9f, Lengths = new[] { 2, 2, 2, 4, 4 },
            Pluck = PluckVoice.Harp, PluckGain = 0.22f, PluckPattern = "0...1...2...1...",
            BassPattern = "0...2...0...2...",
            Drums = new[] { D(Snare, "x.xxX.x.x.xxX.x.", 0.45f), D(BassDrum, "X.......X.......", 0.7f) }, Echo = 0.15f,
        },
        "Canada" => new MusicStyle
        {
            Name = name, Bpm = 116, Root = 64, Scale = new[] { 0, 2, 4, 5, 7, 9, 10 }, Chords = new[] { 0, 6, 3, 0 },
            Lead = LeadVoice.Fiddle, LeadGain = 0.42f, Density = 0.9f, Lengths = new[] { 1, 2, 2, 2, 4 },
            Pluck = PluckVoice.Guitar, PluckGain = 0.3f, PluckPattern = "0.2.1.2.0.2.1.2.",
            BassPattern = "0.......2.......",
            Drums = new[] { D(Stomp, "X...X...X...X...", 0.6f), D(Shaker, "x.x.x.x.x.x.x.x.", 0.25f) }, Echo = 0.2f,
        },
        "Australia" => new MusicStyle
        {
            Name = name, Bpm = 100, Root = 64, Scale = new[] { 0, 3, 5, 7, 10 }, Chords = new[] { 0 },
            Lead = LeadVoice.PanFlute, LeadGain = 0.32f, Density = 0.45f, Lengths = new[] { 4, 6, 8 },
            Pluck = PluckVoice.None, BassGain = 0, Didgeridoo = true, DroneGain = 0.5f,
            Drums = new[] { D(ClapSticks, "x.x.x.x.x.x.xxx.", 0.45f), D(TaikoDon, "X.........X.....", 0.35f) }, Echo = 0.3f,
        },
        "New Zealand" => new MusicStyle
        {
            Name = name, Bpm = 92, Root = 64, Scale = new[] { 0, 2, 4, 7, 9 }, Chords = new[] { 0, 3, 4, 0 },
            Lead = LeadVoice.PanFlute, LeadGain = 0.42f, Density = 0.7f, Lengths = new[] { 2, 4, 4, 6, 8 },
            Pluck = PluckVoice.Guitar, PluckGain = 0.32f, PluckPattern = "0..2..1.0..2..1.",
            BassPattern = "0.......0.......",
            Drums = new[] { D(LogDrum, "X..x..X.X..x..x.", 0.5f), D(Shaker, "..x...x...x...x.", 0.2f) }, Echo = 0.3f,
        },
        "Japan" => new MusicStyle
        {
            Name = name, Bpm = 84, Root = 62, Scale = new[] { 0, 1, 5, 7, 8 }, Chords = new[] { 0, 0, 3, 4 },
            Lead = LeadVoice.Shakuhachi, LeadGain = 0.5f, Density = 0.7f, Lengths = new[] { 2, 4, 6, 8 },
            Pluck = PluckVoice.Koto, PluckGain = 0.35f, PluckPattern = "0...2..13...2...",
            BassPattern = "0...............",
            Drums = new[] { D(TaikoDon, "X.......x.x.X...", 0.8f), D(TaikoKa, "....x.......x.xx", 0.35f) }, Echo = 0.3f,
        },
        "China" => new MusicStyle
        {
            Name = name, Bpm = 96, Root = 67, Scale = new[] { 0, 2, 4, 7, 9 }, Chords = new[] { 0, 4, 3, 0 },
            Lead = LeadVoice.Erhu, LeadGain = 0.4f, Density = 0.8f, Lengths = new[] { 2, 4, 4, 6, 8 },
            Pluck = PluckVoice.Bouzouki, PluckGain = 0.22f, PluckPattern = "0.0.2.2.1.1.2.2.",
            BassPattern = "0.......0.......",
            Drums = new[] { D(SmallTaiko, "X...x...X...x.x.", 0.5f), D(WoodBlock, "..x...x...x...xx", 0.3f), D(SmallGong, "X...............", 0.2f) }, Echo = 0.25f,
        },
        "Africa" => new MusicStyle
        {
            Name = name, Bpm = 110, Root = 62, Scale = new[] { 0, 3, 5, 7, 10 }, Chords = new[] { 0, 3, 0, 4 },
            Lead = LeadVoice.PanFlute, LeadGain = 0.3f, Density = 0.5f, Lengths = new[] { 2, 4, 6 },
            Pluck = PluckVoice.Kalimba, PluckGain = 0.4f, PluckPattern = "0.2.3.2.1.2.0.2.",
            BassPattern = "0.....0...2.....",
            Drums = new[] { D(DjembeBass, "X.....X...X.....", 0.7f), D(DjembeTone, "..x.x...x...x.x.", 0.5f), D(DjembeSlap, ".x.....x.x.....x", 0.4f), D(Shaker, "x.xxx.xxx.xxx.xx", 0.2f) },
            Swing = 0.15f, Echo = 0.2f,
        },
        "Brazil" => new MusicStyle
        {
            Name = name, Bpm = 104, Root = 67, Scale = new[] { 0, 2, 4, 5, 7, 9, 10 }, Chords = new[] { 0, 0, 3, 4 },
            Lead = LeadVoice.Whistle, LeadGain = 0.34f, Density = 0.75f, Lengths = new[] { 1, 2, 2, 3, 4 },
            Pluck = PluckVoice.Guitar, PluckGain = 0.3f, PluckPattern = "0..2..1.2..0..2.",
            BassPattern = "0.....2.0.....2.",
            Drums = new[]
            {
                D(Surdo, "X.......x.......", 0.7f), D(Surdo with { F0 = 90, F1 = 68 }, "....X.......X...", 0.5f),
                D(Caixa, "x.xx.x.xx.x.x.xx", 0.35f), D(Shaker, "xxxxxxxxxxxxxxxx", 0.18f), D(Agogo, "X..x..X...x.x...", 0.22f),
            },
            Swing = 0.1f, Echo = 0.15f,
        },
        "Dojo" => new MusicStyle
        {
            Name = name, Bpm = 66, Root = 62, Scale = new[] { 0, 1, 5, 7, 8 }, Chords = new[] { 0, 3, 0, 4 },
            Lead = LeadVoice.Shakuhachi, LeadGain = 0.5f, Density = 0.55f, Lengths = new[] { 4, 6, 8, 12 },
            Pluck = PluckVoice.Koto, PluckGain = 0.3f, PluckPattern = "0.......2...1...",
            BassPattern = "0...............",
            Drums = new[] { D(TaikoDon, "X...............", 0.5f), D(WoodBlock, "........x.......", 0.12f) }, Echo = 0.35f,
        },
        "Drill" => new MusicStyle
        {
            Name = name, Bpm = 132, Root = 62, Scale = new[] { 0, 3, 5, 7, 10 }, Chords = new[] { 0, 0, 3, 4 },
            Lead = LeadVoice.Shakuhachi, LeadGain = 0.4f, Density = 0.8f, Lengths = new[] { 2, 2, 4, 4 },
            Pluck = PluckVoice.Koto, PluckGain = 0.3f, PluckPattern = "0.2.3.2.0.2.3.2.",
            BassPattern = "0...0...0...0...",
            Drums = new[] { D(TaikoDon, "X..xX...X..xX.x.", 0.75f), D(TaikoKa, "..x...x...x...xx", 0.35f), D(SmallTaiko, "....X.......X...", 0.4f) }, Echo = 0.15f,
        },
        // "Menu" and anything else: the calm theme of the game.
        _ => new MusicStyle
        {
            Name = name, Bpm = 76, Root = 62, Scale = new[] { 0, 2, 5, 7, 9 }, Chords = new[] { 0, 3, 4, 0 },
            Lead = LeadVoice.Shakuhachi, LeadGain = 0.48f, Density = 0.7f, Lengths = new[] { 2, 4, 6, 8 },
            Pluck = PluckVoice.Koto, PluckGain = 0.34f, PluckPattern = "0.2.1.3.0.2.1.2.",
            BassPattern = "0.......2.......",
            Drums = new[] { D(TaikoDon, "X.......X..x....", 0.55f), D(TaikoKa, "....x.......x...", 0.25f) }, Echo = 0.3f,
        },
    };
}

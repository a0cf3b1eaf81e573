/*
 * Loads pictures, sound effects and announcer voices by path from a configured headless game and
 * checks what comes back: size and pivot for pictures, loudness and sample range for sounds. The
 * lists in Pictures and Sounds feed one theory each, and every case builds a game of its own, so
 * the cases share no game state. A new path is covered here only once it is added to one of those
 * lists.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Art;

/// <summary>Every resource path the scenes load resolves, in strict mode, to real generated content of the right kind.</summary>
public class ContentPathTests
{
    /// <summary>
    /// Strict is switched on after Configure and before the game is handed out, so it holds for
    /// each load a test makes.
    /// </summary>
    static GameContext StrictGame()
    {
        var h = new HeadlessGame(1);
        IpponGame.Configure(h.Game);
        h.Game.Content.Strict = true;
        return h.Game;
    }

    /// <summary>
    /// Each row is path, width, height and vertical pivot, with the horizontal pivot fixed at 0.5
    /// by the theory.
    /// </summary>
    public static TheoryData<string, float, float, float> Pictures()
    {
        var d = new TheoryData<string, float, float, float>();
        foreach (var c in new[] { "Greece", "Denmark", "England", "Canada", "Australia", "New Zealand", "Japan", "China", "Africa", "Brazil" })
            d.Add("Scenery/" + c, 17.8f, 10f, 0.5f);
        foreach (var b in new[] { "Backgrounds/Stage1", "Backgrounds/Stage2", "Backgrounds/Stage3", "Backgrounds/DojoHall", "Backgrounds/Menu" })
            d.Add(b, 17.8f, 10f, 0.5f);
        d.Add("Map/World", 19.2f, 10.8f, 0.5f);
        // Width 0 means "not checked": the theory compares widths only above zero, so the poses
        // may differ in width but must share the height 2.2 and the pivot at Y 0.
        foreach (var u in new[] { "Umpire/Idle", "Umpire/White", "Umpire/Red" }) d.Add(u, 0, 2.2f, 0f);
        foreach (var i in new[] { "Icons/Gold", "Icons/Points", "Icons/Star", "Icons/Lock" }) d.Add(i, 1f, 1f, 0.5f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Picture_paths_give_painted_sprites_of_the_agreed_size(string path, float width, float height, float pivotY)
    {
        var s = StrictGame().Content.Load<Sprite>(path);
        Assert.False(s.IsPlaceholder);
        Assert.NotNull(s.Painter);
        // The 3 is a number of decimals, so 17.8 and 17.8001 count as equal.
        if (width > 0) Assert.Equal(width, s.Size.X, 3);
        Assert.Equal(height, s.Size.Y, 3);
        Assert.Equal(new Vector2(0.5f, pivotY), s.Pivot);
    }

    public static TheoryData<string> Sounds()
    {
        var d = new TheoryData<string>();
        foreach (var e in new[]
        {
            "Punch", "Kick", "Whoosh", "WhooshHeavy", "Fall", "Ouch", "Kiai1", "Kiai2", "Kiai3", "Block", "SomersaultForward",
            "SomersaultBack", "Click", "Coin", "Fanfare", "Fail", "Bounce", "Pickup", "Shuriken", "DialogOpen", "DialogClose", "Gong", "Tick",
        }) d.Add("Sounds/" + e);
        foreach (var v in new[] { "Begin", "Begin2", "Win", "Lose", "TimeWarning" }) d.Add("Voices/" + v);
        return d;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_paths_give_audible_clips_within_full_scale(string path)
    {
        var game = StrictGame();
        var clip = game.Content.Load<AudioClip>(path);
        // An effect's length is known before its samples are made: it is the length its recipe makes.
        if (path.StartsWith("Sounds/", StringComparison.Ordinal))
            Assert.Equal(SoundBank.MakeEffect(path["Sounds/".Length..]).Length, clip.FrameCount);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.04f, 4f);
        float peak = 0;
        double energy = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, $"{path}: sample {s} outside [-1, 1]");
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.True(peak > 0.3f, $"{path}: peak {peak} is too quiet");
        // Root mean square catches what the peak misses: one sample of 0.5 among 10,000 zeros
        // passes the peak check but gives only 0.005 here.
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.02, $"{path}: nearly silent");
        // clips start and end at rest, so playing one never clicks
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f, $"{path}: starts or ends off zero");
    }

    [Theory]
    [InlineData("Begin")]
    [InlineData("TimeWarning")]
    public void Announcer_calls_come_from_the_shipped_recordings(string name)
    {
        var h = new HeadlessGame(1);
        IpponGame.Configure(h.Game);
        h.Game.Content.Strict = true;
        var clip = h.Game.Content.Load<AudioClip>("Voices/" + name);
        Assert.Equal(22050, clip.SampleRate);
        // A voice file that is missing or unreadable is replaced by a synthesised call with a
        // warning, so an empty log shows the recording itself was used.
        Assert.Empty(h.Log.Warnings);
    }
}

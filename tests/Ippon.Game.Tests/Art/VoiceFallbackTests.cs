/*
 * Builds a temporary content folder holding either no Win.wav or a damaged one, points a headless
 * game at it and loads the voice. The clip must be audible and of a plausible length, and the log
 * must hold one warning that fits the damage.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Art;

/// <summary>A missing or damaged announcer recording is reported once and replaced by a synthesised call.</summary>
public class VoiceFallbackTests
{
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("not a wave file at all", "could not be read")]
    [InlineData("RIFF\0\0\0\0WAVEfmt ", "could not be read")]
    public void A_bad_voice_file_gives_a_warning_and_a_synthesised_call(string fileContent, string warning)
    {
        var root = Path.Combine(Path.GetTempPath(), "ippon-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Audio", "Voices"));
            // Null content writes nothing, which is the "is missing" case.
            if (fileContent != null) File.WriteAllText(Path.Combine(root, "Audio", "Voices", "Win.wav"), fileContent);
            var h = new HeadlessGame(1, root);
            IpponGame.Configure(h.Game);
            h.Game.Content.Strict = true;

            var clip = h.Game.Content.Load<AudioClip>("Voices/Win");
            // The second load is there for the warning count: it must not report the same file
            // again.
            h.Game.Content.Load<AudioClip>("Voices/Win");

            Assert.InRange(clip.Length, 0.3f, 3f);
            Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.3f);
            var w = Assert.Single(h.Log.Warnings);
            Assert.Contains(warning, w);
        }
        finally { Directory.Delete(root, true); }
    }
}

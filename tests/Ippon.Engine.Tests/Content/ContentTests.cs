/*
 * Tests how game content is found, made, kept and reported when it is missing or broken. Content
 * comes from registered generators or from files under a root folder, and a path already loaded
 * gives the same object again. When something fails, a normal game gets a placeholder and one
 * warning, while a strict one gets a ContentException. MakeAhead runs generators on a worker and a
 * later Load waits for the result, so some tests hold the worker with a gate. The JSON tests use a
 * source-generated context for the small Level class.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ippon.Engine.Tests;

// Read with the same rules as the game's data files.
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ContentTests.Level))]
internal sealed partial class LevelJson : JsonSerializerContext { }

public class ContentTests
{
    /// <summary>
    /// Holds fields and not properties, so the context needs IncludeFields; the lower-case names
    /// must match the JSON keys exactly.
    /// </summary>
    public sealed class Level { public string name; public int[] points; public float speed; }

    [Fact]
    public void Resources_come_from_generators_or_files_once_and_a_missing_one_warns_once_or_fails_when_strict()
    {
        var root = Kit.TempFolder();
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Data"));
            File.WriteAllText(Path.Combine(root, "Data", "levels.json"), "{\"name\": \"Greece\"}");
            File.WriteAllBytes(Path.Combine(root, "Data", "bell.wav"), AudioClip.Silence("bell", 0.25f).ToWav());
            var h = new HeadlessGame(contentRoot: root);
            int made = 0;
            h.Game.Content.Register("Sounds/Gong", () => { made++; return AudioClip.Silence("gong", 1); });

            // A leading slash and backslashes are evened out before the lookup, so both spellings
            // give one object and the generator runs once.
            Assert.Same(h.Game.Content.Load<AudioClip>("Sounds/Gong"), h.Game.Content.Load<AudioClip>("/Sounds\\Gong"));
            Assert.Equal(1, made);
            Assert.Contains("Greece", h.Game.Content.Load<TextAsset>("Data/levels").Text);
            Assert.Equal(0.25f, h.Game.Content.Load<AudioClip>("Data/bell").Length, 3);
            Assert.Empty(h.Log.Warnings);

            // Three loads give two warnings: the repeated path warns the first time only, and the
            // path leading out of the root counts as missing with a warning of its own.
            foreach (var path in new[] { "Scenery/Atlantis", "Scenery/Atlantis", "../outside" })
                Assert.True(h.Game.Content.Load<Sprite>(path).IsPlaceholder);
            Assert.Equal(2, h.Log.Warnings.Count());
            Assert.Contains("Scenery/Atlantis", h.Log.Warnings.First());

            // Strict is switched on late and tried with a path not asked for before, so no
            // placeholder from above can answer.
            h.Game.Content.Strict = true;
            Assert.Throws<ContentException>(() => h.Game.Content.Load<AudioClip>("Music/Nowhere"));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// A null fault marks text that must be read: unknown members are skipped, and comments,
    /// trailing commas and a missing speed are accepted. Otherwise the fault is a word the message
    /// must contain, beside the file name at its start.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"Japan\", \"points\": [1, 2], \"speed\": 1.5, \"extra\": true}", null)]
    [InlineData("{\"name\": \"Japan\", // a comment\n \"points\": [1, 2,],}", null)]
    [InlineData("{\"name\": \"Japan\", \"points\": [1, ", "line")]
    [InlineData("{\"name\": 5}", "name")]
    [InlineData("{\"points\": \"many\"}", "points")]
    [InlineData("", "levels.json")]
    [InlineData("null", "empty")]
    public void A_data_file_reads_by_exact_member_names_and_a_malformed_one_names_the_file_and_the_fault(string text, string fault)
    {
        if (fault == null)
        {
            var level = Json.FromJson(text, LevelJson.Default.Level, "levels.json");
            Assert.Equal("Japan", level.name);
            Assert.Equal(new[] { 1, 2 }, level.points);
            return;
        }
        var e = Assert.Throws<JsonDataException>(() => Json.FromJson(text, LevelJson.Default.Level, "levels.json"));
        Assert.StartsWith("levels.json", e.Message);
        Assert.Contains(fault, e.Message);
        // The Try form must refuse the same text and report the very message the throwing form
        // carries.
        Assert.False(Json.TryFromJson(text, LevelJson.Default.Level, "levels.json", out _, out var error));
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void Member_names_are_case_sensitive()
        => Assert.Null(Json.FromJson("{\"Name\": \"Japan\"}", LevelJson.Default.Level, "levels.json").name);
}

public class ContentFailureTests
{
    /// <summary>
    /// Runs once with the generator failing inside Load and once with it failing on the worker;
    /// Load has to give the same outcome both times.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_generator_that_fails_gives_a_placeholder_and_one_warning_in_play_and_a_clear_error_when_strict(bool madeAhead)
    {
        var h = new HeadlessGame();
        h.Game.Content.Register("Scenery/Japan", () => throw new InvalidOperationException("brush broke"));
        if (madeAhead) h.Game.Content.MakeAhead(new[] { "Scenery/Japan" });
        // Loading twice shows that the failure is remembered: the second call gives a placeholder
        // again without adding a warning.
        Assert.True(h.Game.Content.Load<Sprite>("Scenery/Japan").IsPlaceholder);
        Assert.True(h.Game.Content.Load<Sprite>("Scenery/Japan").IsPlaceholder);
        var warning = Assert.Single(h.Log.Warnings);
        Assert.Contains("Scenery/Japan", warning);
        Assert.Contains("brush broke", warning);

        // A new game is used because the first has already settled this path with a placeholder.
        var strict = new HeadlessGame();
        strict.Game.Content.Strict = true;
        strict.Game.Content.Register("Scenery/Japan", () => throw new InvalidOperationException("brush broke"));
        if (madeAhead) strict.Game.Content.MakeAhead(new[] { "Scenery/Japan" });
        var e = Assert.Throws<ContentException>(() => strict.Game.Content.Load<Sprite>("Scenery/Japan"));
        Assert.Contains("Scenery/Japan", e.Message);
    }

    [Fact]
    public void Made_ahead_content_is_what_a_plain_load_gives_made_once_and_unknown_or_loaded_paths_are_skipped()
    {
        var h = new HeadlessGame();
        int gongs = 0, bells = 0;
        var gate = new ManualResetEventSlim();
        // This generator runs on the worker, hence Interlocked; the bell is made by the plain Load
        // below, on the test's own thread.
        h.Game.Content.Register("Sounds/Gong", () => { gate.Wait(); Interlocked.Increment(ref gongs); return AudioClip.Silence("gong", 1); });
        h.Game.Content.Register("Sounds/Bell", () => { bells++; return AudioClip.Silence("bell", 1); });
        var bell = h.Game.Content.Load<AudioClip>("Sounds/Bell");

        // One of four paths leads to work: the gong's second spelling is the same path, the bell
        // is loaded already, and the unknown one is passed over without a warning.
        h.Game.Content.MakeAhead(new[] { "Sounds/Gong", "/Sounds\\Gong", "Sounds/Bell", "Sounds/Nothing" });
        // The gate must open before the gong is loaded, or Load would wait for a worker that can't
        // go on.
        gate.Set(); // the worker may finish before or after the scene asks: the load waits for it
        var gong = h.Game.Content.Load<AudioClip>("Sounds/Gong");

        Assert.Equal(1f, gong.Length);
        Assert.Same(gong, h.Game.Content.Load<AudioClip>("Sounds/Gong"));
        Assert.Same(bell, h.Game.Content.Load<AudioClip>("Sounds/Bell"));
        Assert.Equal((1, 1), (gongs, bells));
        Assert.Empty(h.Log.Warnings);
    }

    [Fact]
    public void A_step_finishing_what_was_made_ahead_runs_before_the_load_returns_it()
    {
        var h = new HeadlessGame();
        int made = 0;
        h.Game.Content.Register("Sounds/Gong", () => new AudioClip("gong", 100, 1, 50, () => { Interlocked.Increment(ref made); return new float[50]; }));
        // Reading Samples in the finishing step makes the clip's samples ahead; without the step
        // the clip would arrive with SamplesReady still false.
        h.Game.Content.MakeAhead(new[] { "Sounds/Gong" }, o => _ = ((AudioClip)o).Samples);
        var gong = h.Game.Content.Load<AudioClip>("Sounds/Gong");
        Assert.True(gong.SamplesReady);
        Assert.Equal(1, made);
    }
}

/*
 * Plays 90 simulated seconds of one scene that keeps replacing itself, and checks that live counts
 * stay bounded and saved progress survives. The Arena builder runs on each load and starts two
 * endless sequences: one clones a short-lived ball from a template, the other saves and, after a
 * random number of saves, loads Arena again. The counters are locals captured by these closures,
 * so they run on across reloads. The outer loop advances one second at a time, samples the peaks
 * and reads the file back; the limits are asserted at the end.
 */
using System.Collections;
using System.Numerics;

namespace Ippon.Engine.Tests;

/// <summary>
/// Minutes of play on the headless host: objects with bodies, sounds and sequences come and go, the
/// progress is saved every second and the scene is reloaded again and again. Nothing may pile up,
/// and the file on disk must always hold what was saved last.
/// </summary>
public class SoakTests : IDisposable
{
    readonly string _folder = Kit.TempFolder();
    public void Dispose() { try { Directory.Delete(_folder, true); } catch { } }

    /// <summary>
    /// The strong reference returned by LoadNow lives only in this method's stack frame. Inlined
    /// into the test, it could stay in a local or register there and keep the first scene alive
    /// through the final collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<Scene> LoadWeakly(HeadlessGame h, string name) => new(h.Game.Scenes.LoadNow(name));

    /// <summary>
    /// Counts each object plus its whole subtree, so a ball with its Fist counts as 2.
    /// </summary>
    static int CountObjects(IEnumerable<SceneObject> objects) => objects.Sum(o => 1 + CountObjects(o.Children));

    [Fact]
    public void Ninety_seconds_of_spawning_saving_and_reloading_keep_every_count_bounded_and_lose_no_progress()
    {
        var h = new HeadlessGame(seed: 6);
        h.Game.ThrowOnComponentFailure = true;
        h.Game.Prefs = new FilePreferenceStore(_folder, h.Game.Log);
        int lastSaved = 0, contacts = 0, loads = 0;
        var clip = AudioClip.Silence("clack", 0.1f);

        h.Game.Scenes.Register("Arena", s =>
        {
            loads++;
            var template = new SceneObject("Ball");
            template.AddComponent<Rigidbody2D>().GravityScale = 0.3f;
            template.AddComponent<CircleCollider2D>().IsTrigger = true;
            var sound = template.AddComponent<AudioSource>();
            sound.Clip = clip; sound.PlayOnAwake = true;
            var life = template.AddComponent<Hooks>();
            life.OnBeginDo = x => x.StartSequence(Live(x));
            life.OnSensorDo = (_, _) => contacts++;
            var fist = template.AddChild("Fist");
            fist.LocalPosition = new Vector3(0.4f, 0, 0);
            fist.AddComponent<BoxCollider2D>().IsTrigger = true;

            var spawner = s.Hook("Spawner");
            spawner.OnBeginDo = x => x.StartSequence(Spawn(x, template));
            var saver = s.Hook("Saver");
            saver.OnBeginDo = x => x.StartSequence(Save(x));
        });

        IEnumerator Live(Hooks x)
        {
            var rb = x.GetComponent<Rigidbody2D>();
            rb.Velocity = new Vector2(x.Game.Random.Range(-2f, 2f), x.Game.Random.Range(0f, 3f));
            if (x.Game.Random.Range(0, 2) == 0) x.Object.Rotate(180);
            // Each ball draws its own lifetime, so the removals are spread out instead of
            // following the spawn rhythm.
            yield return new WaitSeconds(x.Game.Random.Range(0.2f, 0.8f));
            x.Destroy(x.Object);
        }
        IEnumerator Spawn(Hooks x, SceneObject template)
        {
            var wait = new WaitSeconds(0.02f);
            while (true)
            {
                x.Instantiate(template, new Vector3(x.Game.Random.Range(-3f, 3f), 0, 0), Rotation.Identity);
                yield return wait;
            }
        }
        IEnumerator Save(Hooks x)
        {
            var second = new WaitSeconds(1);
            // Drawn anew in each loaded scene, because the builder starts a fresh Save sequence
            // every time. With at most 15 saves between loads, 90 seconds give about six loads,
            // which is the minimum asserted below.
            int reloadIn = x.Game.Random.Range(5, 15);
            while (true)
            {
                yield return second;
                // The count is read back from the preferences, not kept in a local, so it carries
                // on after a reload ends this sequence.
                int gold = x.Game.Prefs.GetInt("gold") + 1;
                x.Game.Prefs.SetInt("gold", gold);
                x.Game.Prefs.SetString("saved", DateText.ToText(x.Game.Clock.LocalNow));
                Assert.True(x.Game.Prefs.Flush());
                // Set only after the flush has succeeded, so the outer loop compares the file with
                // a value that was really written.
                lastSaved = gold;
                if (--reloadIn == 0) x.Game.Scenes.Load("Arena");
            }
        }

        var firstScene = LoadWeakly(h, "Arena");
        int peakObjects = 0, peakSequences = 0, peakBodies = 0, peakVoices = 0;
        for (int second = 1; second <= 90; second++)
        {
            h.RunFrames(GameTime.StepsPerSecond);
            peakObjects = Math.Max(peakObjects, CountObjects(h.Scene.Roots));
            peakSequences = Math.Max(peakSequences, h.Scene.Scheduler.RunningCount);
            peakBodies = Math.Max(peakBodies, h.Scene.Physics.BodyCount);
            peakVoices = Math.Max(peakVoices, h.Game.Audio.Voices.Count);
            // A second store on the same folder has to load the file itself, so this sees the disk
            // and not the game's memory. Equal bounds make it an exact match.
            Assert.InRange(new FilePreferenceStore(_folder, null).GetInt("gold"), lastSaved, lastSaved);
        }

        Assert.InRange(lastSaved, 88, 90);
        Assert.True(loads >= 6, $"the scene was reloaded {loads} times");
        Assert.True(contacts > 1000, $"{contacts} contacts");
        // About 40 balls live at once (one every 0.02 s for up to 0.8 s), each with a child.
        Assert.InRange(peakObjects, 20, 2 * 45 + 2);
        // One Live sequence per ball, plus Spawn and Save.
        Assert.InRange(peakSequences, 10, 45 + 2);
        Assert.InRange(peakBodies, 20, 2 * 45);
        Assert.InRange(peakVoices, 1, 10);
        Assert.Empty(h.Log.Warnings);
        // Replaced scenes are let go: nothing of the game (voices, caches, log) keeps them alive.
        GC.Collect();
        // Objects with finalizers outlive the first collection; once those have run, the second
        // collection can free them and what they held.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(firstScene.TryGetTarget(out _), "the first scene is still held after its replacement");
    }
}

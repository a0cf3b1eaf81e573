/*
 * Gives the engine tests a loaded headless game, simple scene objects and components that call
 * back into the test. Start makes a game with one scene, and the build callback fills it, often
 * through Hook and Body. The test sets delegates on Hooks or ProbeClip, and the engine calls them
 * while it runs.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ippon.Engine.Tests;

/// <summary>A component whose hooks are set by the test.</summary>
public sealed class Hooks : Component
{
    /// <summary>
    /// A hook left null does nothing, and hooks can be set, swapped or cleared between frames. Each
    /// call passes the component itself, so a lambda needs no captured variable for it.
    /// </summary>
    public Action<Hooks> OnCreateDo, OnShownDo, OnHiddenDo, OnBeginDo, OnTickDo, OnLateDo, OnRemovedDo, OnQuitDo;
    public Action<Hooks, Collider2D> OnSensorDo, OnCollideDo;
    protected internal override void OnCreate() => OnCreateDo?.Invoke(this);
    protected internal override void OnShown() => OnShownDo?.Invoke(this);
    protected internal override void OnHidden() => OnHiddenDo?.Invoke(this);
    protected internal override void Begin() => OnBeginDo?.Invoke(this);
    protected internal override void Tick() => OnTickDo?.Invoke(this);
    protected internal override void LateTick() => OnLateDo?.Invoke(this);
    protected internal override void OnRemoved() => OnRemovedDo?.Invoke(this);
    protected internal override void OnQuit() => OnQuitDo?.Invoke(this);
    protected internal override void OnSensorEnter(Collider2D other) => OnSensorDo?.Invoke(this, other);
    protected internal override void OnCollide(Collider2D other) => OnCollideDo?.Invoke(this, other);
}

/// <summary>A clip that reports each time it poses its object.</summary>
public sealed class ProbeClip : AnimationClip
{
    public Action<SceneObject, float> Applied;
    public override void Apply(SceneObject root, float time) => Applied?.Invoke(root, time);
}

public static class Kit
{
    /// <summary>A headless game whose only scene is built by <paramref name="build"/>, already loaded.</summary>
    public static HeadlessGame Start(Action<Scene> build, int seed = 1)
    {
        var h = new HeadlessGame(seed);
        // Set before the load, so it is on while the scene is built. A test that expects a warning
        // instead turns it off afterwards.
        h.Game.ThrowOnComponentFailure = true;
        h.Game.Scenes.Register("Test", build);
        h.Game.Scenes.LoadNow("Test");
        return h;
    }

    public static Hooks Hook(this Scene s, string name, SceneObject parent = null)
        => s.CreateObject(name, parent).AddComponent<Hooks>();

    /// <summary>A rigid body without gravity carrying a box volume on itself or on a child object.</summary>
    public static SceneObject Body(Scene s, string name, float x, float y = 0, bool trigger = true, bool volumeOnChild = false,
        float size = 1f, float childX = 0)
    {
        var o = s.CreateObject(name);
        o.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent<Rigidbody2D>().GravityScale = 0;
        var carrier = volumeOnChild ? s.CreateObject(name + "Volume", o) : o;
        if (volumeOnChild) carrier.LocalPosition = new Vector3(childX, 0, 0);
        var box = carrier.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        box.IsTrigger = trigger;
        // Without a child, childX goes into the box's offset, so the volume sits in the same place
        // in both layouts. The body object is returned either way, not the child.
        if (!volumeOnChild && childX != 0) box.Offset = new Vector2(childX, 0);
        return o;
    }

    public static IEnumerator Routine(params Func<object>[] steps)
    {
        // A step is called only when the sequence gets to it, and its result is yielded as the
        // wait.
        foreach (var s in steps) yield return s();
    }

    /// <summary>The repository's root folder, found from this source file's place.</summary>
    public static string RepoRoot([CallerFilePath] string here = "")
    {
        // The compiler fills in the path of the calling source file, so the sources must still lie
        // there at run time. The walk ends at the folder with Ippon.slnx, or at null above the
        // disk root, which throws.
        var d = new DirectoryInfo(Path.GetDirectoryName(here));
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Ippon.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found from " + here);
    }

    public static string TempFolder()
    {
        // A new GUID for each call keeps tests that run side by side out of one another's folders.
        var p = Path.Combine(Path.GetTempPath(), "ippon-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(p);
        return p;
    }
}

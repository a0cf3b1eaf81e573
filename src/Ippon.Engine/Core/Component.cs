using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Ippon.Engine;

/// <summary>The per-frame hooks a component class overrides (the engine calls only those).</summary>
[Flags]
internal enum ComponentHooks : byte { None = 0, Tick = 1, LateTick = 2 }

/// <summary>
/// Base of every scene component. Rules of the lifecycle:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> runs once, when the component is added to an active object or its object first becomes active.</item>
/// <item><see cref="OnShown"/> / <see cref="OnHidden"/> run on every change of active-and-enabled.</item>
/// <item><see cref="Begin"/> runs exactly once, in scene order, before the first <see cref="Tick"/>.</item>
/// <item><see cref="Tick"/> and <see cref="LateTick"/> run every frame while active and enabled.</item>
/// <item>Contact hooks reach the components of the object that carries the body.</item>
/// <item><see cref="OnRemoved"/> runs when the object or component is destroyed at the end of a frame.</item>
/// </list>
/// Deactivating the object stops the component's timed sequences.
/// </summary>
// A copied object's components have their references remapped field by field, so every component
// type keeps its fields in a trimmed build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    bool _enabled = true;
    internal bool _created, _shown, _begun, _removed;

    public SceneObject Object { get; internal set; }
    public string Name => Object?.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.Scene?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_removed && Object != null && Object.ActiveInHierarchy;
    public bool HasBegun => _begun;

    public Scene Scene => Object?.Scene;
    public GameContext Game => Object?.Scene?.Game;
    protected GameTime Time => Game.Time;
    protected GameRandom Random => Game.Random;
    protected GameLog Log => Game.Log;

    /// <summary>Something the UI's layout depends on changed: it is laid out again before it is next used.</summary>
    internal void LayoutChanged() { var s = Object?.Scene; if (s != null) s.LayoutVersion++; }

    // ---- hooks ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnShown() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void Begin() { }
    protected internal virtual void Tick() { }
    protected internal virtual void LateTick() { }
    protected internal virtual void OnSensorEnter(Collider2D other) { }
    protected internal virtual void OnCollide(Collider2D other) { }
    protected internal virtual void OnRemoved() { }
    /// <summary>The application is about to close; save what must be saved.</summary>
    protected internal virtual void OnQuit() { }
    /// <summary>Called on the copy after <see cref="Scene.Instantiate"/>; reset native handles here.</summary>
    protected internal virtual void OnCopied() { }

    // ---- timed sequences ----
    /// <summary>Starts a timed sequence: it runs at once up to its first wait, inside this call.</summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Scheduler.Start(this, routine);
    public void StopSequence(Sequence sequence) => Scene?.Scheduler.Stop(sequence);
    public void StopAllSequences() => Scene?.Scheduler.StopAll(this);

    // ---- look-ups ----
    public T GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T FindComponent<T>(bool includeInactive = false) where T : class => Scene.FindComponent<T>(includeInactive);
    public SceneObject FindObject(string name, bool includeInactive = false) => Scene.FindObject(name, includeInactive);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Rotation rotation, SceneObject parent = null)
        => Scene.Instantiate(template, position, rotation, parent);
    public void Destroy(SceneObject obj) => Scene?.Destroy(obj);
    public void Destroy(Component component) => Scene?.Destroy(component);

    internal Component CopyShallow()
    {
        var c = (Component)MemberwiseClone();
        c.Object = null; c._created = c._shown = c._begun = c._removed = false;
        return c;
    }

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}

/*
 * Plays keyframed animation on scene objects through a state machine driven by triggers. A
 * controller holds the states, the transitions and the numbering of trigger names, and several
 * animators can share it; each animator keeps its own current state, time and trigger flags,
 * indexed by those numbers. On each advance an animator adds time, takes at most one transition,
 * clears the trigger that transition used, and has the state's clip pose its object. Clips work
 * out the pose from the time alone and write it straight to the sprite renderer and the child
 * objects.
 */
using System.Numerics;

namespace Ippon.Engine;

/// <summary>What a state plays: it poses the animated object (its sprite, its child objects) at a time.</summary>
public abstract class AnimationClip
{
    public string Name { get; init; } = "clip";
    /// <summary>Length in seconds.</summary>
    public float Length { get; init; } = 1f;
    /// <summary>Poses <paramref name="root"/> at <paramref name="time"/> seconds into the clip.</summary>
    public abstract void Apply(SceneObject root, float time);
}

/// <summary>A clip of keyframes: sprite changes and child-object positions, rotations and visibility.</summary>
public sealed class KeyframeClip : AnimationClip
{
    public sealed class TransformTrack
    {
        public string Path;
        /// <summary>
        /// Must be in ascending time order: the search in Apply stops at the first key later than
        /// the current time.
        /// </summary>
        public List<(float Time, Vector2 Position, float Roll)> Keys = new();
        public bool Eased = true;
    }
    public List<(float Time, Sprite Sprite)> SpriteKeys { get; } = new();
    public List<TransformTrack> Tracks { get; } = new();
    public List<(string Path, float Time, bool Active)> ActiveKeys { get; } = new();

    /// <summary>
    /// Keyed by root identity, because one clip can pose several objects and the same path leads to
    /// a different child under each.
    /// </summary>
    readonly Dictionary<SceneObject, Dictionary<string, SceneObject>> _resolved = new(ReferenceEqualityComparer.Instance);

    SceneObject Resolve(SceneObject root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        if (!_resolved.TryGetValue(root, out var map)) _resolved[root] = map = new Dictionary<string, SceneObject>();
        // A found child stays bound to its path until it is destroyed. A failed search is stored
        // as null but tried again on the next call, so a child added later is still picked up.
        if (!map.TryGetValue(path, out var o) || o == null || o.IsDestroyed) map[path] = o = root.FindPath(path) ?? root.FindDescendant(path);
        return o;
    }

    public override void Apply(SceneObject root, float time)
    {
        if (SpriteKeys.Count > 0)
        {
            Sprite s = SpriteKeys[0].Sprite;
            // The last listed key that has been reached wins, so keys belong in time order. Before
            // the first key its sprite is shown anyway.
            for (int i = 0; i < SpriteKeys.Count; i++) if (SpriteKeys[i].Time <= time) s = SpriteKeys[i].Sprite;
            var r = root.GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = s;
        }
        for (int t = 0; t < Tracks.Count; t++)
        {
            var tr = Tracks[t];
            var o = Resolve(root, tr.Path);
            if (o == null || tr.Keys.Count == 0) continue;
            var keys = tr.Keys;
            int k = 0;
            while (k < keys.Count - 1 && keys[k + 1].Time <= time) k++;
            Vector2 pos; float roll;
            // Outside the keys the pose holds at the first or last one. Between them it blends:
            // with keys at 0, 0.5 and 1, time 0.6 gives k = 1 and u = 0.2. Two keys at the same
            // time make a jump, since the loop above moves on to the later one.
            if (k >= keys.Count - 1 || time <= keys[0].Time) { var key = time <= keys[0].Time ? keys[0] : keys[^1]; pos = key.Position; roll = key.Roll; }
            else
            {
                var a = keys[k]; var b = keys[k + 1];
                float u = (time - a.Time) / Math.Max(1e-6f, b.Time - a.Time);
                if (tr.Eased) u = MathUtil.SmoothStep(u);
                pos = Vector2.Lerp(a.Position, b.Position, u);
                roll = MathUtil.LerpAngle(a.Roll, b.Roll, u);
            }
            // Tracks are two-dimensional, so the object's own depth is kept here and its yaw on
            // the next line.
            o.LocalPosition = new Vector3(pos, o.LocalPosition.Z);
            o.LocalRotation = new Rotation(o.LocalRotation.Yaw, roll);
        }
        for (int i = 0; i < ActiveKeys.Count; i++)
        {
            var (path, kt, active) = ActiveKeys[i];
            if (kt > time) continue;
            bool last = true;
            // Only the last listed key reached for a path counts. With keys (a, 0, on) and (a,
            // 0.5, off), time 0.6 skips the first and hides a. Before a path's first key the
            // object is left as it is, so a looping clip that hides something needs a key at 0 to
            // show it again.
            for (int j = i + 1; j < ActiveKeys.Count; j++) if (ActiveKeys[j].Path == path && ActiveKeys[j].Time <= time) { last = false; break; }
            if (!last) continue;
            var o = Resolve(root, path);
            if (o != null && o.ActiveSelf != active) o.SetActive(active);
        }
    }
}

/// <summary>A state of an animation state machine.</summary>
public sealed class AnimatorState
{
    public string Name { get; init; }
    public string Tag { get; init; } = "";
    public AnimationClip Clip { get; init; }
    /// <summary>Length in seconds (the clip's when not set).</summary>
    public float Length { get; init; }
    public bool Loop { get; init; }
    public float Speed { get; init; } = 1f;
    public float Duration => Length > 0 ? Length : Clip?.Length ?? 1f;
    public override string ToString() => Name;
}

/// <summary>A transition: on a trigger, or at the end of the state, or both.</summary>
public sealed class AnimatorTransition
{
    /// <summary>Null: from any state.</summary>
    public AnimatorState From { get; init; }
    public AnimatorState To { get; init; }
    public string Trigger { get; init; }
    /// <summary>Taken only once the state has played to its end (with a trigger: both must hold).</summary>
    public bool AtEnd { get; init; }
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>The states, triggers and transitions of an animation state machine; shared by the animators that use it.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _transitions = new();
    /// <summary>
    /// Trigger name to flag index. Entries are never removed or renumbered, which keeps the flag
    /// arrays held by animators valid.
    /// </summary>
    readonly Dictionary<string, int> _triggers = new(StringComparer.Ordinal);

    public string Name { get; init; } = "controller";
    public AnimatorState DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public IReadOnlyCollection<string> TriggerNames => _triggers.Keys;

    public AnimatorState AddState(string name, string tag, AnimationClip clip, float length = 0, bool loop = false)
    {
        var s = new AnimatorState { Name = name, Tag = tag ?? "", Clip = clip, Length = length, Loop = loop };
        _states.Add(s);
        // The first state added becomes the default unless one was set before.
        DefaultState ??= s;
        return s;
    }

    /// <summary>
    /// With duplicate names the state added first is returned; an unknown name gives null.
    /// </summary>
    public AnimatorState State(string name) => _states.FirstOrDefault(s => s.Name == name);

    public int DeclareTrigger(string name)
    {
        if (!_triggers.TryGetValue(name, out var i)) _triggers[name] = i = _triggers.Count;
        return i;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, string trigger = null, bool atEnd = false)
    {
        if (trigger != null) DeclareTrigger(trigger);
        // Without a trigger the transition is forced to wait for the end; otherwise it would be
        // taken on the first advance after entering the state.
        var t = new AnimatorTransition { From = from, To = to, Trigger = trigger, AtEnd = atEnd || trigger == null };
        _transitions.Add(t);
        return t;
    }

    /// <summary>From any state on a trigger.</summary>
    public AnimatorTransition AddAnyTransition(AnimatorState to, string trigger, bool canTransitionToSelf = false)
    {
        DeclareTrigger(trigger);
        var t = new AnimatorTransition { From = null, To = to, Trigger = trigger, CanTransitionToSelf = canTransitionToSelf };
        _transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Gives -1 for a null or undeclared name, which callers treat as a trigger that is not set.
    /// </summary>
    internal int TriggerIndex(string name) => name != null && _triggers.TryGetValue(name, out var i) ? i : -1;
}

/// <summary>
/// An animation state machine on a scene object. Triggers stay set until a transition consumes them
/// or they are reset. Animators advance once per frame, after the timed sequences and before LateTick:
/// a trigger set in Tick is taken the same frame; the volumes the clip moves meet the next physics step.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController _controller;
    bool[] _triggers = Array.Empty<bool>();

    public AnimatorController Controller
    {
        get => _controller;
        // Changing the controller restarts the animator: old flags are dropped, because their
        // indexes belong to the previous controller's numbering.
        set { _controller = value; _triggers = new bool[Math.Max(8, value?.TriggerNames.Count ?? 0)]; CurrentState = value?.DefaultState; StateTime = 0; }
    }
    public float Speed = 1f;
    public AnimatorState CurrentState { get; private set; }
    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }
    public float NormalizedTime => CurrentState == null ? 0 : StateTime / CurrentState.Duration;
    public string CurrentTag => CurrentState?.Tag ?? "";
    public string CurrentStateName => CurrentState?.Name ?? "";
    public bool IsTag(string tag) => CurrentState != null && CurrentState.Tag == tag;
    public bool IsState(string name) => CurrentState != null && CurrentState.Name == name;
    public long TransitionCount { get; private set; }

    public void SetTrigger(string name)
    {
        int i = _controller?.TriggerIndex(name) ?? -1;
        if (i < 0) return;
        // Triggers declared after the controller was assigned can lie past the array: index 8 with
        // 8 slots grows it to 16. Readers check the length and take a missing slot as not set.
        if (i >= _triggers.Length) Array.Resize(ref _triggers, i + 8);
        _triggers[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = _controller?.TriggerIndex(name) ?? -1;
        if (i >= 0 && i < _triggers.Length) _triggers[i] = false;
    }

    public bool IsTriggerSet(string name)
    {
        int i = _controller?.TriggerIndex(name) ?? -1;
        return i >= 0 && i < _triggers.Length && _triggers[i];
    }

    public void ResetAllTriggers() => Array.Clear(_triggers);

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string stateName)
    {
        var s = _controller?.State(stateName);
        if (s == null) return;
        Enter(s);
        // Poses the first frame now, so the old state's pose does not linger until the next
        // advance. Triggers already set stay set.
        s.Clip?.Apply(Object, 0);
    }

    void Enter(AnimatorState s)
    {
        CurrentState = s;
        StateTime = 0;
        TransitionCount++;
    }

    /// <summary>
    /// Gives the copy its own cleared flags, so that setting a trigger on one animator cannot set
    /// it on the other.
    /// </summary>
    protected internal override void OnCopied() { _triggers = new bool[_triggers.Length]; }

    internal void Advance(float dt)
    {
        if (_controller == null) return;
        CurrentState ??= _controller.DefaultState;
        if (CurrentState == null) return;
        // Time is added before choosing, so an end transition is taken in the same advance that
        // reaches the duration.
        StateTime += dt * Speed * CurrentState.Speed;
        var taken = Choose();
        if (taken != null)
        {
            int ti = _controller.TriggerIndex(taken.Trigger);
            if (ti >= 0) _triggers[ti] = false;
            // Time beyond the old state's end is dropped: the new state starts at 0 and is posed
            // at 0 below.
            Enter(taken.To);
        }
        var st = CurrentState;
        float t = StateTime;
        // Only the local time wraps or clamps; StateTime keeps growing. With duration 2 and
        // StateTime 5, a looping state plays at 1 and any other holds at 2.
        if (st.Loop && st.Duration > 0) t %= st.Duration;
        else if (t > st.Duration) t = st.Duration;
        if (st.Clip != null)
        {
            // Stretches the clip over the state's duration: a 1-second clip in a 2-second state is
            // at 0.5 when t is 1.
            float clipTime = st.Clip.Length > 0 && st.Duration > 0 ? t * (st.Clip.Length / st.Duration) : t;
            st.Clip.Apply(Object, clipTime);
        }
    }

    AnimatorTransition Choose()
    {
        var ts = _controller.Transitions;
        // Stays true for a looping state after its first pass, so its end transitions can be taken
        // at any later time.
        bool atEnd = StateTime >= CurrentState.Duration;
        // Transitions from any state come first.
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (t.From != null) continue;
            // The trigger is not consumed here. If nothing else uses it, it waits and fires once
            // another state is current.
            if (t.To == CurrentState && !t.CanTransitionToSelf) continue;
            if (Fired(t)) return t;
        }
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (t.From != CurrentState) continue;
            if (t.AtEnd && !atEnd) continue;
            // List order decides between several that qualify, so the order in which transitions
            // are added is their priority.
            if (t.Trigger == null || Fired(t)) return t;
        }
        return null;
    }

    bool Fired(AnimatorTransition t)
    {
        int i = _controller.TriggerIndex(t.Trigger);
        return i >= 0 && i < _triggers.Length && _triggers[i];
    }
}

using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ippon.Engine;

/// <summary>
/// One loaded scene: its objects in scene order, its timed sequences, its physics world and its
/// modal screens. Scene order is depth first over the root objects, components in the order added.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    readonly List<Component> _order = new();
    readonly List<SceneObject> _pendingDestroy = new();
    readonly List<Component> _pendingRemove = new();
    readonly List<SceneObject> _modalStack = new();
    bool _orderDirty = true;
    long _nextObjectId;
    internal int HierarchyVersion;
    /// <summary>Changes with everything the UI's layout depends on: the hierarchy, activation, enabling, UI rectangles and scales.</summary>
    internal int LayoutVersion;

    public string Name { get; }
    public int BuildIndex { get; }
    public GameContext Game { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    /// <summary>False while the scene is being built; lifecycle hooks start when it wakes.</summary>
    public bool IsAwake { get; private set; }

    public Scene(GameContext game, string name, int buildIndex = -1)
    {
        Game = game; Name = name; BuildIndex = buildIndex;
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
    }

    internal long NextObjectId() => ++_nextObjectId;

    // ---- building ----
    public SceneObject CreateObject(string name, SceneObject parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) parent.AddChild(o);
        else AddRoot(o);
        return o;
    }

    public SceneObject AddRoot(SceneObject o)
    {
        if (o.Scene == this && o.Parent == null) return o;
        if (o.Parent != null) o.SetParent(null);
        o.Scene?.RemoveRoot(o);
        AddRootInternal(o);
        o.SetSceneRecursive(this);
        HierarchyChanged();
        RefreshActivation(o);
        return o;
    }

    internal void AddRootInternal(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) { if (_roots.Remove(o)) HierarchyChanged(); }
    internal void HierarchyChanged() { _orderDirty = true; HierarchyVersion++; LayoutVersion++; BeginPending = true; }

    internal void ComponentAdded(Component c)
    {
        HierarchyChanged();
        if (!IsAwake) return;
        if (c.Object.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Ends the building of the scene: active components get OnCreate and OnShown, in scene order.</summary>
    public void Awake()
    {
        if (IsAwake) return;
        IsAwake = true;
        foreach (var r in _roots) ComputeActive(r, true);
        var order = Order;
        ReserveOrderRoom();
        for (int i = 0; i < order.Count; i++)
            if (order[i].Object.ActiveInHierarchy) Wake(order[i]);
    }

    // The scene-order lists get room for what play adds (effects, sound sources, copies) with the
    // scene, so a frame in play does not grow them the first time the scene holds a few more.
    void ReserveOrderRoom()
    {
        static void Room<T>(List<T> list) => list.EnsureCapacity(list.Count + list.Count / 2 + 64);
        Room(_order); Room(_animators); Room(_hashed); Room(_replayed); Room(_canvases); Room(_drawn);
    }

    void Wake(Component c)
    {
        BeginPending = true;
        if (!c._created) { c._created = true; Safe(c, static x => x.OnCreate(), "OnCreate"); }
        if (c.Enabled && !c._shown && c.Object.ActiveInHierarchy && !c._removed)
        {
            c._shown = true;
            Safe(c, static x => x.OnShown(), "OnShown");
        }
    }

    void Hide(Component c)
    {
        if (!c._shown) return;
        c._shown = false;
        Safe(c, static x => x.OnHidden(), "OnHidden");
    }

    internal void RefreshComponent(Component c)
    {
        BeginPending = true;
        LayoutVersion++;
        if (!IsAwake) return;
        if (c.IsActiveAndEnabled) Wake(c); else Hide(c);
    }

    static void ComputeActive(SceneObject o, bool parentActive)
    {
        o._activeInHierarchy = parentActive && o.ActiveSelf && !o._destroyed;
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) ComputeActive(ch[i], o._activeInHierarchy);
    }

    internal void RefreshActivation(SceneObject o)
    {
        BeginPending = true;
        LayoutVersion++;
        bool parentActive = o.Parent == null ? true : o.Parent._activeInHierarchy;
        if (!IsAwake) { ComputeActive(o, parentActive); return; }
        Propagate(o, parentActive);
    }

    void Propagate(SceneObject o, bool parentActive)
    {
        bool now = parentActive && o.ActiveSelf && !o._destroyed;
        bool was = o._activeInHierarchy;
        o._activeInHierarchy = now;
        if (now && !was)
        {
            var cs = o._components;
            for (int i = 0; i < cs.Count; i++) if (!cs[i]._removed) Wake(cs[i]);
        }
        else if (!now && was)
        {
            Scheduler.StopAllOn(o);
            var cs = o._components;
            for (int i = 0; i < cs.Count; i++) Hide(cs[i]);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) Propagate(ch[i], now);
    }

    void Safe(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) { Game.ReportComponentFailure(c, name, e); }
    }

    // ---- scene order ----
    public IReadOnlyList<Component> Order
    {
        get
        {
            if (_orderDirty)
            {
                _order.Clear();
                _animators.Clear();
                _hashed.Clear();
                _replayed.Clear();
                _canvases.Clear();
                _drawn.Clear();
                for (int i = 0; i < _roots.Count; i++) Collect(_roots[i]);
                _orderDirty = false;
            }
            return _order;
        }
    }

    void Collect(SceneObject o)
    {
        var cs = o._components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c._removed) continue;
            _order.Add(c);
            switch (c)
            {
                case Animator a: _animators.Add(a); _hashed.Add(a); break;
                case Rigidbody2D: _hashed.Add(c); break;
                case OnScreenJoystick or Button: _replayed.Add((Widget)c); break;
                case UiCanvas uc: _canvases.Add(uc); break;
            }
            if (c is Renderer2D or Camera or Widget) _drawn.Add(c);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i]);
    }

    // Kept with the scene order, so components of copied and re-parented objects are found too.
    readonly List<Animator> _animators = new();
    readonly List<Component> _hashed = new();
    readonly List<Widget> _replayed = new();
    readonly List<UiCanvas> _canvases = new();
    readonly List<Component> _drawn = new();
    internal List<Animator> Animators { get { _ = Order; return _animators; } }
    /// <summary>Bodies and animators in scene order: the parts of the state a replay checks.</summary>
    internal List<Component> Hashed { get { _ = Order; return _hashed; } }
    /// <summary>Joysticks and buttons in scene order: the controls a replay records.</summary>
    internal List<Widget> Replayed { get { _ = Order; return _replayed; } }
    internal List<UiCanvas> Canvases { get { _ = Order; return _canvases; } }
    /// <summary>Renderers, cameras and widgets in scene order.</summary>
    internal List<Component> Drawn { get { _ = Order; return _drawn; } }

    // ---- per-phase lists of the frame ----
    // The components whose class has a Tick (or LateTick) of its own, in scene order, active or not.
    // Each phase fills its array from the scene order only when the hierarchy changed since, at the
    // start of the phase; what happens during the phase is seen at the next one, as with a copy.
    Component[] _tickers = Array.Empty<Component>(), _lateTickers = Array.Empty<Component>();
    int _tickerCount, _lateTickerCount;
    int _tickersVersion = -1, _lateTickersVersion = -1;

    internal Component[] Tickers(out int count)
    {
        if (_tickersVersion != HierarchyVersion || _orderDirty)
        {
            _tickerCount = Fill(ref _tickers, ComponentHooks.Tick);
            _tickersVersion = HierarchyVersion;
        }
        count = _tickerCount;
        return _tickers;
    }

    internal Component[] LateTickers(out int count)
    {
        if (_lateTickersVersion != HierarchyVersion || _orderDirty)
        {
            _lateTickerCount = Fill(ref _lateTickers, ComponentHooks.LateTick);
            _lateTickersVersion = HierarchyVersion;
        }
        count = _lateTickerCount;
        return _lateTickers;
    }

    int Fill(ref Component[] into, ComponentHooks hook)
    {
        var order = Order;
        int n = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if ((Game.HooksOf(c) & hook) == 0) continue;
            if (n == into.Length) Array.Resize(ref into, Math.Max(16, into.Length * 2));
            into[n++] = c;
        }
        // Drop the references a shorter list left behind.
        if (n < into.Length) Array.Clear(into, n, into.Length - n);
        return n;
    }

    /// <summary>
    /// True when a component may be waiting for its Begin: set by every change that can make one
    /// ready (a component added, shown or enabled, an object activated or moved, a modal screen
    /// opened or closed), cleared by the Begin step once a whole pass found nothing left.
    /// </summary>
    internal bool BeginPending = true;

    // ---- look-ups ----
    public T FindComponent<T>(bool includeInactive = false) where T : class
    {
        var order = Order;
        for (int i = 0; i < order.Count; i++)
            if (order[i] is T t && (includeInactive || order[i].Object.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var order = Order;
        for (int i = 0; i < order.Count; i++)
            if (order[i] is T t && (includeInactive || order[i].Object.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>An object by name anywhere in the scene, depth first; inactive ones only when asked.</summary>
    public SceneObject FindObject(string name, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = Find(_roots[i], name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject Find(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o._activeInHierarchy) return null;
        if (o.Name == name && !o._destroyed) return o;
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) { var f = Find(ch[i], name, includeInactive); if (f != null) return f; }
        return null;
    }

    public static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    // ---- copies and removal ----
    /// <summary>Copies a template (an object of any scene, or one that belongs to none) at a position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Rotation rotation, SceneObject parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        foreach (var kv in map)
            if (kv.Value is Component c) RemapFields(c, map);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        if (parent != null) parent.AddChild(copy); else AddRoot(copy);
        foreach (var kv in map) if (kv.Value is Component c) c.OnCopied();
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var o = new SceneObject(src.Name) { Tag = src.Tag };
        map[src] = o;
        o.LocalPosition = src.LocalPosition; o.LocalRotation = src.LocalRotation; o.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) o.SetActive(false);
        foreach (var c in src._components)
        {
            if (c._removed) continue;
            var cc = c.CopyShallow();
            map[c] = cc;
            cc.Object = o;
            o._components.Add(cc);
        }
        foreach (var ch in src.Children) CopyTree(ch, map).SetParent(o);
        return o;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The walk stops at Component, so every type in it derives from Component, whose annotation keeps the fields of all its derived types.")]
    FieldInfo[] RefFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type t)
    {
        var FieldCache = Game.ReflectionCache;
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // References into the template are remapped; arrays and lists of any kind are
                    // copied, so a copy's listeners, paths and counters are its own.
                    var ft = fi.FieldType;
                    if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft)
                        || ft.IsArray || (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)))
                        list.Add(fi);
                }
            return FieldCache[t] = list.ToArray();
        }
    }

    // Only a List<T> reaches the constructor call below; the dependency keeps List<T>'s parameterless
    // constructor for every instantiation in a trimmed, natively compiled build.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The type is always a List<T>, whose parameterless constructor the dependency above keeps.")]
    void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var fi in RefFields(c.GetType()))
        {
            var v = fi.GetValue(c);
            if (v == null) continue;
            if (v is Array arr)
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType().IsValueType)
                    for (int i = 0; i < copy.Length; i++) { var e = copy.GetValue(i); if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i); }
                fi.SetValue(c, copy);
            }
            else if (v is System.Collections.IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (System.Collections.IList)Activator.CreateInstance(v.GetType());
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                fi.SetValue(c, copy);
            }
            else if (map.TryGetValue(v, out var mapped)) fi.SetValue(c, mapped);
        }
    }

    /// <summary>Removes the object (and its children) at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o == null || o._destroyed || _pendingDestroy.Contains(o)) return;
        _pendingDestroy.Add(o);
    }

    public void Destroy(Component c)
    {
        if (c == null || c._removed || _pendingRemove.Contains(c)) return;
        _pendingRemove.Add(c);
    }

    /// <summary>Step 8 of the frame.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < _pendingRemove.Count; i++)
        {
            var c = _pendingRemove[i];
            Hide(c);
            Scheduler.StopAll(c);
            c._removed = true;
            Safe(c, static x => x.OnRemoved(), "OnRemoved");
            c.Object._components.Remove(c);
            HierarchyChanged();
        }
        _pendingRemove.Clear();
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var o = _pendingDestroy[i];
            if (o._destroyed) continue;
            o.SetActive(false);
            MarkDestroyed(o);
            if (o.Parent != null) o.Parent.RemoveChildInternal(o); else _roots.Remove(o);
            HierarchyChanged();
        }
        _pendingDestroy.Clear();
    }

    void MarkDestroyed(SceneObject o)
    {
        o._destroyed = true;
        foreach (var c in o._components)
        {
            Scheduler.StopAll(c);
            c._removed = true;
            Safe(c, static x => x.OnRemoved(), "OnRemoved");
        }
        foreach (var ch in o.Children) MarkDestroyed(ch);
    }

    /// <summary>Tells every component that the scene ends (the scene is replaced or the game closes).</summary>
    internal void Unload()
    {
        Scheduler.Clear();
        var order = Order;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            Hide(c);
            if (!c._removed) { c._removed = true; Safe(c, static x => x.OnRemoved(), "OnRemoved"); }
        }
        Physics.Dispose();
    }

    // ---- modal screens ----
    /// <summary>Opens a modal screen: until it is closed only its own objects tick, wait, move and animate.</summary>
    public void PushModal(SceneObject root) { BeginPending = true; if (!_modalStack.Contains(root)) _modalStack.Add(root); }
    public void PopModal(SceneObject root) { BeginPending = true; _modalStack.Remove(root); }
    public SceneObject ModalRoot
    {
        get
        {
            for (int i = _modalStack.Count - 1; i >= 0; i--)
            {
                var m = _modalStack[i];
                if (m._destroyed || m.Scene != this) { _modalStack.RemoveAt(i); BeginPending = true; continue; }
                if (m.ActiveInHierarchy) return m;
            }
            return null;
        }
    }
}

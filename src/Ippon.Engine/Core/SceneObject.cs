using System.Numerics;

namespace Ippon.Engine;

/// <summary>
/// A named object of a scene with a parent, an active flag, a local transform and components.
/// Active in hierarchy = its own flag and every parent's. A scene object that belongs to no scene is
/// a template: it can be copied into a scene with <see cref="Scene.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> _children = new();
    internal readonly List<Component> _components = new();
    Vector3 _localPosition;
    Rotation _localRotation = Rotation.Identity;
    Vector3 _localScale = Vector3.One;
    bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroyed;

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public SceneObject Parent { get; private set; }
    public Scene Scene { get; internal set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    /// <summary>Creation order within its scene (0 for a template); sorts contacts and draws.</summary>
    internal long Id { get; set; }
    public bool IsDestroyed => _destroyed;

    public SceneObject(string name = "Object") { Name = name; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => Scene != null && _activeInHierarchy;

    /// <summary>Turns the object on or off; children follow through their hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene?.RefreshActivation(this);
    }

    // ---- transform ----
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; TransformVersion++; } }
    public Rotation LocalRotation { get => _localRotation; set { _localRotation = value; TransformVersion++; } }
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; TransformVersion++; if (Scene != null) Scene.LayoutVersion++; }
    }
    internal int TransformVersion;

    /// <summary>Changes whenever this object or a parent is moved, turned or scaled (with the same parents).</summary>
    internal int ChainVersion
    {
        get
        {
            int v = 0;
            for (var o = this; o != null; o = o.Parent) v = unchecked(v + o.TransformVersion);
            return v;
        }
    }

    /// <summary>Local matrix: scale, then mirror (yaw), then roll, then translation.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            float sx = _localScale.X * (_localRotation.Mirrored ? -1 : 1);
            var m = Matrix3x2.CreateScale(sx, _localScale.Y);
            if (_localRotation.Roll != 0) m *= Matrix3x2.CreateRotation(_localRotation.Roll * MathUtil.Deg2Rad);
            m.M31 = _localPosition.X; m.M32 = _localPosition.Y;
            return m;
        }
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>World position; z is carried through unchanged (sum of the local z values).</summary>
    public Vector3 Position
    {
        get
        {
            var m = Parent?.WorldMatrix ?? Matrix3x2.Identity;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), m);
            float z = _localPosition.Z;
            for (var q = Parent; q != null; q = q.Parent) z += q._localPosition.Z;
            return new Vector3(p, z);
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            float z = value.Z;
            for (var q = Parent; q != null; q = q.Parent) z -= q._localPosition.Z;
            LocalPosition = new Vector3(p, z);
        }
    }

    /// <summary>True when the object is drawn mirrored in the world (an odd number of turns up its parents).</summary>
    public bool WorldMirrored
    {
        get
        {
            bool m = false;
            for (var o = this; o != null; o = o.Parent) m ^= o._localRotation.Mirrored ^ (o._localScale.X < 0);
            return m;
        }
    }

    /// <summary>World roll in degrees (sum of rolls, sign flipped under a mirror).</summary>
    public float WorldRoll
    {
        get
        {
            float r = 0;
            for (var o = this; o != null; o = o.Parent)
            {
                bool mirrored = o._localRotation.Mirrored ^ (o._localScale.X < 0);
                r = (mirrored ? -r : r) + o._localRotation.Roll;
            }
            return r;
        }
    }

    /// <summary>Turns the object about the vertical axis (180 mirrors it) and/or spins it in the picture plane.</summary>
    public void Rotate(float yawDegrees, float rollDegrees = 0)
        => LocalRotation = new Rotation(LocalRotation.Turned(yawDegrees).Yaw, LocalRotation.Roll + rollDegrees);

    // ---- hierarchy ----
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    public SceneObject AddChild(string name) => AddChild(new SceneObject(name));

    public void SetParent(SceneObject parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var oldScene = Scene;
        if (Parent != null) Parent._children.Remove(this);
        else oldScene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        var newScene = parent?.Scene;
        if (parent == null && oldScene != null) { oldScene.AddRootInternal(this); newScene = oldScene; }
        if (newScene != oldScene) SetSceneRecursive(newScene);
        Scene?.HierarchyChanged();
        Scene?.RefreshActivation(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        if (scene != null && Id == 0) Id = scene.NextObjectId();
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    public SceneObject FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++) if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public SceneObject FindDescendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject FindPath(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            o = o.FindChild(part);
            if (o == null) return null;
        }
        return o;
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException("A component belongs to one object.");
        component.Object = this;
        _components.Add(component);
        Scene?.ComponentAdded(component);
        return component;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++) if (_components[i] is T t && !_components[i]._removed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++) if (type.IsInstanceOfType(_components[i]) && !_components[i]._removed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    /// <summary>This object's component, else the nearest parent's.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent) { var c = o.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    /// <summary>This object's component, else the first in its children, depth first.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && Scene != null && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < _children.Count; i++)
        {
            if (!includeInactive && !_children[i]._activeSelf) continue;
            var d = _children[i].GetComponentInChildren<T>(includeInactive);
            if (d != null) return d;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        for (int i = 0; i < _components.Count; i++) if (_components[i] is T t && !_components[i]._removed) into.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(l, includeInactive);
        return l;
    }

    public override string ToString() => Name;
}

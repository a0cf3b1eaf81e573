using System.Numerics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using System.Runtime.CompilerServices;
using AetherBroadPhase = nkast.Aether.Physics2D.Collision.IBroadPhase;
using AetherContactManager = nkast.Aether.Physics2D.Dynamics.ContactManager;
using AetherShapeType = nkast.Aether.Physics2D.Collision.Shapes.ShapeType;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using DistanceProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;
using DistanceInput = nkast.Aether.Physics2D.Collision.DistanceInput;
using Distance = nkast.Aether.Physics2D.Collision.Distance;

namespace Ippon.Engine;

public enum BodyKind { Dynamic, Kinematic, Static }
public enum ForceMode { Force, Impulse }

/// <summary>
/// A 2D rigid body on Aether.Physics2D. Moved by velocity and forces; gravity is scaled per body.
/// Placing the object by code (its position) is taken over by the body on the next physics step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal AetherBody Body;
    internal int SyncedVersion = -1;
    bool _mirroredAtBuild;
    Vector2 _velocity;
    float _angularVelocity;

    public BodyKind Kind = BodyKind.Dynamic;
    public float GravityScale = 1f;
    public float Mass = 1f;
    public float LinearDrag;
    public bool FreezeRotation = true;

    public Vector2 Velocity
    {
        get => Body != null ? ToNum(Body.LinearVelocity) : _velocity;
        set { _velocity = value; if (Body != null) Body.LinearVelocity = ToAether(value); }
    }

    public float AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set { _angularVelocity = value; if (Body != null) Body.AngularVelocity = value; }
    }

    public Vector2 Position => Object.Position.XY();

    readonly List<Vector2> _forces = new();
    Vector2 _pendingForce, _pendingImpulse;

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Force) _pendingForce += force; else _pendingImpulse += force;
    }

    internal void ApplyPending()
    {
        if (Body == null) return;
        if (_pendingForce != Vector2.Zero) Body.ApplyForce(ToAether(_pendingForce));
        if (_pendingImpulse != Vector2.Zero) Body.ApplyLinearImpulse(ToAether(_pendingImpulse));
        _pendingForce = _pendingImpulse = Vector2.Zero;
    }

    internal Vector2 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;
    internal bool MirroredAtBuild { get => _mirroredAtBuild; set => _mirroredAtBuild = value; }

    protected internal override void OnShown() => Scene?.Physics.Register(this);
    protected internal override void OnHidden() => Scene?.Physics.Unregister(this);
    protected internal override void OnRemoved() => Scene?.Physics.Unregister(this);
    protected internal override void OnCopied() { Body = null; SyncedVersion = -1; }

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNum(AVec v) => new(v.X, v.Y);
}

/// <summary>
/// A volume: a solid collider or, with <see cref="IsTrigger"/>, a trigger volume. It belongs to the
/// rigid body on its object or the nearest parent (contacts are reported to that body's object);
/// a volume on a child object follows the child every step (as an animation moves it).
/// </summary>
public abstract class Collider2D : Component
{
    internal AetherBody ProxyBody;          // own body when not on the owning body's object
    internal AetherFixture Fixture;
    internal Rigidbody2D Owner;
    internal bool BuiltMirrored;
    internal Vector2 BuiltScale;
    internal int ShapeVersion;
    internal int BuiltShapeVersion = -1;
    internal long ColliderId;
    // What the volume's placement was last worked out from: the transform versions up its parents
    // and the scene's hierarchy version; the owning body by hierarchy version.
    internal int PlacedChain = -1, PlacedHierarchy = -1, ChainSeen = -1, ChainHierarchySeen = -1, OwnerHierarchySeen = -1;
    internal bool SeenMirrored;
    internal Vector2 SeenScale;
    internal Rigidbody2D SeenAttached;
    // The outline the trigger test measures, made once per built fixture.
    internal DistanceProxy Outline;
    internal AetherFixture OutlineOf;

    bool _isTrigger;
    Vector2 _offset;
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; ShapeVersion++; } }
    public Vector2 Offset { get => _offset; set { _offset = value; ShapeVersion++; } }
    public float Friction = 0.4f;
    public float Bounciness;
    /// <summary>Layer bits of this volume and the layers it meets: two volumes meet only when each one's
    /// <see cref="Mask"/> holds a bit of the other's <see cref="Layer"/>. By default every volume meets every other.</summary>
    public int Layer = 1;
    public int Mask = -1;

    /// <summary>The rigid body this volume belongs to (null for a static volume).</summary>
    public Rigidbody2D AttachedBody => Object.GetComponentInParent<Rigidbody2D>();

    /// <summary>True when this volume and the other touch as of the last physics step.</summary>
    public bool IsTouching(Collider2D other) => Scene != null && Scene.Physics.IsTouching(this, other);

    /// <summary>Centre of the volume in the world.</summary>
    public Vector2 WorldCenter => Vector2.Transform(_offset, Object.WorldMatrix);

    protected internal override void OnShown() => Scene?.Physics.Register(this);
    protected internal override void OnHidden() => Scene?.Physics.Unregister(this);
    protected internal override void OnRemoved() => Scene?.Physics.Unregister(this);
    protected internal override void OnCopied()
    {
        ProxyBody = null; Fixture = null; Owner = null; BuiltShapeVersion = -1; OutlineOf = null;
        PlacedChain = PlacedHierarchy = ChainSeen = ChainHierarchySeen = OwnerHierarchySeen = -1; SeenAttached = null;
    }

    internal abstract AetherFixture CreateFixture(AetherBody body, Vector2 offset, Vector2 scale);
    /// <summary>Outline for debug drawing, world units.</summary>
    public abstract Vector2 ExtentsWorld { get; }
}

public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;
    public Vector2 Size { get => _size; set { _size = value; ShapeVersion++; } }
    internal override AetherFixture CreateFixture(AetherBody body, Vector2 offset, Vector2 scale)
        => body.CreateRectangle(Math.Max(0.001f, _size.X * scale.X), Math.Max(0.001f, _size.Y * scale.Y), 1f, Rigidbody2D.ToAether(offset));
    public override Vector2 ExtentsWorld => _size * 0.5f;
}

public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; ShapeVersion++; } }
    internal override AetherFixture CreateFixture(AetherBody body, Vector2 offset, Vector2 scale)
        => body.CreateCircle(Math.Max(0.001f, _radius * Math.Max(scale.X, scale.Y)), 1f, Rigidbody2D.ToAether(offset));
    public override Vector2 ExtentsWorld => new(_radius, _radius);
}

/// <summary>
/// The physics world of one scene. Each step: bodies take positions placed by code, child volumes are
/// placed at their objects, the world steps, bodies write their positions back, and the contacts
/// that began are delivered in a fixed order (by the volumes' creation order).
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Scene _scene;
    readonly AetherWorld _world;
    readonly List<Rigidbody2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly List<(Collider2D A, Collider2D B)> _began = new();
    readonly List<SensorPair> _sensorPairs = new(128);
    readonly Stack<SensorPair> _freePairs = new(128);
    readonly AetherBroadPhase _broadPhase;
    long _nextColliderId;
    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    public long StepCount { get; private set; }
    /// <summary>Bodies in the simulation, volumes of child objects included (they ride bodies of their own).</summary>
    public int BodyCount => _world.BodyList.Count;
    /// <summary>Rigid bodies and volumes taking part in the steps.</summary>
    public int RegisteredCount => _bodies.Count + _colliders.Count;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new AetherWorld(new AVec(0, 0));
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _world.ContactManager.ContactFilter = Filter;
        _world.ContactManager.BeginContact = OnBegin;
        _broadPhase = _world.ContactManager.BroadPhase;
        for (int i = 0; i < 96; i++) _freePairs.Push(new SensorPair());
        for (int i = 0; i < FreshBodies; i++) _freshBodies.Push(new AetherBody());
        BodyListOf(_world.BodyList).EnsureCapacity(64);
    }

    // Bodies made with the world, not yet in it: a volume shown for the first time in play (a first
    // kick) takes one instead of allocating it. A new body is a new body however early it was made;
    // it is placed and added exactly as the library's CreateBody places and adds one.
    const int FreshBodies = 24;
    readonly Stack<AetherBody> _freshBodies = new(FreshBodies);

    AetherBody NewBody(AVec position, float rotation, AetherBodyType kind)
    {
        var body = _freshBodies.Count > 0 ? _freshBodies.Pop() : new AetherBody();
        body.Position = position;
        body.Rotation = rotation;
        body.BodyType = kind;
        _world.Add(body);
        return body;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    static extern ref List<AetherBody> BodyListField(nkast.Aether.Physics2D.Dynamics.BodyCollection bodies);
    static List<AetherBody> BodyListOf(nkast.Aether.Physics2D.Dynamics.BodyCollection bodies) => BodyListField(bodies);

    /// <summary>
    /// A trigger volume and a volume whose boxes in the broad phase overlap. The library would keep a
    /// contact for it and measure the two outlines every step, copying their vertices each time; the
    /// pair is kept here instead and measured with outlines made once, by the library's own distance
    /// test, at the same moment of the step, so it begins touching exactly when the contact would.
    /// </summary>
    sealed class SensorPair
    {
        public AetherFixture A, B;
        public Collider2D ColliderA, ColliderB;
        public bool Touching;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    static extern ref bool HasNewFixture(AetherWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    static extern void FindNewContacts(AetherContactManager manager);

    bool Filter(AetherFixture a, AetherFixture b)
    {
        var ca = a.Tag as Collider2D; var cb = b.Tag as Collider2D;
        if (ca == null || cb == null) return true;
        if (ca.Owner != null && ca.Owner == cb.Owner) return false; // volumes of one body never meet
        if (!ca.IsActiveAndEnabled || !cb.IsActiveAndEnabled) return false;
        // Volumes whose layers do not meet get no contact at all: nothing to test every step, and
        // they never count as touching.
        if ((ca.Mask & cb.Layer) == 0 || (cb.Mask & ca.Layer) == 0) return false;
        // A pair with a trigger volume is kept and measured here (see SensorPair), not by the library.
        if (a.IsSensor || b.IsSensor) { AddSensorPair(a, ca, b, cb); return false; }
        return true;
    }

    void AddSensorPair(AetherFixture a, Collider2D ca, AetherFixture b, Collider2D cb)
    {
        for (int i = 0; i < _sensorPairs.Count; i++)
        {
            var p = _sensorPairs[i];
            if ((p.A == a && p.B == b) || (p.A == b && p.B == a)) return;
        }
        var pair = _freePairs.Count > 0 ? _freePairs.Pop() : new SensorPair();
        // The library's contact puts a polygon before a circle; the distance test takes them in that order.
        if (a.Shape.ShapeType >= b.Shape.ShapeType) { pair.A = a; pair.ColliderA = ca; pair.B = b; pair.ColliderB = cb; }
        else { pair.A = b; pair.ColliderA = cb; pair.B = a; pair.ColliderB = ca; }
        pair.Touching = false;
        _sensorPairs.Add(pair);
    }

    void DropSensorPair(int i)
    {
        var p = _sensorPairs[i];
        int last = _sensorPairs.Count - 1;
        _sensorPairs[i] = _sensorPairs[last];
        _sensorPairs.RemoveAt(last);
        p.A = p.B = null; p.ColliderA = p.ColliderB = null;
        _freePairs.Push(p);
    }

    /// <summary>The pairs of a fixture (or of every fixture of a body) end, as the library ends their contacts.</summary>
    void DropSensorPairs(AetherFixture fixture, AetherBody body)
    {
        for (int i = _sensorPairs.Count - 1; i >= 0; i--)
        {
            var p = _sensorPairs[i];
            if (p.A == fixture || p.B == fixture || (body != null && (p.A.Body == body || p.B.Body == body))) DropSensorPair(i);
        }
    }

    static ref DistanceProxy OutlineOf(Collider2D c, AetherFixture f)
    {
        if (c.OutlineOf != f) { c.Outline = new DistanceProxy(f.Shape, 0); c.OutlineOf = f; }
        return ref c.Outline;
    }

    /// <summary>The trigger pairs, as the library updates a contact with a trigger volume in its step.</summary>
    void CollideSensors()
    {
        for (int i = _sensorPairs.Count - 1; i >= 0; i--)
        {
            var p = _sensorPairs[i];
            var bodyA = p.A.Body; var bodyB = p.B.Body;
            if (!bodyA.Enabled || !bodyB.Enabled) continue;
            bool activeA = bodyA.Awake && bodyA.BodyType != AetherBodyType.Static;
            bool activeB = bodyB.Awake && bodyB.BodyType != AetherBodyType.Static;
            if (!activeA && !activeB) continue;
            if (!_broadPhase.TestOverlap(p.A.Proxies[0].ProxyId, p.B.Proxies[0].ProxyId)) { DropSensorPair(i); continue; }
            var input = new DistanceInput
            {
                ProxyA = OutlineOf(p.ColliderA, p.A),
                ProxyB = OutlineOf(p.ColliderB, p.B),
                UseRadii = true,
            };
            bodyA.GetTransform(out input.TransformA);
            bodyB.GetTransform(out input.TransformB);
            Distance.ComputeDistance(out var output, out _, input);
            bool touching = output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
            bool was = p.Touching;
            p.Touching = touching;
            if (touching && !was && !Began(p.ColliderA, p.ColliderB)) p.Touching = false;
        }
    }

    bool OnBegin(Contact c) => c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b || Began(a, b);

    bool Began(Collider2D a, Collider2D b)
    {
        // volumes of one body never meet (the pair filter alone does not hold for volumes on child objects)
        if (a.Owner != null && a.Owner == b.Owner) return false;
        if ((a.Mask & b.Layer) == 0 || (b.Mask & a.Layer) == 0) return false;
        _began.Add((a, b));
        return true;
    }

    // A body coming or going changes only the volumes that belong to it; each step's EnsureFixture
    // sees that (their owner changed) and rebuilds just those, so other overlaps are not reported again.
    internal void Register(Rigidbody2D rb) { if (!_bodies.Contains(rb)) _bodies.Add(rb); }
    internal void Unregister(Rigidbody2D rb)
    {
        if (!_bodies.Remove(rb)) return;
        if (rb.Body != null)
        {
            rb.Velocity = rb.Velocity; rb.AngularVelocity = rb.AngularVelocity;
            foreach (var c in _colliders) if (c.Fixture != null && c.Fixture.Body == rb.Body) { c.Fixture = null; c.BuiltShapeVersion = -1; }
            DropSensorPairs(null, rb.Body);
            _world.Remove(rb.Body);
            rb.Body = null;
        }
    }

    internal void Register(Collider2D c)
    {
        if (_colliders.Contains(c)) return;
        if (c.ColliderId == 0) c.ColliderId = ++_nextColliderId;
        // A volume switched off and on again (a fist that strikes) takes its parked body back
        // instead of building a new one every time.
        if (c.ProxyBody != null && c.ProxyBody.World == _world && c.Fixture?.Body == c.ProxyBody) c.ProxyBody.Enabled = true;
        else c.BuiltShapeVersion = -1;
        int i = _colliders.Count;
        while (i > 0 && _colliders[i - 1].ColliderId > c.ColliderId) i--;
        _colliders.Insert(i, c);
    }

    internal void Unregister(Collider2D c)
    {
        bool listed = _colliders.Remove(c);
        // A parked volume that is then removed gives its body back too.
        if (!listed && !(c._removed && c.Fixture != null)) return;
        if (c.ProxyBody != null && c.ProxyBody.World == _world && c.Fixture?.Body == c.ProxyBody && !c._removed)
        {
            // Parked: out of every contact until the volume is shown again.
            DropSensorPairs(null, c.ProxyBody);
            c.ProxyBody.Enabled = false;
            return;
        }
        DropFixture(c);
    }

    void DropFixture(Collider2D c)
    {
        if (c.Fixture != null && c.Fixture.Body != null && c.Fixture.Body.World == _world)
        {
            DropSensorPairs(c.Fixture, c.ProxyBody != null && c.Fixture.Body == c.ProxyBody ? c.ProxyBody : null);
            if (c.ProxyBody != null && c.Fixture.Body == c.ProxyBody) _world.Remove(c.ProxyBody);
            else c.Fixture.Body.Remove(c.Fixture);
        }
        c.Fixture = null; c.ProxyBody = null; c.BuiltShapeVersion = -1;
    }

    public bool IsTouching(Collider2D a, Collider2D b)
    {
        if (a?.Fixture == null || b?.Fixture == null) return false;
        if (a.Fixture.IsSensor || b.Fixture.IsSensor)
        {
            for (int i = 0; i < _sensorPairs.Count; i++)
            {
                var p = _sensorPairs[i];
                if ((p.A == a.Fixture && p.B == b.Fixture) || (p.A == b.Fixture && p.B == a.Fixture)) return p.Touching;
            }
            return false;
        }
        for (var e = a.Fixture.Body.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching || !c.Enabled) continue;
            if ((c.FixtureA == a.Fixture && c.FixtureB == b.Fixture) || (c.FixtureA == b.Fixture && c.FixtureB == a.Fixture)) return true;
        }
        return false;
    }

    static Vector2 AbsScale(SceneObject o)
    {
        float sx = 1, sy = 1;
        for (var p = o; p != null; p = p.Parent) { sx *= Math.Abs(p.LocalScale.X); sy *= Math.Abs(p.LocalScale.Y); }
        return new Vector2(sx, sy);
    }

    void EnsureBody(Rigidbody2D rb)
    {
        if (rb.Body != null) return;
        var o = rb.Object;
        var kind = rb.Kind == BodyKind.Static ? AetherBodyType.Static : AetherBodyType.Dynamic;
        var pos = o.Position.XY();
        rb.Body = NewBody(Rigidbody2D.ToAether(pos), o.WorldRoll * MathUtil.Deg2Rad, kind);
        rb.Body.SleepingAllowed = false;
        rb.Body.FixedRotation = rb.FreezeRotation;
        rb.Body.IgnoreGravity = true;
        rb.Body.LinearDamping = rb.LinearDrag;
        rb.Body.Tag = rb;
        // The velocity given before the body existed (by a builder or OnCreate) is kept.
        rb.Body.LinearVelocity = Rigidbody2D.ToAether(rb.StoredVelocity);
        rb.Body.AngularVelocity = rb.StoredAngularVelocity;
        rb.SyncedVersion = o.TransformVersion;
    }

    void EnsureFixture(Collider2D c, int chain)
    {
        int hierarchy = _scene.HierarchyVersion;
        if (c.OwnerHierarchySeen != hierarchy) { c.SeenAttached = c.AttachedBody; c.OwnerHierarchySeen = hierarchy; }
        if (c.ChainSeen != chain || c.ChainHierarchySeen != hierarchy)
        {
            c.SeenMirrored = c.Object.WorldMirrored; c.SeenScale = AbsScale(c.Object);
            c.ChainSeen = chain; c.ChainHierarchySeen = hierarchy;
        }
        var owner = c.SeenAttached;
        if (owner != null && !owner.IsActiveAndEnabled) owner = null;
        bool onOwnerObject = owner != null && owner.Object == c.Object;
        bool mirrored = c.SeenMirrored;
        var scale = c.SeenScale;
        bool upToDate = c.Fixture != null && c.BuiltShapeVersion == c.ShapeVersion && c.Owner == owner
            && (!onOwnerObject || c.Offset.X == 0 || c.BuiltMirrored == mirrored) && c.BuiltScale == scale;
        if (upToDate) return;
        DropFixture(c);
        c.Owner = owner;
        c.BuiltMirrored = mirrored; c.BuiltScale = scale; c.BuiltShapeVersion = c.ShapeVersion;
        if (onOwnerObject)
        {
            EnsureBody(owner);
            var off = c.Offset;
            if (mirrored) off.X = -off.X;
            c.Fixture = c.CreateFixture(owner.Body, off * scale, scale);
            owner.Body.Mass = Math.Max(0.0001f, owner.Mass);
        }
        else
        {
            var kind = owner == null && c.Object.GetComponentInParent<Rigidbody2D>() == null ? AetherBodyType.Static : AetherBodyType.Dynamic;
            c.ProxyBody = NewBody(AVec.Zero, 0, kind);
            c.ProxyBody.SleepingAllowed = false;
            c.ProxyBody.IgnoreGravity = true;
            c.ProxyBody.FixedRotation = true;
            c.ProxyBody.Tag = c;
            c.Fixture = c.CreateFixture(c.ProxyBody, Vector2.Zero, scale);
        }
        c.Fixture.IsSensor = c.IsTrigger;
        c.Fixture.Friction = c.Friction;
        c.Fixture.Restitution = c.Bounciness;
        // Tagged before the volume is placed: placing finds its new contacts, and the pair filter
        // must know whose volume it is (volumes of one body, layers that never meet).
        c.Fixture.Tag = c;
        // The outline a trigger pair measures is made with the fixture, not by the first overlap.
        OutlineOf(c, c.Fixture);
        if (c.ProxyBody != null) PlaceProxy(c, chain, hierarchy);
    }

    static void PlaceProxy(Collider2D c, int chain, int hierarchy)
    {
        c.PlacedChain = chain; c.PlacedHierarchy = hierarchy;
        var center = c.WorldCenter;
        c.ProxyBody.SetTransform(Rigidbody2D.ToAether(center), c.Object.WorldRoll * MathUtil.Deg2Rad);
        c.ProxyBody.LinearVelocity = AVec.Zero;
        c.ProxyBody.AngularVelocity = 0;
    }

    /// <summary>Step 2 of the frame.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        StepCount++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            EnsureBody(rb);
            var o = rb.Object;
            if (rb.SyncedVersion != o.TransformVersion)
            {
                rb.Body.SetTransform(Rigidbody2D.ToAether(o.Position.XY()), o.WorldRoll * MathUtil.Deg2Rad);
            }
            rb.Body.FixedRotation = rb.FreezeRotation;
            // The body's own mass, also when all its volumes sit on child objects (they ride bodies
            // of their own) and when the game changes it; adding a volume resets it in the library.
            float mass = Math.Max(0.0001f, rb.Mass);
            if (rb.Kind != BodyKind.Static && rb.Body.Mass != mass) rb.Body.Mass = mass;
            if (rb.Kind == BodyKind.Dynamic && rb.GravityScale != 0)
                rb.Body.ApplyForce(Rigidbody2D.ToAether(Gravity * rb.GravityScale * rb.Body.Mass));
            rb.ApplyPending();
        }
        int lastProxy = -1;
        for (int i = 0; i < _colliders.Count; i++) if (_colliders[i].ProxyBody != null || _colliders[i].Fixture == null) lastProxy = i;
        int hierarchy = _scene.HierarchyVersion;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int chain = c.Object.ChainVersion;
            EnsureFixture(c, chain);
            if (c.ProxyBody == null) continue;
            // A trigger volume rides a body of its own that nothing else moves: it is placed again
            // only when its object or a parent moved. Solid ones can be pushed, so they always are;
            // and the last one always is, which takes in the contacts of volumes made this step.
            if (c.IsTrigger && c.PlacedChain == chain && c.PlacedHierarchy == hierarchy && i != lastProxy) continue;
            PlaceProxy(c, chain, hierarchy);
        }
        _began.Clear();
        // The library looks for the contacts of new volumes first thing in its step; done here, the
        // trigger pairs they make are measured in this step too, as their contacts would be.
        ref bool fresh = ref HasNewFixture(_world);
        if (fresh) { FindNewContacts(_world.ContactManager); fresh = false; }
        CollideSensors();
        _world.Step(dt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body == null || rb.Kind == BodyKind.Static) continue;
            var o = rb.Object;
            var p = Rigidbody2D.ToNum(rb.Body.Position);
            o.Position = new Vector3(p, o.Position.Z);
            if (!rb.FreezeRotation)
            {
                float roll = rb.Body.Rotation * MathUtil.Rad2Deg;
                o.LocalRotation = new Rotation(o.LocalRotation.Yaw, roll);
            }
            rb.SyncedVersion = o.TransformVersion;
        }
        Deliver();
    }

    void Deliver()
    {
        if (_began.Count == 0) return;
        // A fixed order: by the creation order of the two volumes.
        for (int i = 0; i < _began.Count; i++)
        {
            var (a, b) = _began[i];
            if (a.ColliderId > b.ColliderId) _began[i] = (b, a);
        }
        for (int i = 1; i < _began.Count; i++)
        {
            var x = _began[i]; int j = i - 1;
            while (j >= 0 && (_began[j].A.ColliderId > x.A.ColliderId || (_began[j].A.ColliderId == x.A.ColliderId && _began[j].B.ColliderId > x.B.ColliderId)))
            { _began[j + 1] = _began[j]; j--; }
            _began[j + 1] = x;
        }
        for (int i = 0; i < _began.Count; i++)
        {
            var (a, b) = _began[i];
            bool sensor = a.IsTrigger || b.IsTrigger;
            Notify(a, b, sensor);
            Notify(b, a, sensor);
        }
        _began.Clear();
    }

    void Notify(Collider2D self, Collider2D other, bool sensor)
    {
        if (!self.IsActiveAndEnabled) return;
        var target = (self.Owner != null ? self.Owner.Object : self.Object);
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try { if (sensor) c.OnSensorEnter(other); else c.OnCollide(other); }
            catch (Exception e) { _scene.Game.ReportComponentFailure(c, sensor ? "OnSensorEnter" : "OnCollide", e); }
        }
    }

    public void Dispose()
    {
        _world.Clear();
        _bodies.Clear(); _colliders.Clear(); _sensorPairs.Clear();
    }
}

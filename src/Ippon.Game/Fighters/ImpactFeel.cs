using System.Collections;
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// What a contact looks like, so that a strike reads without sound. A scoring hit freezes both fighters
/// for a moment (the hit stop, inside the score pause, so no rule waits any longer), flashes the struck
/// fighter, shakes the view a little and slides the struck fighter back through its fall. A blocked
/// strike shows a block spark and raises the blocker's guard. One per scene, made with the fighters.
/// Nothing here draws from the game's random source: a replay plays the same with or without it.
/// </summary>
public sealed class ImpactFeel : Component
{
    public float HitStopSeconds = 0.12f;
    public float FlashSeconds = 0.2f;
    public float ShakeSeconds = 0.25f, ShakeAmplitude = 0.09f;
    /// <summary>How far the struck fighter slides back in its fall, and over how long.</summary>
    public float KnockBackDistance = 0.8f, KnockBackSeconds = 0.45f;
    public float GuardSeconds = 0.3f;
    /// <summary>One block spark per blocker in this time: the volumes of one strike meet several times.</summary>
    public float BlockSparkGap = 0.25f;
    public const float BlockSparkSeconds = 0.3f;

    sealed class Slide
    {
        public SceneObject Fighter;
        public float Direction, Age, Done;
    }

    // Room for both fighters' slides and blocks, made with the scene rather than by the first contact.
    readonly List<Slide> _slides = new(4);
    readonly Stack<Slide> _freeSlides = new(new[] { new Slide(), new Slide() });
    /// <summary>The block spark's template, under the scene's inactive effect holder (null: a new spark object each time).</summary>
    public SceneObject BlockSparkTemplate;
    readonly Dictionary<SceneObject, float> _lastBlock = new(4);
    Camera _camera;
    Vector3 _cameraHome;
    float _shakeLeft;
    float _stopLeft;

    /// <summary>True while the hit stop holds both fighters in the pose of the contact.</summary>
    public bool InHitStop => _stopLeft > 0;
    public bool Shaking => _shakeLeft > 0;
    public int BlockSparks { get; private set; }

    public static ImpactFeel Of(Component c) => c?.Scene?.FindComponent<ImpactFeel>();

    /// <summary>A scoring contact of <paramref name="striker"/> on <paramref name="struck"/> (fighter roots).</summary>
    public void Scored(SceneObject striker, SceneObject struck)
    {
        if (struck == null) return;
        StartHitStop(striker, struck);
        struck.GetComponent<FighterRig>()?.Flash(FlashSeconds);
        StartShake();
        float dir = striker == null ? (struck.Position.X >= 0 ? 1 : -1) : Math.Sign(struck.Position.X - striker.Position.X);
        if (dir == 0) dir = struck.Position.X >= 0 ? 1 : -1;
        for (int i = _slides.Count - 1; i >= 0; i--)
            if (_slides[i].Fighter == struck) { _freeSlides.Push(_slides[i]); _slides.RemoveAt(i); }
        var slide = _freeSlides.Count > 0 ? _freeSlides.Pop() : new Slide();
        slide.Fighter = struck; slide.Direction = dir; slide.Age = -HitStopSeconds; slide.Done = KnockBackSeconds;
        _slides.Add(slide);
    }

    /// <summary>A strike met a guard: the spark where it met, the blocker's guard raised. False when one was shown just now.</summary>
    public bool Blocked(SceneObject blocker, Vector3 at)
    {
        if (blocker == null) return false;
        float now = Time.Time;
        if (_lastBlock.TryGetValue(blocker, out var last) && now - last < BlockSparkGap) return false;
        _lastBlock[blocker] = now;
        blocker.GetComponent<FighterRig>()?.RaiseGuard(GuardSeconds);
        if (BlockSparkTemplate != null) HitEffect.Show(Scene, BlockSparkTemplate, at);
        else
        {
            var o = Scene.CreateObject("BlockSpark");
            o.LocalPosition = at;
            var fx = o.AddComponent<HitEffect>();
            fx.Style = HitEffect.Kind.Block;
            fx.LifeSeconds = BlockSparkSeconds;
            fx.SortingOrder = 40;
        }
        BlockSparks++;
        return true;
    }

    /// <summary>Both fighters keep the pose of the contact; their clips go on underneath (the fall then blends in).</summary>
    void StartHitStop(SceneObject a, SceneObject b)
    {
        if (HitStopSeconds <= 0) return;
        a?.GetComponent<FighterRig>()?.HoldPose(HitStopSeconds);
        b?.GetComponent<FighterRig>()?.HoldPose(HitStopSeconds);
        _stopLeft = HitStopSeconds;
    }

    void StartShake()
    {
        _camera ??= Scene.FindComponent<Camera>();
        if (_camera == null) return;
        if (_shakeLeft <= 0) _cameraHome = _camera.Object.LocalPosition;
        _shakeLeft = ShakeSeconds;
    }

    protected override void LateTick()
    {
        float dt = Time.DeltaTime;
        if (_stopLeft > 0) _stopLeft = Math.Max(0, _stopLeft - dt);
        if (_shakeLeft > 0 && _camera != null)
        {
            _shakeLeft = Math.Max(0, _shakeLeft - dt);
            float k = ShakeAmplitude * (_shakeLeft / ShakeSeconds);
            float t = ShakeSeconds - _shakeLeft;
            var offset = _shakeLeft > 0 ? new Vector3(MathF.Sin(t * 95f) * k, MathF.Cos(t * 71f) * k * 0.6f, 0) : Vector3.Zero;
            _camera.Object.LocalPosition = _cameraHome + offset;
        }
        for (int i = _slides.Count - 1; i >= 0; i--)
        {
            var s = _slides[i];
            float before = Progress(s.Age, s.Done);
            s.Age += dt;
            float after = Progress(s.Age, s.Done);
            var f = s.Fighter;
            if (f != null && f.ActiveInHierarchy && after > before)
            {
                var p = f.LocalPosition;
                f.LocalPosition = new Vector3(p.X + s.Direction * KnockBackDistance * (after - before), p.Y, p.Z);
            }
            if (s.Age >= s.Done || f == null) { _slides.RemoveAt(i); s.Fighter = null; _freeSlides.Push(s); }
        }
    }

    /// <summary>The eased part of the slide done at <paramref name="age"/> (nothing during the hit stop).</summary>
    static float Progress(float age, float done)
    {
        if (age <= 0) return 0;
        if (age >= done) return 1;
        return MathUtil.EaseOut(age / done);
    }

    protected override void OnHidden()
    {
        _stopLeft = 0;
        if (_camera != null && _shakeLeft > 0) _camera.Object.LocalPosition = _cameraHome;
        _shakeLeft = 0;
        for (int i = 0; i < _slides.Count; i++) { _slides[i].Fighter = null; _freeSlides.Push(_slides[i]); }
        _slides.Clear();
    }
}

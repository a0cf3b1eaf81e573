using System.Reflection;

namespace Ippon.Engine;

/// <summary>
/// One running game: time, randomness, log, preferences, content, audio, input, UI, scenes and the
/// platform services. Nothing in the engine or the game is static; several games can run side by side.
///
/// One frame, always in this order:
/// 1 input is sampled; 2 physics steps and contacts are delivered; 3 Begin of newly active components;
/// 4 Tick; 5 due timed sequences resume; 6 animators advance; 7 LateTick; 8 removals and scene loads.
/// The host then draws. While a modal screen is open, steps 2 to 7 run only for its own objects.
/// </summary>
public sealed class GameContext
{
    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public IPreferenceStore Prefs { get; set; }
    public ContentRegistry Content { get; }
    public AudioSystem Audio { get; }
    public InputState Input { get; } = new();
    public UiSystem Ui { get; }
    public SceneManager Scenes { get; }
    public Screen Screen { get; } = new();
    public IClock Clock { get; set; }
    public IPlatform Platform { get; set; }
    public IRewardedVideoService Videos { get; set; }
    public IGameServicesClient GameServices { get; set; }
    /// <summary>Free-form settings of this run (for example "dev" for developer switches).</summary>
    public Dictionary<string, string> Options { get; } = new();
    /// <summary>Shared objects of a running game (the game's settings, caches) by type.</summary>
    public Dictionary<Type, object> Services { get; } = new();
    public Scene ActiveScene { get; internal set; }
    /// <summary>The player's data folder (saves, settings, logs); null when nothing is stored on disk.</summary>
    public string DataFolder { get; set; }
    public bool QuitRequested { get; private set; }
    public long FailureCount { get; private set; }
    internal Dictionary<Type, FieldInfo[]> ReflectionCache { get; } = new();

    readonly Dictionary<Type, ComponentHooks> _hooks = new();

    /// <summary>Which per-frame hooks a component's class overrides, looked up once per class.</summary>
    internal ComponentHooks HooksOf(Component c)
    {
        var t = c.GetType();
        if (_hooks.TryGetValue(t, out var h)) return h;
        // A delegate to a virtual hook points at the class's own override, if it has one.
        h = ComponentHooks.None;
        if (new Action(c.Tick).Method.DeclaringType != typeof(Component)) h |= ComponentHooks.Tick;
        if (new Action(c.LateTick).Method.DeclaringType != typeof(Component)) h |= ComponentHooks.LateTick;
        return _hooks[t] = h;
    }

    public GameContext(int seed = 1, string contentRoot = null)
    {
        Random = new GameRandom(seed);
        Log = new GameLog(Time);
        Prefs = new MemoryPreferenceStore();
        Content = new ContentRegistry(this, contentRoot);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Scenes = new SceneManager(this);
        Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        Platform = new NullPlatform(this);
        Videos = new UnavailableVideoService(this);
        GameServices = new MemoryGameServices();
    }

    public T GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var o) ? (T)o : null;
    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    /// <summary>Runs one game frame (steps 1 to 8). The host draws after it.</summary>
    public void Frame()
    {
        var scene = ActiveScene;
        var modal = scene?.ModalRoot;
        Time.WorldSuspended = modal != null;
        Time.Advance();

        // 1. input
        FrameHook?.BeforeInput(this);
        Ui.ProcessInput(scene);
        FrameHook?.AfterInput(this);

        if (scene != null)
        {
            // 2. physics
            if (modal == null) scene.Physics.Step(Time.DeltaTime);
            // 3. Begin
            RunBegin(scene, modal);
            // 4. Tick
            var tickers = scene.Tickers(out int n);
            for (int i = 0; i < n; i++)
            {
                var c = tickers[i];
                if (c._begun && c.IsActiveAndEnabled && (modal == null || Scene.IsUnder(c.Object, modal)))
                    Call(c, 0);
            }
            // 5. timed sequences
            scene.Scheduler.ResumeDue(modal);
            // 6. animators
            var anims = scene.Animators;
            for (int i = 0; i < anims.Count; i++)
            {
                var a = anims[i];
                if (a.IsActiveAndEnabled && (modal == null || Scene.IsUnder(a.Object, modal)))
                {
                    try { a.Advance(modal == null ? Time.DeltaTime : Time.UnscaledDeltaTime); }
                    catch (Exception e) { ReportComponentFailure(a, "animation", e); }
                }
            }
            // 7. LateTick
            var lateTickers = scene.LateTickers(out n);
            for (int i = 0; i < n; i++)
            {
                var c = lateTickers[i];
                if (c._begun && c.IsActiveAndEnabled && (modal == null || Scene.IsUnder(c.Object, modal)))
                    Call(c, 1);
            }
            // 8. removals
            scene.FlushDestroyed();
        }
        Audio.Update();
        FrameHook?.AfterFrame(this);
        Scenes.ApplyPending();
        Input.EndFrame();
    }

    /// <summary>Begins run per frame at most; the rest begin in the next frame (still before their first Tick).</summary>
    const int MaxBeginsPerFrame = 100_000;

    void RunBegin(Scene scene, SceneObject modal)
    {
        // Components activated or made by another component's Begin begin in the same step, after it.
        // The scan starts again whenever a Begin changes the hierarchy, and ends when a whole pass
        // finds nothing left to begin. The cap only guards against set-ups that make objects forever.
        // Nothing is scanned while no change since the last pass can have made a component ready.
        if (!scene.BeginPending) return;
        int begunThisFrame = 0;
        while (begunThisFrame < MaxBeginsPerFrame)
        {
            bool any = false, heldByModal = false;
            scene.BeginPending = false;
            int version = scene.HierarchyVersion;
            var order = scene.Order;
            for (int i = 0; i < order.Count && begunThisFrame < MaxBeginsPerFrame; i++)
            {
                var c = order[i];
                if (c._begun || !c.IsActiveAndEnabled) continue;
                if (modal != null && !Scene.IsUnder(c.Object, modal)) { heldByModal = true; continue; }
                c._begun = true;
                any = true;
                begunThisFrame++;
                try { c.Begin(); }
                catch (Exception e) { ReportComponentFailure(c, "Begin", e); }
                if (scene.HierarchyVersion != version || ActiveScene != scene) break;
            }
            // Components held back by a modal screen, or left over by the cap, are looked at again next frame.
            if (heldByModal || begunThisFrame >= MaxBeginsPerFrame) scene.BeginPending = true;
            if (!any || ActiveScene != scene) return;
        }
    }

    void Call(Component c, int which)
    {
        try { if (which == 0) c.Tick(); else c.LateTick(); }
        catch (Exception e) { ReportComponentFailure(c, which == 0 ? "Tick" : "LateTick", e); }
    }

    /// <summary>A component threw: the game goes on, the fault is logged once per place.</summary>
    internal void ReportComponentFailure(Component c, string hook, Exception e)
    {
        FailureCount++;
        if (FailureCount <= 50 || FailureCount % 1000 == 0)
            Log.Warning($"{c.GetType().Name} on '{c.Object?.Name}' failed in {hook}: {e.GetType().Name}: {e.Message}");
        if (ThrowOnComponentFailure) throw new ComponentFailureException($"{c.GetType().Name}.{hook} failed", e);
    }

    /// <summary>The game's own part of the replay state hash (scores, bout state).</summary>
    public Func<ulong> StateHashExtra { get; set; }

    /// <summary>Called by the desktop host once per drawn frame, before it runs the frames due, with the
    /// devices' real state in <see cref="Input"/> (a replay viewer reads its keys here).</summary>
    public Action<GameContext> BetweenFrames { get; set; }

    /// <summary>Watches or feeds every frame (replay recording and playback).</summary>
    public IFrameHook FrameHook { get; set; }

    /// <summary>How fast the desktop host runs game frames against real time (replays: ½×, 2×); 0 holds them.</summary>
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>Set by a viewer to run exactly one more frame while <see cref="SimulationSpeed"/> is 0.</summary>
    public bool StepOnceRequested { get; set; }

    /// <summary>Tests set this so that a fault in a component fails the test instead of being logged.</summary>
    public bool ThrowOnComponentFailure { get; set; }

    /// <summary>Raised when the game closes, after the scene heard OnQuit: game-wide services save here.</summary>
    public event Action Quitting;

    /// <summary>Asks the application to close: the scene hears OnQuit first, so it can save.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        var scene = ActiveScene;
        if (scene != null)
        {
            var order = scene.Order.ToArray();
            foreach (var c in order)
            {
                try { c.OnQuit(); } catch (Exception e) { ReportComponentFailure(c, "OnQuit", e); }
            }
        }
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Warning($"Saving at exit failed: {e.Message}"); }
        Prefs.Flush();
        QuitRequested = true;
        Platform.Quit();
    }
}

public sealed class ComponentFailureException : Exception
{
    public ComponentFailureException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The window or the headless screen: its size in pixels.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>Drawn frames per second as the host measures them (0 headless).</summary>
    public float DrawRate { get; set; }
    /// <summary>The game asks the host to go fullscreen or windowed; the host applies it and sets <see cref="Fullscreen"/>.</summary>
    public bool? FullscreenRequest { get; set; }
    /// <summary>The game asks the host for a window size in pixels; the host applies it once and clears it.</summary>
    public (int Width, int Height)? WindowSizeRequest { get; set; }
}

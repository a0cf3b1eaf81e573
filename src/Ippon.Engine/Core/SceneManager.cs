namespace Ippon.Engine;

/// <summary>A load asked for: done once the new scene has replaced the old one (or the load failed).</summary>
public sealed class SceneLoad
{
    public string SceneName { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public float Progress => IsDone ? 1f : 0.5f;
    internal int FramesToWait;
}

/// <summary>Scenes registered by name and build index; a load replaces the whole scene at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly GameContext _game;
    readonly List<(string Name, Action<Scene> Build)> _byIndex = new();
    readonly Dictionary<string, int> _indexByName = new();
    SceneLoad _pending;

    public SceneManager(GameContext game) => _game = game;

    public int Count => _byIndex.Count;
    public IEnumerable<string> Names => _byIndex.Select(s => s.Name);
    public bool IsRegistered(string name) => name != null && _indexByName.ContainsKey(name);
    public string NameOf(int index) => index >= 0 && index < _byIndex.Count ? _byIndex[index].Name : null;
    public int IndexOf(string name) => name != null && _indexByName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Registers a scene at the next build index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (_indexByName.ContainsKey(name)) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        _byIndex.Add((name, build));
        return _indexByName[name] = _byIndex.Count - 1;
    }

    public SceneLoad Load(string name) => Request(name, 0);
    public SceneLoad Load(int buildIndex) => Request(NameOf(buildIndex) ?? $"#{buildIndex}", 0);
    /// <summary>Loads in the background: the replacement happens a frame later and the done flag turns true.</summary>
    public SceneLoad LoadAsync(string name) => Request(name, 1);
    public SceneLoad LoadAsync(int buildIndex) => Request(NameOf(buildIndex) ?? $"#{buildIndex}", 1);

    SceneLoad Request(string name, int framesToWait)
    {
        var op = new SceneLoad { SceneName = name, FramesToWait = framesToWait };
        if (!IsRegistered(name))
        {
            _game.Log.Warning($"Scene '{name}' couldn't be loaded because it is not registered (unknown name or build index).");
            op.IsDone = true; op.Failed = true;
            return op;
        }
        _pending = op; // the last request of a frame wins
        return op;
    }

    public bool HasPending => _pending != null;

    /// <summary>Raised right before a scene is built (the old one is still there).</summary>
    public event Action<string> BeforeLoad;
    /// <summary>Raised right after a scene was built and woke.</summary>
    public event Action<Scene> Loaded;

    /// <summary>Step 8 of the frame: replaces the scene if a load is due.</summary>
    internal void ApplyPending()
    {
        if (_pending == null) return;
        if (_pending.FramesToWait > 0) { _pending.FramesToWait--; return; }
        var op = _pending;
        _pending = null;
        LoadNow(op.SceneName);
        op.IsDone = true;
    }

    /// <summary>Builds and activates a scene at once (used by the hosts at start-up and by step 8).</summary>
    public Scene LoadNow(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _game.Log.Warning($"Scene '{name}' couldn't be loaded because it is not registered (unknown name or build index).");
            return _game.ActiveScene;
        }
        BeforeLoad?.Invoke(name);
        // The new scene is built before the old one goes, so a scene that cannot be built leaves the
        // game where it was instead of in no scene at all.
        var scene = new Scene(_game, name, index);
        try { _byIndex[index].Build(scene); }
        catch (Exception e) when (!_game.ThrowOnComponentFailure)
        {
            _game.Log.Warning($"Scene '{name}' could not be built ({e.GetType().Name}: {e.Message}); the game stays in the scene it was in.");
            scene.Physics.Dispose();
            return _game.ActiveScene;
        }
        _game.ActiveScene?.Unload();
        _game.ActiveScene = scene;
        _game.Audio.StopAll();
        scene.Awake();
        _game.Log.Line($"Scene loaded: {name}");
        Loaded?.Invoke(scene);
        return scene;
    }
}

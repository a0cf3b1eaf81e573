using System.Numerics;

namespace Ippon.Engine;

public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}

/// <summary>
/// Every resource path resolves here: to a generator registered by code or to a file in the content
/// folder. A path that names nothing fails at once in strict mode (tests), and in play logs one
/// warning and gives a visible placeholder.
/// </summary>
public sealed class ContentRegistry
{
    readonly GameContext _game;
    readonly Dictionary<string, Func<object>> _generators = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly Dictionary<string, Task<object>> _ahead = new(StringComparer.Ordinal);

    public ContentRegistry(GameContext game, string root)
    {
        _game = game;
        Root = root;
    }

    /// <summary>The content folder on disk (may be null: only generators then).</summary>
    public string Root { get; set; }
    /// <summary>When set, a missing resource throws instead of giving a placeholder.</summary>
    public bool Strict { get; set; }

    public void Register(string path, Func<object> generator)
    {
        _generators[Normalize(path)] = generator;
        _cache.Remove(Normalize(path));
        _ahead.Remove(Normalize(path));
    }

    /// <summary>
    /// Starts the generators of these paths on worker threads, so that what a scene loads is ready
    /// (or nearly) by the time it asks. Only for generators that touch nothing but their own inputs;
    /// what they make is the same as a plain load's. Unknown paths and paths already made are skipped.
    /// </summary>
    public void MakeAhead(IEnumerable<string> paths) => MakeAhead(paths, null);

    /// <summary>
    /// As <see cref="MakeAhead(IEnumerable{string})"/>, and on the same worker <paramref name="finish"/>
    /// then runs on what each generator made (to make what it makes on demand, ahead as well).
    /// </summary>
    public void MakeAhead(IEnumerable<string> paths, Action<object> finish)
    {
        foreach (var path in paths)
        {
            var p = Normalize(path);
            if (_ahead.ContainsKey(p) || !_generators.TryGetValue(p, out var gen) || IsCached(p)) continue;
            _ahead[p] = finish == null ? Task.Run(gen) : Task.Run(() =>
            {
                var made = gen();
                try { finish(made); } catch { }
                return made;
            });
        }
    }

    bool IsCached(string p)
    {
        foreach (var key in _cache.Keys)
            if (key.Length > p.Length && key.EndsWith(p, StringComparison.Ordinal) && key[key.Length - p.Length - 1] == ':') return true;
        return false;
    }

    public IEnumerable<string> RegisteredPaths => _generators.Keys;

    static string Normalize(string path) => (path ?? "").Replace('\\', '/').Trim('/');

    public bool Exists(string path)
    {
        var p = Normalize(path);
        return _generators.ContainsKey(p) || FindFile(p, null) != null;
    }

    /// <summary>Loads a resource of type T by path (cached).</summary>
    public T Load<T>(string path) where T : class
    {
        var p = Normalize(path);
        string key = typeof(T).Name + ":" + p;
        if (_cache.TryGetValue(key, out var cached)) return cached as T;
        T typed;
        object result = null;
        if (_generators.TryGetValue(p, out var gen))
        {
            // A generator that fails is reported like a missing resource: never a crash in play.
            try
            {
                if (_ahead.Remove(p, out var made)) result = made.GetAwaiter().GetResult();
                else result = gen();
            }
            catch (Exception e)
            {
                var msg = $"Resource \"{path}\" could not be made: {e.GetType().Name}: {e.Message}";
                if (Strict) throw new ContentException(msg);
                if (_warned.Add(key)) _game.Log.Warning(msg + " A placeholder is used.");
                typed = Placeholder<T>(p);
                _cache[key] = typed;
                return typed;
            }
        }
        else result = LoadFile<T>(p);
        typed = result as T;
        if (typed == null)
        {
            var msg = $"Resource \"{path}\" ({typeof(T).Name}) was not found in the content.";
            if (Strict) throw new ContentException(msg);
            if (_warned.Add(key)) _game.Log.Warning(msg + " A placeholder is used.");
            typed = Placeholder<T>(p);
        }
        _cache[key] = typed;
        return typed;
    }

    string FindFile(string p, string[] extensions)
    {
        if (Root == null || p.Length == 0 || p.Contains("..")) return null;
        var full = Path.Combine(Root, p);
        if (File.Exists(full)) return full;
        foreach (var ext in extensions ?? new[] { ".json", ".txt", ".wav" })
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }

    object LoadFile<T>(string p)
    {
        try
        {
            if (typeof(T) == typeof(TextAsset))
            {
                var f = FindFile(p, new[] { ".json", ".txt" });
                if (f == null) return null;
                // Text content is read the safe way: never a pipe, never a file far larger than any real one.
                if (!SafeFile.TryReadText(f, Json.MaxDataFileBytes, out var text, out var error)) throw new IOException(error ?? "the file is missing");
                return new TextAsset(Path.GetFileNameWithoutExtension(f), text);
            }
            if (typeof(T) == typeof(AudioClip))
            {
                var f = FindFile(p, new[] { ".wav" });
                return f == null ? null : AudioClip.FromWav(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f));
            }
        }
        catch (Exception e)
        {
            var msg = $"Resource \"{p}\" could not be read: {e.Message}";
            if (Strict) throw new ContentException(msg);
            _game.Log.Warning(msg);
        }
        return null;
    }

    /// <summary>What stands in for a missing resource of this type (a checked sprite, a short silence).</summary>
    public static object PlaceholderOf(Type type, string path) =>
        type == typeof(Sprite) ? Placeholder<Sprite>(Normalize(path)) : type == typeof(AudioClip) ? Placeholder<AudioClip>(Normalize(path))
        : type == typeof(Texture) ? Placeholder<Texture>(Normalize(path)) : null;

    static T Placeholder<T>(string p) where T : class
    {
        object o = null;
        if (typeof(T) == typeof(TextAsset)) o = new TextAsset(p, "");
        else if (typeof(T) == typeof(AudioClip)) o = AudioClip.Silence(p, 0.1f);
        else if (typeof(T) == typeof(Sprite)) o = MissingSprite(p);
        else if (typeof(T) == typeof(Texture)) o = MissingTexture(p);
        else if (typeof(T) == typeof(SpriteSheet)) o = new SpriteSheet(p, new[] { MissingSprite(p) });
        return o as T;
    }

    static Texture MissingTexture(string p) => new Texture(p, 16, 16).Fill((x, y) => ((x / 4 + y / 4) % 2 == 0) ? new Color(1, 0, 1) : Color.Black);

    static Sprite MissingSprite(string p) => new()
    {
        Name = p, Texture = MissingTexture(p), Source = new Rect(0, 0, 16, 16), Size = new Vector2(1, 1), IsPlaceholder = true,
    };
}

using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Ippon.Engine;

/// <summary>Watches or feeds a running game's frames: before and after the input step, and at the end of the frame.</summary>
public interface IFrameHook
{
    void BeforeInput(GameContext game);
    void AfterInput(GameContext game);
    void AfterFrame(GameContext game);
}

/// <summary>What a replay file says about itself.</summary>
public sealed class ReplayHeader
{
    public string gameVersion { get; set; } = "";
    public int format { get; set; }
    public string scene { get; set; } = "";
    public int seed { get; set; }
    public double time { get; set; }
    public double unscaledTime { get; set; }
    public long frameCount { get; set; }
    public float timeScale { get; set; } = 1;
    public int screenWidth { get; set; }
    public int screenHeight { get; set; }
    public int frames { get; set; }
    public string recordedAt { get; set; } = "";
    public string title { get; set; } = "";
    public string result { get; set; } = "";
    /// <summary>The pace the game was played at (the game-speed assist; 1 = full speed). Files without it were played at 1.</summary>
    public float gameSpeed { get; set; } = 1;
    /// <summary>The preference store when the recording started, as the store's JSON.</summary>
    public string store { get; set; } = "";
    /// <summary>The keys and gamepad buttons of every control when the recording started.</summary>
    public Dictionary<string, string[]> keys { get; set; } = new();
    public Dictionary<string, string[]> pad { get; set; } = new();

    internal void StoreBindings(InputBindings b) => (keys, pad) = b.ToNames();

    internal void ApplyBindings(InputBindings b) => b.FromNames(keys, pad);
}

/// <summary>One recorded frame: the devices, the on-screen joysticks after the input step, and the state hash after the frame.</summary>
public struct ReplayFrame
{
    public InputSnapshot Input;
    public Vector2 Stick0, Stick1;
    public int ScreenWidth, ScreenHeight;
    /// <summary>Pressed buttons (the active ones, in scene order), a bit each: held by a pointer, a key or a pilot.</summary>
    public ulong HeldButtons;
    public uint StateHash;
}

public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>
/// The replay file: "IPPONRPL", the format number, a JSON header, the initial device state, then the
/// frames delta-encoded and deflated. A few bytes a frame.
/// </summary>
public static class ReplayFile
{
    public const int Format = 1;
    static readonly byte[] Magic = "IPPONRPL"u8.ToArray();
    internal static ReadOnlySpan<byte> MagicBytes => Magic;

    /// <summary>The replay file of these frames, encoded as a recording encodes them.</summary>
    public static byte[] Write(ReplayHeader header, InputSnapshot initial, IReadOnlyList<ReplayFrame> frames)
    {
        var store = new ReplayChunkPool().NewStore(initial);
        for (int i = 0; i < frames.Count; i++) store.Add(frames[i]);
        try { return store.ToFile(header); }
        finally { store.Release(); }
    }

    /// <summary>The longest replay played: an hour of play.</summary>
    public const int MaxFrames = 300 * 60 * 60;
    /// <summary>The largest replay file read (an hour of play takes a few MB).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>The most bytes one frame takes once decompressed (every field changed).</summary>
    const int MaxFrameBytes = 1 + 16 + 2 + 9 + 8 + 16 + 8 + 8 + 4;
    const int SnapshotBytes = 16 + 2 + 9 + 8;
    const int MaxHeaderBytes = 1024 * 1024;

    /// <summary>Reads only the header (for the replay list).</summary>
    public static ReplayHeader ReadHeader(byte[] data)
    {
        using var ms = new MemoryStream(data);
        return ReadHeader(new BinaryReader(ms));
    }

    /// <summary>Reads only the header of a replay file, without reading the frames; throws <see cref="ReplayException"/>.</summary>
    public static ReplayHeader ReadHeaderOf(string path)
    {
        if (Directory.Exists(path)) throw new ReplayException("it is a folder, not a replay file");
        var info = new FileInfo(path);
        if (!info.Exists) throw new ReplayException("the file does not exist");
        if (info.Length > MaxFileBytes) throw new ReplayException($"the file is {info.Length / (1024 * 1024)} MB, larger than any replay");
        // The header comes first: only its bytes are read (its length stands in the first 16 bytes),
        // so listing the replays never reads a whole file.
        if (!SafeFile.TryReadPrefix(path, 16, out var head, out var error))
            throw new ReplayException(error ?? "the file does not exist");
        int len = head.Length == 16 ? BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(12)) : 0;
        if (len > 0 && len <= MaxHeaderBytes && !SafeFile.TryReadPrefix(path, 16 + len, out head, out error))
            throw new ReplayException(error ?? "the file does not exist");
        return ReadHeader(head);
    }

    /// <summary>Reads a whole replay file; throws <see cref="ReplayException"/> with a plain reason.</summary>
    public static (ReplayHeader Header, InputSnapshot Initial, ReplayFrame[] Frames) ReadFile(string path)
    {
        if (!SafeFile.TryReadBytes(path, MaxFileBytes, out var data, out var error))
            throw new ReplayException(error ?? "the file does not exist");
        return Read(data);
    }

    static ReplayHeader ReadHeader(BinaryReader r)
    {
        try
        {
            var magic = r.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic)) throw new ReplayException("not an Ippon replay file");
            int format = r.ReadInt32();
            if (format != Format) throw new ReplayException($"replay format {format} is not the format this version plays ({Format})");
            int len = r.ReadInt32();
            if (len <= 0 || len > MaxHeaderBytes) throw new ReplayException("the replay header is damaged");
            var bytes = r.ReadBytes(len);
            if (bytes.Length != len) throw new ReplayException("the replay file is truncated");
            var header = JsonSerializer.Deserialize(bytes, ReplayHeaderJsonContext.Default.ReplayHeader) ?? throw new ReplayException("the replay header is empty");
            header.scene ??= ""; header.title ??= ""; header.result ??= ""; header.recordedAt ??= ""; header.gameVersion ??= ""; header.store ??= "";
            return header;
        }
        catch (Exception e) when (e is EndOfStreamException or JsonException)
        {
            throw new ReplayException("the replay header is damaged");
        }
    }

    public static (ReplayHeader Header, InputSnapshot Initial, ReplayFrame[] Frames) Read(byte[] data)
    {
        using var ms = new MemoryStream(data);
        var r = new BinaryReader(ms);
        var header = ReadHeader(r);
        if (header.frames == 0) throw new ReplayException("the replay holds no frames");
        if (header.frames < 0 || header.frames > MaxFrames)
            throw new ReplayException($"the replay claims {header.frames} frames; at most {MaxFrames} (an hour of play) are played");
        // The frames are counted as they come: a short file claiming many frames allocates only what it holds.
        var frames = new ReplayFrame[Math.Min(header.frames, 4096)];
        InputSnapshot initial;
        try
        {
            using var z = new DeflateStream(ms, CompressionMode.Decompress);
            // Never more than the claimed frames can take once decompressed (a deflate bomb stops there).
            var zr = new BinaryReader(new BoundedStream(z, SnapshotBytes + (long)header.frames * MaxFrameBytes));
            initial = ReadSnapshot(zr);
            var prev = new ReplayFrame { Input = initial };
            for (int i = 0; i < header.frames; i++)
            {
                if (i == frames.Length) Array.Resize(ref frames, (int)Math.Min(header.frames, (long)frames.Length * 2));
                var f = prev;
                byte flags = zr.ReadByte();
                if ((flags & 1) != 0) { f.Input.Keys0 = zr.ReadUInt64(); f.Input.Keys1 = zr.ReadUInt64(); }
                if ((flags & 2) != 0) f.Input.Pad = zr.ReadUInt16();
                if ((flags & 4) != 0) { f.Input.Pointer = new Vector2(zr.ReadSingle(), zr.ReadSingle()); f.Input.PointerHeld = zr.ReadBoolean(); }
                if ((flags & 8) != 0) f.Input.Stick = new Vector2(zr.ReadSingle(), zr.ReadSingle());
                if ((flags & 16) != 0) { f.Stick0 = new Vector2(zr.ReadSingle(), zr.ReadSingle()); f.Stick1 = new Vector2(zr.ReadSingle(), zr.ReadSingle()); }
                if ((flags & 32) != 0) { f.ScreenWidth = zr.ReadInt32(); f.ScreenHeight = zr.ReadInt32(); }
                if ((flags & 64) != 0) f.HeldButtons = zr.ReadUInt64();
                f.StateHash = zr.ReadUInt32();
                frames[i] = f;
                prev = f;
            }
            if (z.ReadByte() >= 0) throw new ReplayException($"the replay holds more data than its {header.frames} frames");
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            throw new ReplayException(e is BoundedStream.LimitException
                ? $"the replay holds more data than its {header.frames} frames"
                : "the replay file is damaged or truncated");
        }
        return (header, initial, frames);
    }

    /// <summary>Reads at most a given number of bytes from a stream.</summary>
    sealed class BoundedStream : Stream
    {
        public sealed class LimitException : IOException { }
        readonly Stream _inner;
        long _left;
        public BoundedStream(Stream inner, long limit) { _inner = inner; _left = limit; }
        public override int Read(byte[] buffer, int offset, int count)
        {
            if (count == 0) return 0;
            if (_left <= 0) throw new LimitException();
            int n = _inner.Read(buffer, offset, (int)Math.Min(count, _left));
            _left -= n;
            return n;
        }
        public override int Read(Span<byte> buffer)
        {
            if (buffer.Length == 0) return 0;
            if (_left <= 0) throw new LimitException();
            int n = _inner.Read(buffer[..(int)Math.Min(buffer.Length, _left)]);
            _left -= n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    internal static void WriteSnapshot(BinaryWriter w, in InputSnapshot s)
    {
        w.Write(s.Keys0); w.Write(s.Keys1); w.Write(s.Pad);
        w.Write(s.Pointer.X); w.Write(s.Pointer.Y); w.Write(s.PointerHeld);
        w.Write(s.Stick.X); w.Write(s.Stick.Y);
    }

    static InputSnapshot ReadSnapshot(BinaryReader r) => new()
    {
        Keys0 = r.ReadUInt64(), Keys1 = r.ReadUInt64(), Pad = r.ReadUInt16(),
        Pointer = new Vector2(r.ReadSingle(), r.ReadSingle()), PointerHeld = r.ReadBoolean(),
        Stick = new Vector2(r.ReadSingle(), r.ReadSingle()),
    };
}

/// <summary>A hash of the simulation's state: time, randomness, bodies, animators and the game's own part.</summary>
public static class StateHash
{
    public static uint Of(GameContext game)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { for (int i = 0; i < 8; i++) { h ^= (v >> (i * 8)) & 0xFF; h *= 1099511628211UL; } }
        Mix((ulong)game.Time.FrameCount);
        Mix(BitConverter.DoubleToUInt64Bits(game.Time.TimeDouble));
        var (a, b, c, d) = game.Random.State;
        Mix(((ulong)a << 32) | b); Mix(((ulong)c << 32) | d);
        var scene = game.ActiveScene;
        if (scene != null)
        {
            var hashed = scene.Hashed;
            for (int i = 0; i < hashed.Count; i++)
            {
                var comp = hashed[i];
                if (!comp.Object.ActiveInHierarchy) continue;
                if (comp is Rigidbody2D rb)
                {
                    var p = rb.Object.Position;
                    Mix(((ulong)BitConverter.SingleToUInt32Bits(p.X) << 32) | BitConverter.SingleToUInt32Bits(p.Y));
                    var v = rb.Velocity;
                    Mix(((ulong)BitConverter.SingleToUInt32Bits(v.X) << 32) | BitConverter.SingleToUInt32Bits(v.Y));
                }
                else if (comp is Animator an && an.CurrentState != null)
                {
                    Mix((ulong)(uint)StableHash(an.CurrentState.Name));
                    Mix(BitConverter.SingleToUInt32Bits(an.StateTime));
                }
            }
        }
        if (game.StateHashExtra != null) Mix(game.StateHashExtra());
        return (uint)(h ^ (h >> 32));
    }

    static int StableHash(string s)
    {
        unchecked
        {
            int x = (int)2166136261;
            for (int i = 0; i < s.Length; i++) x = (x ^ s[i]) * 16777619;
            return x;
        }
    }
}

/// <summary>Records the frames of a running game from the moment it is attached.</summary>
public sealed class ReplayRecorder : IFrameHook
{
    readonly ReplayFrameStore _frames;
    readonly List<OnScreenJoystick> _sticks = new();
    readonly List<Button> _buttons = new();
    ReplayFrame _current;
    public ReplayHeader Header { get; }
    public InputSnapshot Initial { get; }
    /// <summary>The frames recorded so far, kept as the file has them (see <see cref="ReplayFrameStore"/>).</summary>
    public ReplayFrameStore Frames => _frames;

    /// <summary>Starts a recording of the scene about to load (call it before the scene is built); reseeds the game so the run can be repeated.</summary>
    public ReplayRecorder(GameContext game, string version, int seed, string sceneName)
    {
        game.Random.Reseed(seed);
        Header = new ReplayHeader
        {
            gameVersion = version, scene = sceneName ?? "", seed = seed,
            time = game.Time.TimeDouble, unscaledTime = game.Time.UnscaledTimeDouble, frameCount = game.Time.FrameCount,
            timeScale = game.Time.TimeScale, screenWidth = game.Screen.Width, screenHeight = game.Screen.Height,
            recordedAt = DateText.ToText(game.Clock.LocalNow),
            store = game.Prefs is MemoryPreferenceStore m ? m.ToJson() : "",
        };
        Header.StoreBindings(game.Ui.Bindings);
        Initial = game.Input.Snapshot();
        _frames = ReplayChunkPool.Of(game).NewStore(Initial);
    }

    public void BeforeInput(GameContext game) { }

    public void AfterInput(GameContext game)
    {
        _current = new ReplayFrame { Input = game.Input.Snapshot(), ScreenWidth = game.Screen.Width, ScreenHeight = game.Screen.Height };
        ReplaySticks.Collect(game, _sticks, _buttons);
        if (_sticks.Count > 0) _current.Stick0 = _sticks[0].Direction;
        if (_sticks.Count > 1) _current.Stick1 = _sticks[1].Direction;
        for (int i = 0; i < _buttons.Count && i < 64; i++) if (_buttons[i].IsPressed) _current.HeldButtons |= 1UL << i;
    }

    public void AfterFrame(GameContext game)
    {
        _current.StateHash = StateHash.Of(game);
        _frames.Add(_current);
    }

    public byte[] ToBytes() => _frames.ToFile(Header);

    /// <summary>The same file in a buffer the game keeps for saving replays; good until the next one is made.</summary>
    public ReadOnlyMemory<byte> ToSavedBytes() => _frames.ToPooledFile(Header);
}

/// <summary>Plays recorded frames back into a running game and checks every frame against the recording.</summary>
public sealed class ReplayPlayer : IFrameHook
{
    readonly ReplayFrame[] _frames;
    readonly List<OnScreenJoystick> _sticks = new();
    readonly List<Button> _buttons = new();
    public ReplayHeader Header { get; }
    public int Position { get; private set; }
    public bool Finished => Position >= _frames.Length;
    public int MismatchFrame { get; private set; } = -1;
    public bool Mismatched => MismatchFrame >= 0;
    public event Action<ReplayPlayer> Ended;

    public ReplayPlayer(ReplayHeader header, InputSnapshot initial, ReplayFrame[] frames)
    {
        Header = header; _frames = frames; Initial = initial;
    }

    public InputSnapshot Initial { get; }
    public int FrameTotal => _frames.Length;

    /// <summary>Puts the game where the recording started: time, randomness, devices. The caller loads the scene right after.</summary>
    public void Prepare(GameContext game)
    {
        game.Time.Restore(Header.time, Header.unscaledTime, Header.frameCount, Header.timeScale);
        game.Random.Reseed(Header.seed);
        game.Input.Apply(Initial);
        game.Input.ClearEdges();
        Header.ApplyBindings(game.Ui.Bindings);
    }

    (int W, int H) _realScreen;

    InputSnapshot _applied;
    bool _hasApplied;

    public void BeforeInput(GameContext game)
    {
        if (Finished || Mismatched) return;
        var f = _frames[Position];
        // The host wrote the real devices into the input; put the recorded state back first so the
        // presses and releases of this frame are exactly the recorded ones.
        game.Input.Apply(_hasApplied ? _applied : Initial);
        game.Input.ClearEdges();
        game.Input.Apply(f.Input);
        _applied = f.Input; _hasApplied = true;
        // The frame sees the recorded window size (the pointer's positions depend on it); the host
        // gets its own size back after the frame, for drawing.
        _realScreen = (game.Screen.Width, game.Screen.Height);
        if (f.ScreenWidth > 0) { game.Screen.Width = f.ScreenWidth; game.Screen.Height = f.ScreenHeight; }
    }

    public void AfterInput(GameContext game)
    {
        if (Finished || Mismatched) return;
        var f = _frames[Position];
        ReplaySticks.Collect(game, _sticks, _buttons);
        if (_sticks.Count > 0) _sticks[0].SetAxes(f.Stick0);
        if (_sticks.Count > 1) _sticks[1].SetAxes(f.Stick1);
        for (int i = 0; i < _buttons.Count && i < 64; i++) _buttons[i].Hold((f.HeldButtons & (1UL << i)) != 0);
    }

    public void AfterFrame(GameContext game)
    {
        if (Finished || Mismatched) return;
        var expected = _frames[Position].StateHash;
        uint actual = StateHash.Of(game);
        if (_realScreen.W > 0) { game.Screen.Width = _realScreen.W; game.Screen.Height = _realScreen.H; }
        if (actual != expected)
        {
            MismatchFrame = Position;
            game.Log.Warning($"This replay does not match the game at frame {Position + 1} of {_frames.Length} (recorded by {Header.gameVersion}); playback stopped.");
            Ended?.Invoke(this);
            return;
        }
        Position++;
        if (Finished) Ended?.Invoke(this);
    }
}

static class ReplaySticks
{
    public static void Collect(GameContext game, List<OnScreenJoystick> sticks, List<Button> heldButtons)
    {
        sticks.Clear(); heldButtons.Clear();
        var scene = game.ActiveScene;
        if (scene == null) return;
        var controls = scene.Replayed;
        for (int i = 0; i < controls.Count; i++)
        {
            if (controls[i] is OnScreenJoystick j && j.IsActiveAndEnabled) sticks.Add(j);
            else if (controls[i] is Button b && b.IsActiveAndEnabled) heldButtons.Add(b);
        }
    }
}

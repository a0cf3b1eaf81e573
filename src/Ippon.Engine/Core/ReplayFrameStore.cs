using System.Buffers.Binary;
using System.Collections;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;

namespace Ippon.Engine;

/// <summary>
/// The frames of a recording as they are written to the replay file (each frame as a change from the
/// one before), kept in fixed-size chunks of bytes. The chunks come from the game's
/// <see cref="ReplayChunkPool"/> and go back to it when the next recording starts, so a bout records
/// without allocating once the pool holds enough.
/// </summary>
public sealed class ReplayFrameStore : IReadOnlyList<ReplayFrame>
{
    /// <summary>The most one frame takes: flags, keys, pad, pointer, device stick, two joysticks, window, buttons, hash.</summary>
    const int MaxFrameBytes = 1 + 16 + 2 + 9 + 8 + 16 + 8 + 8 + 4;

    readonly ReplayChunkPool _pool;
    // Room for the pool's first chunks: the lists grow only past a few minutes of recording.
    readonly List<byte[]> _chunks = new(ReplayChunkPool.InitialChunks);
    readonly List<int> _used = new(ReplayChunkPool.InitialChunks);
    readonly InputSnapshot _initial;
    ReplayFrame _previous;
    bool _released;

    internal ReplayFrameStore(ReplayChunkPool pool, InputSnapshot initial)
    {
        _pool = pool; _initial = initial;
        _previous = new ReplayFrame { Input = initial };
    }

    public int Count { get; private set; }

    public void Add(in ReplayFrame f)
    {
        if (_released) throw new InvalidOperationException("This recording's frames were given back to the pool.");
        if (_chunks.Count == 0 || _used[^1] + MaxFrameBytes > _chunks[^1].Length)
        {
            _chunks.Add(_pool.Take());
            _used.Add(0);
        }
        var chunk = _chunks[^1].AsSpan(_used[^1]);
        int n = Encode(chunk, _previous, f);
        _used[^1] += n;
        _previous = f;
        Count++;
    }

    /// <summary>Bytes of frames held.</summary>
    public long EncodedBytes { get { long n = 0; for (int i = 0; i < _used.Count; i++) n += _used[i]; return n; } }

    /// <summary>Gives the chunks back to the pool; the frames are gone afterwards.</summary>
    internal void Release()
    {
        if (_released) return;
        _released = true;
        for (int i = 0; i < _chunks.Count; i++) _pool.Give(_chunks[i]);
        _chunks.Clear(); _used.Clear();
        Count = 0;
    }

    /// <summary>The replay file of the frames held: header, then the deflated snapshot and frames.</summary>
    internal byte[] ToFile(ReplayHeader header)
    {
        using var ms = new MemoryStream();
        WriteFile(ms, header);
        return ms.ToArray();
    }

    /// <summary>
    /// The replay file made in the pool's own buffer, which every save of the game reuses (a bout's
    /// file is larger than the runtime's large-object size, and a new buffer for each would be one).
    /// The bytes hold until the next file is made.
    /// </summary>
    internal ReadOnlyMemory<byte> ToPooledFile(ReplayHeader header)
    {
        var ms = _pool.FileBuffer;
        ms.SetLength(0);
        WriteFile(ms, header);
        return ms.GetBuffer().AsMemory(0, (int)ms.Length);
    }

    void WriteFile(MemoryStream ms, ReplayHeader header)
    {
        header.format = ReplayFile.Format;
        header.frames = Count;
        var w = new BinaryWriter(ms);
        w.Write(ReplayFile.MagicBytes);
        w.Write(ReplayFile.Format);
        var json = JsonSerializer.SerializeToUtf8Bytes(header, ReplayHeaderJsonContext.Default.ReplayHeader);
        w.Write(json.Length);
        w.Write(json);
        w.Flush();
        using (var z = new DeflateStream(ms, CompressionLevel.Optimal, true))
        {
            var zw = new BinaryWriter(z);
            ReplayFile.WriteSnapshot(zw, _initial);
            zw.Flush();
            for (int i = 0; i < _chunks.Count; i++) z.Write(_chunks[i], 0, _used[i]);
        }
    }

    // The encoding of one frame, byte for byte as the replay file has it (little-endian, floats by their bits).
    static int Encode(Span<byte> b, in ReplayFrame prev, in ReplayFrame f)
    {
        byte flags = 0;
        if (f.Input.Keys0 != prev.Input.Keys0 || f.Input.Keys1 != prev.Input.Keys1) flags |= 1;
        if (f.Input.Pad != prev.Input.Pad) flags |= 2;
        if (!Same(f.Input.Pointer, prev.Input.Pointer) || f.Input.PointerHeld != prev.Input.PointerHeld) flags |= 4;
        if (!Same(f.Input.Stick, prev.Input.Stick)) flags |= 8;
        if (!Same(f.Stick0, prev.Stick0) || !Same(f.Stick1, prev.Stick1)) flags |= 16;
        if (f.ScreenWidth != prev.ScreenWidth || f.ScreenHeight != prev.ScreenHeight) flags |= 32;
        if (f.HeldButtons != prev.HeldButtons) flags |= 64;
        int p = 0;
        b[p++] = flags;
        if ((flags & 1) != 0) { U64(b, ref p, f.Input.Keys0); U64(b, ref p, f.Input.Keys1); }
        if ((flags & 2) != 0) { BinaryPrimitives.WriteUInt16LittleEndian(b[p..], f.Input.Pad); p += 2; }
        if ((flags & 4) != 0) { Vec(b, ref p, f.Input.Pointer); b[p++] = f.Input.PointerHeld ? (byte)1 : (byte)0; }
        if ((flags & 8) != 0) Vec(b, ref p, f.Input.Stick);
        if ((flags & 16) != 0) { Vec(b, ref p, f.Stick0); Vec(b, ref p, f.Stick1); }
        if ((flags & 32) != 0) { I32(b, ref p, f.ScreenWidth); I32(b, ref p, f.ScreenHeight); }
        if ((flags & 64) != 0) U64(b, ref p, f.HeldButtons);
        BinaryPrimitives.WriteUInt32LittleEndian(b[p..], f.StateHash); p += 4;
        return p;
    }

    static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);
    static void U64(Span<byte> b, ref int p, ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(b[p..], v); p += 8; }
    static void I32(Span<byte> b, ref int p, int v) { BinaryPrimitives.WriteInt32LittleEndian(b[p..], v); p += 4; }
    static void Vec(Span<byte> b, ref int p, Vector2 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b[p..], v.X); BinaryPrimitives.WriteSingleLittleEndian(b[(p + 4)..], v.Y); p += 8;
    }

    static int Decode(ReadOnlySpan<byte> b, ref ReplayFrame f)
    {
        int p = 0;
        byte flags = b[p++];
        if ((flags & 1) != 0) { f.Input.Keys0 = BinaryPrimitives.ReadUInt64LittleEndian(b[p..]); f.Input.Keys1 = BinaryPrimitives.ReadUInt64LittleEndian(b[(p + 8)..]); p += 16; }
        if ((flags & 2) != 0) { f.Input.Pad = BinaryPrimitives.ReadUInt16LittleEndian(b[p..]); p += 2; }
        if ((flags & 4) != 0) { f.Input.Pointer = ReadVec(b, ref p); f.Input.PointerHeld = b[p++] != 0; }
        if ((flags & 8) != 0) f.Input.Stick = ReadVec(b, ref p);
        if ((flags & 16) != 0) { f.Stick0 = ReadVec(b, ref p); f.Stick1 = ReadVec(b, ref p); }
        if ((flags & 32) != 0) { f.ScreenWidth = BinaryPrimitives.ReadInt32LittleEndian(b[p..]); f.ScreenHeight = BinaryPrimitives.ReadInt32LittleEndian(b[(p + 4)..]); p += 8; }
        if ((flags & 64) != 0) { f.HeldButtons = BinaryPrimitives.ReadUInt64LittleEndian(b[p..]); p += 8; }
        f.StateHash = BinaryPrimitives.ReadUInt32LittleEndian(b[p..]); p += 4;
        return p;
    }

    static Vector2 ReadVec(ReadOnlySpan<byte> b, ref int p)
    {
        var v = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(b[p..]), BinaryPrimitives.ReadSingleLittleEndian(b[(p + 4)..]));
        p += 8;
        return v;
    }

    /// <summary>A frame by number (decoded from the start: for tools and tests, not for every frame).</summary>
    public ReplayFrame this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int i = 0;
            foreach (var f in this) { if (i == index) return f; i++; }
            throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    public IEnumerator<ReplayFrame> GetEnumerator()
    {
        var f = new ReplayFrame { Input = _initial };
        for (int c = 0; c < _chunks.Count; c++)
        {
            int p = 0;
            while (p < _used[c])
            {
                p += Decode(_chunks[c].AsSpan(p, _used[c] - p), ref f);
                yield return f;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// The chunks that recordings keep their frames in, shared by the recordings of one game. It starts
/// with enough for a few minutes of play and keeps what recordings give back.
/// </summary>
public sealed class ReplayChunkPool
{
    public const int ChunkBytes = 16 * 1024;
    /// <summary>Made at once when the pool is made: about three minutes of a bout's frames.</summary>
    public const int InitialChunks = 48;
    readonly Stack<byte[]> _free = new();
    ReplayFrameStore _current;

    public ReplayChunkPool()
    {
        for (int i = 0; i < InitialChunks; i++) _free.Push(new byte[ChunkBytes]);
    }

    public int FreeChunks => _free.Count;

    /// <summary>Where the game's replay files are made before they are written (kept from save to save).</summary>
    internal MemoryStream FileBuffer { get; } = new();

    public static ReplayChunkPool Of(GameContext game)
    {
        var p = game.GetService<ReplayChunkPool>();
        if (p == null) { p = new ReplayChunkPool(); game.SetService(p); }
        return p;
    }

    internal byte[] Take() => _free.Count > 0 ? _free.Pop() : new byte[ChunkBytes];
    internal void Give(byte[] chunk) { if (chunk.Length == ChunkBytes) _free.Push(chunk); }

    /// <summary>A new recording's store; the one before gives its chunks back (it has been written or dropped by then).</summary>
    internal ReplayFrameStore NewStore(InputSnapshot initial)
    {
        _current?.Release();
        return _current = new ReplayFrameStore(this, initial);
    }
}

/*
 * Checks that recording frames into pooled chunks loses nothing compared with writing a plain list
 * of frames. F makes repeatable frame sequences, each stressing another part of a frame, and the
 * theory sends them through both ReplayChunkPool's store and ReplayFile.Write. The two files are
 * compared after inflating, and the frames are read back as well. The last test follows the pool's
 * free count as one recording hands its chunks to the next and as a long one outgrows the pool.
 */
using System.Numerics;

namespace Ippon.Engine.Tests;

public class ReplayStoreTests
{
    /// <summary>
    /// Makes frame i from i alone, so the same call gives the same frame again. The patterns mix
    /// values that stay, repeat and jump: in "window and buttons" the width is 1280 for frames 0 to
    /// 49 and 1290 for 50 to 99, and "keys" sets the top bit of Keys1 on every seventh frame.
    /// "sticks" alternates 0f and -0f, which are equal as floats but differ in their bits, so the
    /// sign is lost if a change is judged by value.
    /// </summary>
    static ReplayFrame F(int i, string change) => change switch
    {
        "still" => new ReplayFrame { StateHash = (uint)i * 2654435761u },
        "keys" => new ReplayFrame { Input = new InputSnapshot { Keys0 = (ulong)(i % 3), Keys1 = i % 7 == 0 ? 1UL << 63 : 0 }, StateHash = (uint)i },
        "pointer" => new ReplayFrame { Input = new InputSnapshot { Pointer = new Vector2(i, -i * 0.5f), PointerHeld = i % 4 < 2, Pad = (ushort)(i % 5) }, StateHash = 7 },
        "sticks" => new ReplayFrame { Input = new InputSnapshot { Stick = new Vector2(i % 2 == 0 ? 0f : -0f, 1) }, Stick0 = new Vector2(MathF.Sin(i), 0), Stick1 = new Vector2(0, i % 2 == 0 ? 0f : -0f) },
        "window and buttons" => new ReplayFrame { ScreenWidth = 1280 + (i / 50) * 10, ScreenHeight = 720, HeldButtons = i % 9 == 0 ? ulong.MaxValue : (ulong)i },
        // one part of a field changes while the rest stays
        "second keys" => new ReplayFrame { Input = new InputSnapshot { Keys0 = 5, Keys1 = (ulong)(i / 3 % 2) << 40 } },
        "pointer held" => new ReplayFrame { Input = new InputSnapshot { Pointer = new Vector2(3, 4), PointerHeld = i % 5 < 2 } },
        "second stick" => new ReplayFrame { Stick0 = new Vector2(1, 0), Stick1 = new Vector2(0, i % 4 < 2 ? 1 : -1) },
        "window height" => new ReplayFrame { ScreenWidth = 1280, ScreenHeight = 720 + (i / 40) * 8 },
        // the devices as they were when the recording started, frame after frame
        "as at the start" => new ReplayFrame { Input = new InputSnapshot { Keys0 = 5, Pointer = new Vector2(3, 4) }, StateHash = (uint)i },
        _ => throw new ArgumentException(change),
    };

    [Theory]
    [InlineData("still", 5000)]
    [InlineData("keys", 3000)]
    [InlineData("pointer", 3000)]
    [InlineData("sticks", 3000)]
    [InlineData("window and buttons", 3000)]
    [InlineData("second keys", 300)]
    [InlineData("pointer held", 300)]
    [InlineData("second stick", 300)]
    [InlineData("window height", 300)]
    [InlineData("as at the start", 300)]
    public void A_recording_kept_in_chunks_writes_the_same_file_and_reads_back_the_same_frames(string change, int count)
    {
        // Has the same keys and pointer as the "as at the start" frames, so there even frame 0
        // brings no change in the devices. The store takes it when created, ReplayFile.Write as an
        // argument.
        var initial = new InputSnapshot { Keys0 = 5, Pointer = new Vector2(3, 4) };
        var frames = Enumerable.Range(0, count).Select(i => F(i, change)).ToList();
        var store = new ReplayChunkPool().NewStore(initial);
        foreach (var f in frames) store.Add(f);

        byte[] kept = store.ToFile(new ReplayHeader { scene = "Arena", seed = 9 });
        byte[] listed = ReplayFile.Write(new ReplayHeader { scene = "Arena", seed = 9 }, initial, frames);
        // The same header and, once inflated, the same bytes of frames as the file the frames make.
        Assert.Equal(Unpacked(listed), Unpacked(kept));
        Assert.Equal(frames, ReplayFile.Read(kept).Frames);
        Assert.Equal(frames, store.ToList());
        Assert.Equal(frames[count / 2], store[count / 2]);
    }

    /// <summary>
    /// Copies the header as it is and inflates the rest. The length of the variable header part
    /// stands at byte 12 and counts from byte 16, so a length of 40 would put the frames at byte
    /// 56. Compressed bytes may differ for equal content, which is why the files are not compared
    /// directly.
    /// </summary>
    static byte[] Unpacked(byte[] file)
    {
        int headerEnd = 16 + BitConverter.ToInt32(file, 12);
        using var z = new System.IO.Compression.DeflateStream(new MemoryStream(file, headerEnd, file.Length - headerEnd), System.IO.Compression.CompressionMode.Decompress);
        using var body = new MemoryStream();
        body.Write(file, 0, headerEnd);
        z.CopyTo(body);
        return body.ToArray();
    }

    [Fact]
    public void The_next_recording_takes_the_chunks_the_last_one_gave_back()
    {
        var pool = new ReplayChunkPool();
        var first = pool.NewStore(default);
        for (int i = 0; i < 20_000; i++) first.Add(F(i, "keys"));
        int free = pool.FreeChunks;
        Assert.True(free < ReplayChunkPool.InitialChunks);

        // Asking for a new store empties the previous one and returns its chunks at once; the new
        // one takes none until its first Add, so the pool is full again here.
        var second = pool.NewStore(default);             // the first one has been written by now
        Assert.Empty(first);
        Assert.Equal(ReplayChunkPool.InitialChunks, pool.FreeChunks);
        for (int i = 0; i < 20_000; i++) second.Add(F(i, "keys"));
        // The same 20,000 frames need the same number of chunks, so an equal count shows they were
        // reused and none leaked.
        Assert.Equal(free, pool.FreeChunks);
        // The first store no longer owns chunks, so adding to it must throw instead of writing
        // into the second recording.
        Assert.Throws<InvalidOperationException>(() => first.Add(default));

        // A bout longer than the pool was made for goes on recording in chunks of its own.
        var third = pool.NewStore(default);
        var frames = Enumerable.Range(0, 60_000).Select(i => F(i, "keys")).ToList();
        foreach (var f in frames) third.Add(f);
        Assert.Equal(0, pool.FreeChunks);
        Assert.Equal(frames, third.ToList());
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ippon.Desktop;

/// <summary>
/// Hands the frame drawn so far to the graphics driver without waiting for it. A software renderer
/// (Mesa's llvmpipe) starts shading only when a frame is flushed, so flushing right after the frame's
/// last batch lets its threads shade while the game works out the next frame; the buffer swap then
/// finds the pixels done. Reached through the pointer Raylib's GL loader keeps; where that library
/// does not export it, the swap flushes as before.
/// </summary>
static unsafe class GlFlush
{
    static nint _flush;
    static bool _looked;

    /// <summary>Whether a flush can be asked for (Raylib's window must be open).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                try
                {
                    if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                        && NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot))
                        _flush = *(nint*)slot;
                }
                catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
                {
                    _flush = 0;
                }
            }
            return _flush != 0;
        }
    }

    public static void Flush()
    {
        if (Available) ((delegate* unmanaged<void>)_flush)();
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ippon.Desktop;

/// <summary>
/// What Raylib does not ask of the system's GL library itself: rows of the bound framebuffer, so a
/// picture can be read back a few rows at a time into a small buffer instead of whole; and a
/// one-channel texture read as white with that channel for its cover.
/// </summary>
static unsafe class GlPixels
{
    const uint GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;
    const uint GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_RGBA = 0x8E46, GL_ONE = 1, GL_RED = 0x1903;

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    static extern void ReadPixelsLinux(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [DllImport("opengl32.dll", EntryPoint = "glReadPixels")]
    static extern void ReadPixelsWindows(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    static extern void TexParameterLinux(uint target, uint name, int* values);

    [DllImport("opengl32.dll", EntryPoint = "glTexParameteriv")]
    static extern void TexParameterWindows(uint target, uint name, int* values);

    [DllImport("libGL.so.1", EntryPoint = "glGetError")]
    static extern uint GetErrorLinux();

    [DllImport("opengl32.dll", EntryPoint = "glGetError")]
    static extern uint GetErrorWindows();

    static bool _unavailable = !OperatingSystem.IsLinux() && !OperatingSystem.IsWindows();

    /// <summary>
    /// Rows <paramref name="y"/> to y + <paramref name="rows"/> (counted from the bottom, as GL
    /// counts) of the bound framebuffer as 8-bit RGBA; false when this system's GL cannot be asked.
    /// </summary>
    public static bool TryReadRows(int y, int width, int rows, byte* into)
    {
        if (_unavailable) return false;
        try
        {
            if (OperatingSystem.IsLinux()) ReadPixelsLinux(0, y, width, rows, GL_RGBA, GL_UNSIGNED_BYTE, into);
            else ReadPixelsWindows(0, y, width, rows, GL_RGBA, GL_UNSIGNED_BYTE, into);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _unavailable = true;
            return false;
        }
    }

    /// <summary>
    /// Makes a one-channel texture read as white, with its one channel as the cover (as a
    /// grey-and-alpha texture whose grey is all white reads, at half the memory); false when this
    /// system's GL cannot be asked or refuses.
    /// </summary>
    public static bool TryWhiteWithCover(uint texture)
    {
        if (_unavailable) return false;
        try
        {
            // Errors left from before are cleared first, so the one read after is this call's.
            for (int i = 0; i < 16 && GetError() != 0; i++) { }
            Rlgl.EnableTexture(texture);
            int* mask = stackalloc int[4] { (int)GL_ONE, (int)GL_ONE, (int)GL_ONE, (int)GL_RED };
            if (OperatingSystem.IsLinux()) TexParameterLinux(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, mask);
            else TexParameterWindows(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, mask);
            bool ok = GetError() == 0;
            Rlgl.DisableTexture();
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _unavailable = true;
            return false;
        }
    }

    static uint GetError() => OperatingSystem.IsLinux() ? GetErrorLinux() : GetErrorWindows();
}

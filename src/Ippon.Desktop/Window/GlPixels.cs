using System.Runtime.InteropServices;

namespace Ippon.Desktop;

/// <summary>
/// Reads rows of the bound framebuffer straight from the system's GL library, so a picture can be
/// read back a few rows at a time into a small buffer instead of whole.
/// </summary>
static unsafe class GlPixels
{
    const uint GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    static extern void ReadPixelsLinux(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [DllImport("opengl32.dll", EntryPoint = "glReadPixels")]
    static extern void ReadPixelsWindows(int x, int y, int width, int height, uint format, uint type, void* pixels);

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
}

using System.Runtime.InteropServices;

namespace Ippon.Desktop;

/// <summary>Which OpenGL renderer the window got (asked of the system's GL library, with the window's context current).</summary>
public static class GlInfo
{
    const uint GL_RENDERER = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GetStringLinux(uint name);

    [DllImport("opengl32.dll", EntryPoint = "glGetString")]
    static extern IntPtr GetStringWindows(uint name);

    /// <summary>The renderer's name, or null when it cannot be asked.</summary>
    public static string Renderer()
    {
        try
        {
            IntPtr p = OperatingSystem.IsLinux() ? GetStringLinux(GL_RENDERER)
                : OperatingSystem.IsWindows() ? GetStringWindows(GL_RENDERER)
                : IntPtr.Zero;
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Before a window exists: true when OpenGL will be drawn on the processor. IPPON_MSAA=1 or 0
    /// decides outright; Mesa's switches to software count; on Linux, no device in /dev/dri means
    /// Mesa can only draw in software.
    /// </summary>
    public static bool LikelySoftwareRenderer(Func<string, string> env)
    {
        var forced = env("IPPON_MSAA");
        if (forced == "1") return false;
        if (forced == "0") return true;
        var always = env("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(always) && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        var gallium = env("GALLIUM_DRIVER") ?? "";
        if (gallium is "llvmpipe" or "softpipe") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFileSystemEntries("/dev/dri").Length == 0;
        }
        catch { return false; }
    }

    /// <summary>True for renderers that draw on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
}

using System.Diagnostics;
using Ippon.Engine;

namespace Ippon.Desktop;

/// <summary>
/// The operating system as the game sees it: web addresses open in the user's browser (only http and
/// https, the address handed over as one argument, never through a shell), and quitting ends the loop.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    readonly GameLog _log;
    readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener (tests replace it); the default starts a real process.</param>
    public DesktopPlatform(GameLog log, Func<ProcessStartInfo, bool> start = null)
    {
        _log = log;
        _start = start ?? (psi => { using var p = Process.Start(psi); return p != null; });
    }

    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!Urls.IsWebAddress(url))
        {
            _log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        var psi = OpenerFor(url);
        try
        {
            if (_start(psi)) { _log.Line($"Opened {url}"); return true; }
            _log.Warning($"The web address {url} could not be opened.");
        }
        catch (Exception e)
        {
            _log.Warning($"The web address {url} could not be opened ({psi.FileName}: {e.Message}).");
        }
        return false;
    }

    /// <summary>The platform's opener with the address as its single argument.</summary>
    public static ProcessStartInfo OpenerFor(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public void Quit() => QuitRequested = true;
}

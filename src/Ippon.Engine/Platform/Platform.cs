namespace Ippon.Engine;

/// <summary>What the game asks of the operating system.</summary>
public interface IPlatform
{
    /// <summary>Opens a web address in the user's browser. Only http and https are opened.</summary>
    bool OpenUrl(string url);
    /// <summary>Closes the application (the game has already told the scene).</summary>
    void Quit();
}

public static class Urls
{
    /// <summary>
    /// True for an absolute http or https address without control characters, line separators or
    /// surrounding blanks. A plain space inside the address is allowed: the opener gets the address
    /// as one argument, never through a shell.
    /// </summary>
    public static bool IsWebAddress(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || char.IsWhiteSpace(url[0]) || char.IsWhiteSpace(url[^1])) return false;
        foreach (var ch in url) if (char.IsControl(ch) || (char.IsWhiteSpace(ch) && ch != ' ')) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);
    }
}

/// <summary>The headless platform: remembers what was asked, opens nothing.</summary>
public sealed class NullPlatform : IPlatform
{
    readonly GameContext _game;
    public NullPlatform(GameContext game) => _game = game;
    public List<string> OpenedUrls { get; } = new();
    public bool QuitCalled { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!Urls.IsWebAddress(url)) { _game.Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened."); return false; }
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitCalled = true;
}

/// <summary>Where the player's files live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "IPPON_DATA_DIR";

    /// <summary>The option if given, else IPPON_DATA_DIR, else the platform's user data folder.</summary>
    public static string Resolve(string option, Func<string, string> env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Ippon");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Ippon");
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "ippon");
        return Path.Combine(home, ".local", "share", "ippon");
    }
}

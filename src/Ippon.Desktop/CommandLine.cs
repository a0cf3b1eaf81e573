/*
 * Turns the argument list into a HostOptions, and holds the help and version texts. Parse walks
 * the arguments once, splits off an inline "=value", and lets a switch fill the fields, with
 * Number and WindowSize converting and range-checking text. Options that depend on each other are
 * checked after the walk, so their order on the command line does not matter. Bad input surfaces
 * as a UsageException; Parse itself prints nothing and exits nothing, and leaves acting on the
 * result to its caller.
 */
using System.Globalization;
using System.Reflection;

namespace Ippon.Desktop;

/// <summary>What the player (or a test, or the benchmark) asked for on the command line.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Null means the option was not given; the same holds for the other string fields here, since
    /// Parse refuses an empty value for them.
    /// </summary>
    public string Scene;
    /// <summary>Quit after this many game frames (0: run until the player quits).</summary>
    public long Frames;
    public string Screenshot;
    public bool Headless;
    public int Seed = 1;
    /// <summary>
    /// Tells an explicit "--seed 1" from the untouched default, which is also 1.
    /// </summary>
    public bool SeedGiven;
    public string DataDir;
    public bool Verbose;
    public bool Stats;
    public bool Help;
    public bool Version;
    /// <summary>Write the game's icon as a PNG to this file and exit.</summary>
    public string WriteIcon;
    public bool Dev;
    /// <summary>The demo pilot plays the player's fighter.</summary>
    public bool Autoplay;
    /// <summary>The pilot plays as a person would, late by a reaction time ("--autoplay=human").</summary>
    public bool AutoplayHuman;
    public string Level;
    public bool Fullscreen;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    /// <summary>
    /// Set even when the size asked for equals the default, so "--window 1280x720" can be told from
    /// no option.
    /// </summary>
    public bool WindowGiven;
    /// <summary>A replay file to watch (or, headless, to check frame by frame).</summary>
    public string Replay;
    /// <summary>The store page of the menu's promotion panel (http or https).</summary>
    public string StorePage;
}

/// <summary>A command line that cannot be used: one line for the player, then the usage.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

public static class CommandLine
{
    /// <summary>
    /// Both limits are inclusive and apply to width and height alike; WindowSize tests them and
    /// quotes them in its message.
    /// </summary>
    public const int MaxWindowSide = 16384;
    public const int MinWindowSide = 160;

    public static string VersionText
    {
        get
        {
            var asm = typeof(CommandLine).Assembly;
            // Falls back from the informational version to the assembly version and then to "0",
            // so there is text to show even with neither present.
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? asm.GetName().Version?.ToString() ?? "0";
            // Cuts build metadata after the plus sign: "1.2.3+abc" becomes "Ippon 1.2.3". A plus
            // in first place is left alone, as cutting there would leave nothing.
            int plus = v.IndexOf('+');
            if (plus > 0) v = v[..plus];
            return "Ippon " + v;
        }
    }

    /// <summary>
    /// Parse does not read this text, so a change to the switch or to a default has to be repeated
    /// here by hand.
    /// </summary>
    public const string Usage =
        """
        Usage: Ippon [options]
          --scene NAME        start in the scene NAME instead of the first scene
          --frames N          quit after N game frames (300 frames are one second of play)
          --screenshot FILE   write a PNG of the last drawn frame to FILE (needs a window)
          --headless          no window and no sound: run the frames as fast as the machine can
          --seed N            seed of the game's random numbers (default: a new one each run)
          --data-dir DIR      folder of the saved game and the log (default: IPPON_DATA_DIR, else
                              the user's data folder)
          --level NAME        store NAME as the character's chosen level before the game starts
          --fullscreen        start in fullscreen
          --window WxH        window size in pixels (default 1280x720)
          --verbose           print every log line
          --stats             print one JSON line of run figures at exit
          --dev               turn on the developer switches
          --autoplay          the demo pilot plays the player's fighter
          --autoplay=human    the pilot plays as a person would: it sees only the screen and
                              reacts about 0.22 s late
          --replay FILE       watch a recorded bout or grading (headless: check that it matches)
          --store-page URL    the store page the menu's "Rate it" panel opens (http or https)
          --version           print the version and exit
          --write-icon FILE   write the game's icon (a 256x256 PNG) to FILE and exit
          --help              print this text and exit
        In the window: F11 or Alt+Enter toggles fullscreen.
        """;

    /// <summary>Reads the options; throws <see cref="UsageException"/> with one line on anything it cannot use.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string inline = null;
            // The equals sign must come after at least one letter of the name, so "--=x" stays
            // whole and ends as an unknown option. The split is at the first one: "--scene=a=b"
            // gives the value "a=b".
            if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') > 2)
            {
                inline = a[(a.IndexOf('=') + 1)..];
                a = a[..a.IndexOf('=')];
            }
            // Runs after the split, so "--seed=1 --seed 2" counts as a repeat. Values taken by
            // Value() are skipped by the loop and never land in this set. A repeated "-h" passes,
            // having a single dash.
            if (!seen.Add(a) && a.StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"The option {a} is given twice.");

            // Gives the current option's value, inline or from the next argument. Call it once per
            // option, because the second form moves the loop index.
            string Value()
            {
                if (inline != null)
                {
                    if (inline.Length == 0) throw new UsageException($"The option {a} needs a value.");
                    return inline;
                }
                // A following "--name" is taken as the next option, not as a value, so "--scene
                // --stats" fails here. A single dash passes, which lets "--seed -5" work, and so
                // does a bare "--". A value that starts with two dashes has to be written inline,
                // as in "--scene=--x".
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new UsageException($"The option {a} needs a value.");
                // Advances the captured loop variable, so the loop's own increment then steps past
                // the value.
                var v = args[++i];
                if (v.Length == 0) throw new UsageException($"The option {a} needs a value.");
                return v;
            }

            // Rejects "--headless=1", and also "--headless=", whose inline part is empty but not
            // null.
            void NoValue()
            {
                if (inline != null) throw new UsageException($"The option {a} takes no value.");
            }

            switch (a)
            {
                case "--scene": o.Scene = Value(); break;
                // The minimum of 1 keeps 0 as the mark for "not given"; "--frames 0" is an error.
                case "--frames": o.Frames = Number(a, Value(), 1, long.MaxValue); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--headless": NoValue(); o.Headless = true; break;
                // The cast cannot lose digits, because Number has already held the value to the
                // int range.
                case "--seed": o.Seed = (int)Number(a, Value(), int.MinValue, int.MaxValue); o.SeedGiven = true; break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--verbose": NoValue(); o.Verbose = true; break;
                case "--stats": NoValue(); o.Stats = true; break;
                // Sets a flag and reads on, so a bad argument after --help still throws.
                case "--help": case "-h": NoValue(); o.Help = true; break;
                case "--version": NoValue(); o.Version = true; break;
                case "--write-icon": o.WriteIcon = Value(); break;
                case "--dev": NoValue(); o.Dev = true; break;
                // The value is optional and must be inline, so Value() is not used: in "--autoplay
                // human" the second word would be read as a separate argument and refused. The
                // human form sets both flags.
                case "--autoplay":
                    o.Autoplay = true;
                    if (inline == null) break;
                    if (inline == "human") { o.AutoplayHuman = true; break; }
                    throw new UsageException($"The option --autoplay takes no value or \"human\", not \"{inline}\".");
                case "--replay": o.Replay = Value(); break;
                case "--store-page": o.StorePage = Value(); break;
                case "--level": o.Level = Value(); break;
                case "--fullscreen": NoValue(); o.Fullscreen = true; break;
                case "--window": (o.WindowWidth, o.WindowHeight) = WindowSize(Value()); o.WindowGiven = true; break;
                default:
                    throw new UsageException(a.StartsWith("-", StringComparison.Ordinal)
                        ? $"Unknown option {a}."
                        : $"Unexpected argument \"{a}\" (options start with --).");
            }
        }
        if (o.Headless && o.Screenshot != null)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless.");
        if (o.Headless && o.Fullscreen)
            throw new UsageException("--fullscreen needs a window; it cannot be used with --headless.");
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--screenshot writes a PNG file; the name \"{o.Screenshot}\" must end in .png.");
        // Value() has already refused an empty name; this catches one made of blanks. The name is
        // stored untrimmed.
        if (o.Level != null && o.Level.Trim().Length == 0)
            throw new UsageException("--level needs a level name.");
        return o;
    }

    /// <summary>
    /// Parses as long and then checks the range, so "--seed 3000000000" is told the limits instead
    /// of being called no number. A leading sign is allowed; blanks, decimals and group separators
    /// are not.
    /// </summary>
    static long Number(string option, string text, long min, long max)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new UsageException($"The option {option} needs a whole number, not \"{text}\".");
        if (v < min || v > max)
            throw new UsageException($"The option {option} must be between {min} and {max}, not {v}.");
        return v;
    }

    static (int, int) WindowSize(string text)
    {
        // Lower-casing first makes "1280X720" work too. Anything but two parts fails, such as
        // "1280x720x2".
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new UsageException($"The option --window needs a size like 1280x720, not \"{text}\".");
        // Signs were already refused as a wrong format, so this sees plain numbers: "100x720"
        // parses but fails here, as 100 is below 160.
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
            throw new UsageException($"The window size {w}x{h} is out of range ({MinWindowSide} to {MaxWindowSide} pixels a side).");
        return (w, h);
    }
}

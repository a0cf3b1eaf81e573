using System.Globalization;
using Ippon.Game.Diagnostics;

// A long career played headless on a fixed seed: `--minutes N` of game time, `--seed S`.
// Prints a progress line per game minute and the summary; exit code 1 on the first broken check,
// 2 on a command line that cannot be understood.
var options = new SoakOptions { Minutes = 60, Seed = 1, Progress = Console.WriteLine };
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string Value() => i + 1 < args.Length ? args[++i] : null;
    switch (a)
    {
        case "--minutes":
            if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || !(m > 0) || m > 100000)
                return Usage("--minutes needs a number of game minutes above 0 (at most 100000).");
            options.Minutes = m;
            break;
        case "--seed":
            if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                return Usage("--seed needs a whole number.");
            options.Seed = s;
            break;
        case "--quiet":
            options.Progress = null;
            break;
        case "--help": case "-h":
            return Usage(null);
        default:
            return Usage($"unknown option \"{a}\".");
    }
}

Console.WriteLine($"Ippon soak: {options.Minutes.ToString(CultureInfo.InvariantCulture)} game minutes, seed {options.Seed}");
options.WallClock = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
var result = new SoakRunner(options).Run();
Console.WriteLine(result.Summary());
return result.Ok ? 0 : 1;

static int Usage(string problem)
{
    if (problem != null) Console.Error.WriteLine("Ippon.Soak: " + problem);
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Ippon.Soak -- [--minutes N] [--seed S] [--quiet]");
    return problem == null ? 0 : 2;
}

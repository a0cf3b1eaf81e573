using System.Text.RegularExpressions;

namespace Ippon.Engine.Tests;

/// <summary>
/// The engine and the game read time and randomness only through the running game (its clock, its
/// time, its random source), and never touch the window library: only the desktop host does.
/// </summary>
public class BannedSymbolTests
{
    static readonly (string Symbol, Regex Pattern)[] Banned =
    {
        ("DateTime.Now", new Regex(@"\bDateTime\s*\.\s*Now\b")),
        ("DateTime.UtcNow", new Regex(@"\bDateTime\s*\.\s*UtcNow\b")),
        ("DateTimeOffset.Now", new Regex(@"\bDateTimeOffset\s*\.\s*(Utc)?Now\b")),
        ("Stopwatch", new Regex(@"\bStopwatch\b")),
        ("new Random(", new Regex(@"\bnew\s+(System\s*\.\s*)?Random\s*\(")),
        ("Random.Shared", new Regex(@"\bRandom\s*\.\s*Shared\b")),
        ("Environment.TickCount", new Regex(@"\bEnvironment\s*\.\s*TickCount")),
        ("Raylib", new Regex(@"Raylib")),
    };

    // The one place that reads the machine's clock.
    static readonly string[] Allowed = { "src/Ippon.Engine/Platform/Clock.cs" };

    /// <summary>The code of a line without its comment (a "//" inside a string ends the scan early, which only errs towards silence for text after a web address).</summary>
    static string Code(string line)
    {
        int i = line.IndexOf("//", StringComparison.Ordinal);
        return i >= 0 ? line[..i] : line;
    }

    [Fact]
    public void Engine_and_game_code_use_the_games_clock_and_random_source_and_never_the_window_library()
    {
        var root = Kit.RepoRoot();
        var found = new List<string>();
        foreach (var project in new[] { "src/Ippon.Engine", "src/Ippon.Game" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel.Contains("/bin/") || rel.Contains("/obj/") || Allowed.Contains(rel)) continue;
                if (!rel.EndsWith(".cs") && !rel.EndsWith(".csproj")) continue;
                var lines = File.ReadAllLines(file);
                for (int n = 0; n < lines.Length; n++)
                {
                    var code = rel.EndsWith(".csproj") ? lines[n] : Code(lines[n]);
                    foreach (var (symbol, pattern) in Banned)
                        if (pattern.IsMatch(code)) found.Add($"{rel}:{n + 1}: {symbol}");
                }
            }
        }
        Assert.True(found.Count == 0, "Banned symbols found:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("var t = DateTime.Now;", "DateTime.Now")]
    [InlineData("long ms = System.Diagnostics.Stopwatch.GetTimestamp();", "Stopwatch")]
    [InlineData("var r = new Random(5);", "new Random(")]
    [InlineData("var r = new System.Random();", "new Random(")]
    [InlineData("using Raylib_cs;", "Raylib")]
    [InlineData("var d = DateTime.UtcNow.Date;", "DateTime.UtcNow")]
    [InlineData("var ok = Game.Random.Range(0, 3); // not new Random(", null)]
    [InlineData("var now = Game.Clock.LocalNow;", null)]
    [InlineData("var r = new GameRandom(3);", null)]
    public void The_check_sees_the_banned_forms_and_lets_the_games_own_services_pass(string line, string expected)
    {
        var hits = Banned.Where(b => b.Pattern.IsMatch(Code(line))).Select(b => b.Symbol).ToList();
        if (expected == null) Assert.Empty(hits);
        else Assert.Contains(expected, hits);
    }
}

/*
 * Checks three text rules of the platform code: which strings count as web addresses, which folder
 * holds the saved data, and how a local time is written and read back. The address test puts a
 * string through the bare check and through a headless game, so the rule and its use must agree.
 * The folder tests hand the variables in as a lookup function and leave the real environment
 * alone. The time test swaps the current culture for one built by Make and restores it in a
 * finally block.
 */
using System.Globalization;

namespace Ippon.Engine.Tests;

public class PlatformTextTests
{
    [Theory]
    [InlineData("https://example.com", true)]
    [InlineData("http://example.com/path?q=1&r=2#top", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("https://play.example.org/store/apps/details?id=com.example.karate", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("//example.com", false)]
    [InlineData("/usr/bin/xdg-open", false)]
    [InlineData("http://", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/a b", true)] // handed over as one argument, so a space is harmless
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com ", false)]
    [InlineData("https://example.com/\ta", false)]
    [InlineData("https://example.com\n--flag", false)]
    [InlineData("https://example.com/\u0000", false)]
    [InlineData("https://example.com/\u2028", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_without_controls_or_surrounding_blanks_are_web_addresses(string url, bool expected)
    {
        Assert.Equal(expected, Urls.IsWebAddress(url));
        var game = new HeadlessGame();
        Assert.Equal(expected, game.Game.Platform.OpenUrl(url));
        Assert.Equal(expected ? 0 : 1, game.Log.Warnings.Count());
    }

    [Theory]
    // option, IPPON_DATA_DIR, XDG_DATA_HOME, HOME → the data folder (on Linux)
    [InlineData("/saves/here", "/from/env", "/xdg", "/home/p", "/saves/here")]
    [InlineData(null, "/from/env", "/xdg", "/home/p", "/from/env")]
    [InlineData("  ", "/from/env", "/xdg", "/home/p", "/from/env")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/ippon")]
    [InlineData(null, "", "relative/xdg", "/home/p", "/home/p/.local/share/ippon")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/ippon")]
    public void The_data_folder_is_the_option_else_the_variable_else_the_platforms_user_folder(
        string option, string env, string xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A null here reads like a variable that is not set, since the lookup returns null for
        // both. In the row with "" and "relative/xdg" both are passed over, so HOME decides.
        var vars = new Dictionary<string, string> { ["IPPON_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(option, k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_folder()
        => Assert.Equal(Path.GetFullPath("my-saves"), DataFolder.Resolve("my-saves", _ => null));

    public static TheoryData<string> Cultures => new() { "invariant", "dots", "slashes-and-dashes", "arabic-digits" };

    static CultureInfo Make(string kind)
    {
        // The invariant culture is read-only and its clone is not; setting a separator on the
        // culture itself would throw.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        switch (kind)
        {
            case "dots": c.DateTimeFormat.TimeSeparator = "."; c.DateTimeFormat.DateSeparator = "."; break;
            // An unquoted ":" or "/" in a .NET date format stands for the culture's separator, so
            // a format that relies on them would print 23-59-58 here.
            case "slashes-and-dashes": c.DateTimeFormat.TimeSeparator = "-"; c.DateTimeFormat.DateSeparator = "/"; c.DateTimeFormat.ShortDatePattern = "yyyy/MM/dd"; break;
            case "arabic-digits": c.NumberFormat.NativeDigits = "٠١٢٣٤٥٦٧٨٩".Select(d => d.ToString()).ToArray(); c.DateTimeFormat.AMDesignator = "ص"; break;
        }
        return c;
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Local_time_as_text_reads_back_the_same_in_any_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = Make(culture);
            // 2 January shows a swap of day and month on reading back, which 31 December could not
            // turn into another valid date.
            foreach (var t in new[] { new DateTime(2026, 12, 31, 23, 59, 58), new DateTime(2000, 1, 2, 3, 4, 5), new DateTime(2026, 2, 28, 0, 0, 0) })
            {
                var text = DateText.ToText(t);
                Assert.Matches(@"^\d\d\.\d\d\.\d{4} \d\d:\d\d:\d\d$", text);
                Assert.True(DateText.TryParse(text, out var back));
                Assert.Equal(t, back);
            }
            // In .NET \d also matches Arabic digits, so this exact text is what pins the plain
            // ones.
            Assert.Equal("31.12.2026 23:59:58", DateText.ToText(new DateTime(2026, 12, 31, 23, 59, 58)));
            Assert.False(DateText.TryParse("yesterday", out _));
            Assert.False(DateText.TryParse(null, out _));
        }
        finally { CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = saved; }
    }
}

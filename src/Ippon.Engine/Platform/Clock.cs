using System.Globalization;

namespace Ippon.Engine;

/// <summary>Wall-clock time. Game code reads the date and time only through this.</summary>
public interface IClock
{
    /// <summary>The local date and time.</summary>
    DateTime LocalNow { get; }
    /// <summary>Seconds since 1970-01-01 UTC.</summary>
    long UnixSeconds { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime LocalNow => DateTime.Now;
    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}

/// <summary>A clock that tests set and move by hand.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime localNow) => LocalNow = localNow;
    public DateTime LocalNow { get; set; }
    public long UnixSeconds => new DateTimeOffset(DateTime.SpecifyKind(LocalNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
    public void Advance(TimeSpan by) => LocalNow += by;
}

/// <summary>Local date and time as text and back, in one fixed, culture-independent form.</summary>
public static class DateText
{
    public const string Format = "dd.MM.yyyy HH:mm:ss";

    public static string ToText(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateTime value)
    {
        if (DateTime.TryParseExact(text?.Trim(), Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)) return true;
        // Older saves may hold the invariant general form.
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
    }
}

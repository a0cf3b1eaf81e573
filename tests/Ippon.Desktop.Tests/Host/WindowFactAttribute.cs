using System.Diagnostics;

namespace Ippon.Desktop.Tests.Host;

/// <summary>A test that needs a window: skipped with the reason when no display can be had, except under CI=true.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var reason = VirtualDisplay.SkipReason();
        if (reason != null) Skip = reason;
    }
}

/// <summary>A table of cases that needs a window, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var reason = VirtualDisplay.SkipReason();
        if (reason != null) Skip = reason;
    }
}

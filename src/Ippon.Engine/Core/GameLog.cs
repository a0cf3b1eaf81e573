namespace Ippon.Engine;

public enum LogKind { Line, Warning }

public readonly record struct LogEntry(LogKind Kind, string Text, long Frame);

/// <summary>Receives log lines; the desktop writes them to a file and standard error, tests keep them.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>One plain line per event: an ordinary line or a warning.</summary>
public sealed class GameLog
{
    readonly List<ILogSink> _sinks = new();
    readonly GameTime _time;
    public GameLog(GameTime time) => _time = time;

    public void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    public void Line(string text) => Emit(LogKind.Line, text);
    public void Warning(string text) => Emit(LogKind.Warning, text);

    void Emit(LogKind kind, string text)
    {
        var e = new LogEntry(kind, text ?? "", _time?.FrameCount ?? 0);
        lock (_sinks)
            for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(e);
    }
}

/// <summary>Keeps every line in memory; tests assert on it.</summary>
public sealed class CaptureLogSink : ILogSink
{
    readonly List<LogEntry> _entries = new();
    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Lines => Entries.Select(e => e.Text);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Kind == LogKind.Warning).Select(e => e.Text);
    // Scanned in place: tests call these every frame inside RunUntil conditions.
    public bool Contains(string text)
    {
        lock (_entries)
            for (int i = _entries.Count - 1; i >= 0; i--) if (_entries[i].Text == text) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        lock (_entries)
            for (int i = 0; i < _entries.Count; i++) if (_entries[i].Text == text) n++;
        return n;
    }
    public void Clear() { lock (_entries) _entries.Clear(); }
}

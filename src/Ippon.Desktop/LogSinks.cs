using System.Text;
using Ippon.Engine;

namespace Ippon.Desktop;

/// <summary>
/// Every log line to "ippon.log" in the data folder. Past <see cref="MaxBytes"/> the file is rolled
/// over to "ippon.log.1" (one older file is kept), so a line that comes every frame cannot fill the disk.
/// Lines are buffered and written out on every warning, on <see cref="Flush"/> and at close.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "ippon.log";
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    readonly object _gate = new();
    readonly string _path;
    LineWriter _writer;
    long _bytes;

    /// <summary>
    /// The lines' text buffered and written out as UTF-8 through buffers made once: the file is rolled
    /// over every few MB of a log that writes lines every frame, and a new writer each time was a new
    /// pair of large buffers.
    /// </summary>
    sealed class LineWriter
    {
        const int BufferChars = 16 * 1024;
        readonly char[] _chars = new char[BufferChars];
        readonly byte[] _encoded = new byte[new UTF8Encoding(false).GetMaxByteCount(BufferChars)];
        readonly Encoder _encoder = new UTF8Encoding(false).GetEncoder();
        int _count;
        FileStream _file;

        public void Attach(FileStream file) { _file = file; _count = 0; _encoder.Reset(); }

        public void Write(string text)
        {
            for (int at = 0; at < text.Length;)
            {
                if (_count == BufferChars) WriteOut(false);
                int n = Math.Min(text.Length - at, BufferChars - _count);
                text.CopyTo(at, _chars, _count, n);
                _count += n; at += n;
            }
        }

        public void Write(char c)
        {
            if (_count == BufferChars) WriteOut(false);
            _chars[_count++] = c;
        }

        void WriteOut(bool last)
        {
            int n = _encoder.GetBytes(_chars, 0, _count, _encoded, 0, last);
            _count = 0;
            if (n > 0) _file.Write(_encoded, 0, n);
        }

        public void Flush() { WriteOut(false); _file.Flush(); }

        /// <summary>Writes out what is left and closes the file; the writer can take another.</summary>
        public void Close()
        {
            if (_file == null) return;
            try { WriteOut(true); }
            finally { _file.Dispose(); _file = null; }
        }
    }

    public long MaxBytes { get; }
    public string FilePath => _path;
    public string OlderFilePath => _path + ".1";
    /// <summary>Null when the file could be opened; otherwise why not.</summary>
    public string OpenError { get; private set; }

    public FileLogSink(string folder, long maxBytes = DefaultMaxBytes)
    {
        _path = Path.Combine(folder, FileName);
        MaxBytes = Math.Max(1024, maxBytes);
        try
        {
            Directory.CreateDirectory(folder);
            // A link planted as the log is moved aside, never written through.
            if (new FileInfo(_path).LinkTarget != null) MovedAside = SafeFile.MoveAside(_path, null);
            if (File.Exists(_path) && new FileInfo(_path).Length >= MaxBytes) RollOver();
            try { Open(); }
            catch (NotRegularFileException)
            {
                // A pipe or a device in the log's place goes aside too; the log starts anew.
                MovedAside = SafeFile.MoveAside(_path, null) ?? throw new IOException($"\"{_path}\" is not a regular file and cannot be moved aside");
                Open();
            }
        }
        catch (Exception e)
        {
            OpenError = e.Message;
            _writer = null;
        }
    }

    /// <summary>Where a link found in the log's place went (null when there was none).</summary>
    public string MovedAside { get; private set; }

    LineWriter _kept;

    void Open()
    {
        var fs = SafeFile.OpenAppendNoFollow(_path);
        _bytes = fs.Length;
        _writer = _kept ??= new LineWriter();
        _writer.Attach(fs);
    }

    void RollOver()
    {
        _writer?.Close();
        _writer = null;
        File.Move(_path, OlderFilePath, true);
    }

    const string WarningPrefix = "warning: ";

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                // written in parts: a line logged every frame builds no string
                if (entry.Kind == LogKind.Warning) { _writer.Write(WarningPrefix); _bytes += WarningPrefix.Length; }
                _writer.Write(entry.Text);
                _writer.Write('\n');
                _bytes += Encoding.UTF8.GetByteCount(entry.Text) + 1;
                if (entry.Kind == LogKind.Warning) _writer.Flush();
                if (_bytes >= MaxBytes)
                {
                    RollOver();
                    Open();
                }
            }
            catch
            {
                // A full disk must not stop the game: the log goes quiet instead.
                try { _writer?.Close(); } catch { }
                _writer = null;
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            try { _writer?.Flush(); } catch { }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _writer?.Close(); } catch { }
            _writer = null;
        }
    }
}

/// <summary>
/// Warnings to standard error, once; with --verbose the other lines to standard output as well (a
/// warning is not repeated there: on a terminal both streams show, and it would read twice).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly TextWriter _out, _err;
    readonly bool _verbose;

    public ConsoleLogSink(TextWriter stdout, TextWriter stderr, bool verbose)
    {
        _out = stdout; _err = stderr; _verbose = verbose;
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Kind == LogKind.Warning)
        {
            _err.Write("warning: ");
            _err.WriteLine(entry.Text);
        }
        else if (_verbose) _out.WriteLine(entry.Text);
    }
}

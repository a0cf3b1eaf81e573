using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ippon.Engine;

/// <summary>
/// How the game reads and writes the player's files. Reading: only a regular file, refused before
/// it is read when it is far larger than any real one (a pipe or a device never blocks the start).
/// Writing: a temporary file created new and exclusive in the same folder under a random name, synced
/// and renamed over the target, so a planted link is replaced, never written through. A damaged file
/// is moved aside as "&lt;name&gt;.damaged-&lt;time&gt;", keeping the last few.
/// </summary>
public static class SafeFile
{
    /// <summary>Damaged copies kept of each file.</summary>
    public const int DamagedKept = 3;
    public const string DamagedInfix = ".damaged-";
    const string TempSuffix = ".tmp";

    const string NotRegular = "it is not a regular file (a pipe, a device or a socket)";

    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/>. False with a null error when it does not exist.</summary>
    public static bool TryReadBytes(string path, long maxBytes, out byte[] data, out string error) =>
        TryRead(path, maxBytes, whole: true, out data, out error);

    /// <summary>Reads the first bytes of a regular file (up to <paramref name="count"/>). False with a null error when it does not exist.</summary>
    public static bool TryReadPrefix(string path, int count, out byte[] data, out string error) =>
        TryRead(path, count, whole: false, out data, out error);

    /// <summary>The whole file (refused beyond <paramref name="limit"/>) or its first <paramref name="limit"/> bytes.</summary>
    static bool TryRead(string path, long limit, bool whole, out byte[] data, out string error)
    {
        data = null; error = null;
        try
        {
            if (Directory.Exists(path)) { error = "it is a folder, not a file"; return false; }
            var info = new FileInfo(path);
            if (!info.Exists) return false;
            if (whole && info.Length > limit) { error = TooLarge(info.Length, limit); return false; }
            using var handle = OpenForReading(path);
            using var fs = new FileStream(handle, FileAccess.Read, 1);
            if (!fs.CanSeek) { error = NotRegular; return false; }
            long expected = fs.Length;   // the file itself, also behind a link
            if (whole && expected > limit) { error = TooLarge(expected, limit); return false; }
            // Read what the file says it holds and one byte more: a device that claims no length but
            // keeps giving bytes, or a file that grows while it is read, is refused.
            var buffer = new byte[whole ? (int)(expected + 1) : (int)Math.Min(limit, expected)];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (whole && total > expected)
            {
                error = expected == 0 ? NotRegular : "it changed while it was read";
                return false;
            }
            Array.Resize(ref buffer, total);
            data = buffer;
            return true;
        }
        catch (FileNotFoundException) { return false; }
        catch (DirectoryNotFoundException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads a whole UTF-8 text file of at most <paramref name="maxBytes"/>; see <see cref="TryReadBytes"/>.</summary>
    public static bool TryReadText(string path, long maxBytes, out string text, out string error)
    {
        text = null;
        if (!TryReadBytes(path, maxBytes, out var bytes, out error)) return false;
        var span = bytes.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        try { text = new UTF8Encoding(false, true).GetString(span); return true; }
        catch (DecoderFallbackException) { error = "it is not UTF-8 text"; return false; }
    }

    static string TooLarge(long size, long max) =>
        $"it is {Size(size)}, far larger than any real one (at most {Size(max)} is read)";

    static string Size(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024.0 * 1024)).ToString("0.#", CultureInfo.InvariantCulture) + " MB"
        : bytes >= 1024 ? (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB" : bytes + " bytes";

    /// <summary>
    /// Moves a damaged file (or whatever stands at <paramref name="path"/>) aside as
    /// "&lt;name&gt;.damaged-&lt;time&gt;" and removes the oldest such copies beyond <see cref="DamagedKept"/>.
    /// Returns the new path, or null when it could not be moved.
    /// </summary>
    public static string MoveAside(string path, IClock clock)
    {
        // Without the game's clock (the log, before the game runs) the system's clock names it.
        var stamp = (clock ?? new SystemClock()).LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string stem = path + DamagedInfix + stamp, aside = stem;
        for (int n = 2; (File.Exists(aside) || Directory.Exists(aside)) && n < 1000; n++) aside = stem + "-" + n;
        try
        {
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        PruneDamaged(path);
        return aside;
    }

    /// <summary>Keeps the newest <see cref="DamagedKept"/> damaged copies of a file (the time in their names sorts them).</summary>
    static void PruneDamaged(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            var pattern = Path.GetFileName(path) + DamagedInfix + "*";
            var old = Directory.GetFileSystemEntries(dir, pattern).OrderByDescending(p => p, StringComparer.Ordinal).Skip(DamagedKept);
            foreach (var p in old)
            {
                try
                {
                    if (Directory.Exists(p) && !IsLink(p)) Directory.Delete(p, true);
                    else File.Delete(p);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; } catch (IOException) { return false; }
    }

    /// <summary>
    /// Writes a file so that a crash leaves the old or the new content, without following a link
    /// planted in the folder. A folder standing where the file belongs is moved aside first;
    /// <paramref name="movedAside"/> receives its new path (null when nothing stood in the way).
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, IClock clock, out string movedAside)
    {
        movedAside = null;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        Directory.CreateDirectory(dir);
        if (Directory.Exists(full) && !IsLink(full))
        {
            movedAside = MoveAside(full, clock) ?? throw new IOException($"a folder stands where \"{Path.GetFileName(full)}\" belongs and it cannot be moved aside");
        }
        string tmp = null;
        try
        {
            FileStream fs = null;
            for (int attempt = 0; fs == null; attempt++)
            {
                tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix);
                // CreateNew is O_CREAT|O_EXCL: it never opens an existing file or a link.
                try { fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
                catch (IOException) when (attempt < 5 && (File.Exists(tmp) || Directory.Exists(tmp))) { }
            }
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            // A rename replaces a link at the target itself; it never writes through it.
            File.Move(tmp, full, true);
            tmp = null;
        }
        finally
        {
            if (tmp != null) { try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } }
        }
        SyncFolder(dir);
    }

    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, IClock clock = null) => WriteAtomic(path, bytes, clock, out _);

    public static void WriteAtomicText(string path, string text, IClock clock = null) => WriteAtomic(path, Encoding.UTF8.GetBytes(text), clock, out _);

    /// <summary>Removes temporary files that a save cut short left beside <paramref name="path"/> (the old fixed name too).</summary>
    public static void RemoveLeftoverTemps(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!Directory.Exists(dir)) return;
            var name = Path.GetFileName(full);
            foreach (var p in Directory.GetFiles(dir, "." + name + ".*" + TempSuffix).Append(full + TempSuffix))
            {
                try { if (File.Exists(p) || IsLink(p)) File.Delete(p); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Flushes the folder's entry list (the rename) to disk where the platform allows it.</summary>
    public static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            using var handle = File.OpenHandle(dir, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.None);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the rename is atomic all the same */ }
    }

    /// <summary>
    /// Opens a file to append to without following a link: a link at <paramref name="path"/> is refused.
    /// </summary>
    public static FileStream OpenAppendNoFollow(string path)
    {
        if (Posix.Available)
        {
            // Never waits on a pipe planted in its place either (no effect on a regular file).
            int fd = Posix.open(path, Posix.O_WRONLY | Posix.O_APPEND | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_CLOEXEC, 0x1A4 /* 0644 */);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Posix.ENXIO) throw new NotRegularFileException($"\"{path}\" is not a regular file");
                throw new IOException(errno == Posix.ELOOP ? $"\"{path}\" is a link; the log is not written through links" : $"\"{path}\" cannot be opened (error {errno})");
            }
            var handle = new SafeFileHandle(fd, true);
            var fs = new FileStream(handle, FileAccess.Write, 1);
            if (!fs.CanSeek) { fs.Dispose(); throw new NotRegularFileException($"\"{path}\" is not a regular file"); }
            fs.Seek(0, SeekOrigin.End);
            return fs;
        }
        if (IsLink(path)) throw new IOException($"\"{path}\" is a link; the log is not written through links");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>Opens a file for reading without waiting on a pipe; null when it is not a regular file.</summary>
    static SafeFileHandle OpenForReading(string path)
    {
        if (Posix.Available)
        {
            int fd = Posix.open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC, 0);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Posix.ENOENT) throw new FileNotFoundException(path);
                if (errno == Posix.EACCES) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
                throw new IOException($"\"{path}\" cannot be opened (error {errno})");
            }
            return new SafeFileHandle(fd, true);
        }
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>The few calls of the C library that .NET does not offer: opening without blocking or following links.</summary>
    static class Posix
    {
        public static readonly bool Available = OperatingSystem.IsLinux() &&
            RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;
        static readonly bool Arm = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;

        public const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public static int O_NOFOLLOW => Arm ? 0x8000 : 0x20000;
        public const int ENOENT = 2, ENXIO = 6, EACCES = 13, ELOOP = 40;

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        static extern int open_([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        public static int open(string path, int flags, int mode) => open_(path, flags, mode);
    }
}

/// <summary>A pipe, a device or a socket where the game expected a file of its own.</summary>
public sealed class NotRegularFileException : IOException
{
    public NotRegularFileException(string message) : base(message) { }
}

/// <summary>
/// The game's small saved files beside the record (settings, career, achievements), read the same
/// way: a regular file no larger than <see cref="Json.MaxSaveFileBytes"/>, valid JSON with no member
/// given twice. What is damaged is moved aside and said once, in the log and on screen.
/// </summary>
public static class SavedFile
{
    /// <summary>The file's text, checked as JSON. False with a null error when there is no file.</summary>
    public static bool TryReadJson(string path, out string text, out string error)
    {
        SafeFile.RemoveLeftoverTemps(path);   // what a save cut short left beside it
        if (!SafeFile.TryReadText(path, Json.MaxSaveFileBytes, out text, out error)) return false;
        try { Json.ParseNode(text, Path.GetFileName(path)); return true; }
        catch (JsonDataException e) { error = e.Message[(Path.GetFileName(path).Length + 2)..]; text = null; return false; }
    }

    /// <summary>
    /// Moves a damaged file aside and says so once: the log gets the file, the problems and where the
    /// file went; the player gets <paramref name="notice"/>.
    /// </summary>
    public static void Damaged(GameContext game, string path, string what, string problems, string outcome, string notice)
    {
        var aside = SafeFile.MoveAside(path, game?.Clock);
        var where = aside != null ? $"; it was moved to \"{aside}\"" : "";
        game?.Log.Warning($"The {what} \"{path}\" {problems}{where}; {outcome}.");
        if (game != null && notice != null) PlayerNotices.Of(game).Add(notice);
    }

    /// <summary>The player's notice when a save cannot be written (the same for every file: one notice for a full disk).</summary>
    public const string SaveFailedNotice = "The game could not save to its data folder (the disk may be full or the folder locked): recent progress may be lost.";

    /// <summary>A save that failed: one warning in the log for this file, one notice for the player.</summary>
    public static void SaveFailed(GameContext game, ref bool warned, string warning)
    {
        if (warned) return;
        warned = true;
        game?.Log.Warning(warning);
        Notify(game, SaveFailedNotice);
    }

    /// <summary>Tells the player; a failed save is not told again where the player already heard that nothing is saved.</summary>
    public static void Notify(GameContext game, string notice)
    {
        if (game == null || notice == null) return;
        if (notice == SaveFailedNotice && game.Prefs is FilePreferenceStore { IsPersistent: false }) return;
        PlayerNotices.Of(game).Add(notice);
    }

    /// <summary>A list of problems in one line: the first few, then how many more.</summary>
    public static string Join(IReadOnlyList<string> items) =>
        items.Count <= 4 ? string.Join(", ", items) : string.Join(", ", items.Take(4)) + $" and {items.Count - 4} more";
}

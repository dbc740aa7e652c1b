using System.Globalization;
using System.Runtime.InteropServices;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Storage;

/// <summary>
/// Whole-file writes that a killed process or a power cut can never leave torn: the bytes go to
/// "&lt;name&gt;.tmp", are flushed to the disk, the temporary file is renamed over the real one, and the
/// folder is flushed too so the rename itself is on the disk. A reader sees either the old file or the
/// new one, never a part of either.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string AsideInfix = ".corrupt-";

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>Called with the folder after each flush of a folder (tests watch the order of steps through it).</summary>
    [ThreadStatic] internal static Action<string>? FolderFlushed;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/> atomically.</summary>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPathFor(path);
        ClearStaleTemp(tmp);
        // CreateNew: whatever appeared at the temporary path since (a link, say) is never written through
        using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
        {
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        // rename(2) on Unix, MoveFileEx(REPLACE_EXISTING) on Windows: the swap is atomic.
        try
        {
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(dir);
    }

    /// <summary>
    /// Reads a data file. What a write that never finished left at the temporary path is cleared first:
    /// the real file is still the last complete one. Returns null when the file does not exist.
    /// </summary>
    public static byte[]? ReadIfExists(string path)
    {
        ClearStaleTemp(TempPathFor(path));
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>
    /// Makes room at a temporary path, whatever is there: a file or a link is removed (it holds nothing the
    /// real file lacks), a folder is moved aside (it is not ours to delete). Never throws.
    /// </summary>
    private static void ClearStaleTemp(string tmp)
    {
        try
        {
            if (Directory.Exists(tmp))
            {
                var aside = MoveAside(tmp);
                Log.Error(aside != null
                    ? $"A folder stood where the temporary file {Path.GetFileName(tmp)} goes; moved it aside to {Path.GetFileName(aside)}"
                    : $"A folder stands where the temporary file {Path.GetFileName(tmp)} goes and could not be moved aside; saving will fail");
                return;
            }
            if (!File.Exists(tmp) && !IsLink(tmp)) return;
            File.Delete(tmp);
            Log.Info($"Removed an unfinished write: {Path.GetFileName(tmp)}");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Moves a file (or a folder) that cannot be used out of the way as "&lt;name&gt;.corrupt-&lt;UTC time&gt;",
    /// so that nothing of it is lost and the game can start on defaults. The stamp is the real time, also in
    /// runs on a virtual clock: it tells the player when it happened. Returns the new path, or null when the
    /// move failed.
    /// </summary>
    public static string? MoveAside(string path)
    {
        var target = AsidePathFor(path);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Keeps a copy of a file that is still in use but holds something unreadable, under the same name a
    /// moved-aside file gets, before anything overwrites it. Returns the copy's path, or null when it failed.
    /// </summary>
    public static string? CopyAside(string path)
    {
        var target = AsidePathFor(path);
        try
        {
            File.Copy(path, target);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static string AsidePathFor(string path)
    {
#pragma warning disable RS0030 // names a damaged file moved aside on the disk, outside any world
        var stamp = DateTimeOffset.UtcNow.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = path + AsideInfix + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}{AsideInfix}{stamp}-{n}";
        return target;
    }

    /// <summary>
    /// Flushes a folder's entries to the disk (fsync of the folder on Unix), so a rename into it survives a
    /// power cut. On Windows the rename is journalled by the file system. Returns false when it failed.
    /// </summary>
    internal static bool FlushFolder(string dir)
    {
        var ok = true;
        if (!OperatingSystem.IsWindows())
        {
            var fd = Posix.open(dir, Posix.O_RDONLY);
            ok = fd >= 0;
            if (ok)
            {
                ok = Posix.fsync(fd) == 0;
                Posix.close(fd);
            }
        }
        if (ok) FolderFlushed?.Invoke(dir);
        return ok;
    }

    private static class Posix
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

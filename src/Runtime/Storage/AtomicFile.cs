using System.Globalization;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Storage;

/// <summary>
/// Whole-file writes that a killed process can never leave torn: the bytes go to "&lt;name&gt;.tmp", are
/// flushed to the disk, and the temporary file is then renamed over the real one. A reader sees either
/// the old file or the new one, never a part of either.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/> atomically.</summary>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = TempPathFor(path);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
        {
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        // rename(2) on Unix, MoveFileEx(REPLACE_EXISTING) on Windows: the swap is atomic.
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Reads a data file. A temporary file left by a write that never finished is removed first: the real
    /// file is still the last complete one. Returns null when the file does not exist.
    /// </summary>
    public static byte[]? ReadIfExists(string path)
    {
        var tmp = TempPathFor(path);
        if (File.Exists(tmp))
        {
            try
            {
                File.Delete(tmp);
                Log.Info($"Removed an unfinished write: {Path.GetFileName(tmp)}");
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>
    /// Moves a file that cannot be used out of the way as "&lt;name&gt;.corrupt-&lt;UTC time&gt;", so that nothing
    /// of it is lost and the game can start on defaults. Returns the new path, or null when even the move failed.
    /// </summary>
    public static string? MoveAside(string path, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}

/// <summary>Why a data file could not be used; the message never contains the file's contents.</summary>
internal sealed class DataFileFormatException : Exception
{
    public DataFileFormatException(string message) : base(message) { }
}

/// <summary>Loading a data file with the rule every store follows: unusable means moved aside, logged, defaults.</summary>
internal static class DataFileLoader
{
    /// <summary>
    /// Reads and parses <paramref name="path"/>. Returns false when the file is absent or could not be used;
    /// in the latter case it has been moved aside and a clear line logged.
    /// </summary>
    public static bool TryLoad(string path, string what, TimeProvider clock, Action<byte[]> parse)
    {
        byte[]? bytes;
        string reason;
        try
        {
            bytes = AtomicFile.ReadIfExists(path);
            if (bytes == null) return false;
            if (bytes.Length == 0) throw new DataFileFormatException("the file is empty");
            parse(bytes);
            return true;
        }
        catch (System.Text.Json.JsonException ex)
        {
            reason = $"it is not valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine})";
        }
        catch (DataFileFormatException ex)
        {
            reason = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = $"it could not be read ({ex.GetType().Name}: {ex.Message})";
        }
        var name = Path.GetFileName(path);
        var aside = AtomicFile.MoveAside(path, clock.GetUtcNow());
        Log.Error(aside != null
            ? $"The {what} {name} is unusable: {reason}. Moved it aside to {Path.GetFileName(aside)}; starting on defaults."
            : $"The {what} {name} is unusable: {reason}. It could not be moved aside; starting on defaults.");
        return false;
    }
}

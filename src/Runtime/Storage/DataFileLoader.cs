using System.Text;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Storage;

/// <summary>Why a data file could not be used; the message never contains the file's contents.</summary>
internal sealed class DataFileFormatException : Exception
{
    public DataFileFormatException(string message) : base(message) { }
}

/// <summary>Loading a data file with the rule every store follows: unusable means moved aside, logged, defaults.</summary>
internal static class DataFileLoader
{
    /// <summary>
    /// Reads and parses <paramref name="path"/> (a UTF-8 byte-order mark in front is skipped). Returns false
    /// when the file is absent or could not be used; in the latter case it has been moved aside and a clear
    /// line logged. Whatever the file holds, nothing from it escapes as an exception.
    /// </summary>
    public static bool TryLoad(string path, string what, Action<ReadOnlyMemory<byte>> parse)
    {
        string reason;
        try
        {
            if (Directory.Exists(path)) throw new DataFileFormatException("a folder stands where the file should be");
            var bytes = AtomicFile.ReadIfExists(path);
            if (bytes == null) return false;
            var text = WithoutByteOrderMark(bytes);
            if (text.Length == 0) throw new DataFileFormatException("the file is empty");
            CheckUtf8(text.Span, bytes.Length - text.Length);
            parse(text);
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
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            // the parse met something the checks above let through; still unusable, never a crash
            reason = $"it holds something that cannot be read ({ex.GetType().Name})";
        }
        var name = Path.GetFileName(path);
        var aside = AtomicFile.MoveAside(path);
        Log.Error(aside != null
            ? $"The {what} {name} is unusable: {reason}. Moved it aside to {Path.GetFileName(aside)}; starting on defaults."
            : $"The {what} {name} is unusable: {reason}. It could not be moved aside; starting on defaults.");
        return false;
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    // Text that is not UTF-8 would fail later, key by key, where the reader cannot say which file it was.
    private static void CheckUtf8(ReadOnlySpan<byte> text, int offset)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return;
        var at = 0;
        while (Rune.DecodeFromUtf8(text[at..], out _, out var used) == System.Buffers.OperationStatus.Done) at += used;
        throw new DataFileFormatException($"it is not UTF-8 text (byte {offset + at} of the file)");
    }
}

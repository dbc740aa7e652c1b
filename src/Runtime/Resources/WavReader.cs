/*
 * Walks the chunks of a WAV file to find its format and the length of its samples, then wraps the
 * unchanged bytes in an AudioClip. The format and data chunks may come in either order, because
 * the checks wait until the walk ends.
 */
using System.Buffers.Binary;

namespace TwistEndings.Runtime;

/// <summary>Reads the format of a 16-bit PCM WAV file; anything else is refused with a clear message.</summary>
public static class WavReader
{
    public static AudioClip Read(string path, byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a RIFF/WAVE file");
        // -1 means no data chunk was seen; a length of 0 is accepted and gives an empty clip.
        int channels = 0, rate = 0, bits = 0, dataLength = -1;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            // A negative or too large size is cut to what remains: at pos 36 of 100 bytes, 1000
            // becomes 56. The long cast keeps the sum from overflowing.
            if (size < 0 || pos + 8 + (long)size > span.Length) size = span.Length - pos - 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(pos + 8, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(pos + 10, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 12, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(pos + 22, 2));
                if (format != 1) throw new InvalidDataException($"{path}: only plain PCM WAV is supported (format {format})");
            }
            else if (id.SequenceEqual("data"u8)) dataLength = size;
            // Chunks are padded to even length, so a size of 5 advances by 14.
            pos += 8 + size + (size & 1);
        }
        if (channels <= 0 || rate <= 0) throw new InvalidDataException($"{path}: no format chunk");
        if (bits != 16) throw new InvalidDataException($"{path}: only 16-bit samples are supported ({bits}-bit)");
        if (dataLength < 0) throw new InvalidDataException($"{path}: no data chunk");
        // Two bytes per sample and channel: 56 bytes in stereo give 14.
        return new AudioClip(path, bytes, rate, channels, dataLength / (2 * channels));
    }
}

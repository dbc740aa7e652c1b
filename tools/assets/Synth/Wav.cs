/*
 * Converts between sample arrays and the bytes of a 16-bit PCM WAV, entirely in memory; file
 * access is left to the caller. Quantise turns floating-point audio into shorts, WavData pairs
 * them with a rate and channel count, Encode lays out a fixed 44-byte header plus the samples, and
 * Decode reverses that while accepting extra chunks. Stereo samples are interleaved, left and
 * right in turn.
 */
using System.Buffers.Binary;

namespace TwistEndings.Tools.Synth;

/// <summary>A decoded (or about to be written) 16-bit PCM WAV file.</summary>
public sealed record WavData(int SampleRate, int Channels, short[] Samples)
{
    /// <summary>
    /// Integer division drops an incomplete last frame: 7 stereo samples count as 3 frames.
    /// </summary>
    public int Frames => Samples.Length / Channels;
    public double Seconds => (double)Frames / SampleRate;
}

/// <summary>
/// Plain RIFF/WAVE, format 1 (PCM), 16 bits: the only kind MonoGame's
/// <c>SoundEffect.FromStream</c> reads everywhere.
/// </summary>
public static class Wav
{
    /// <summary>Quantises samples in [-1, 1] to 16 bits (rounded, clamped).</summary>
    public static short[] Quantise(ReadOnlySpan<double> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            // Full scale is 32767 on both sides, so -1 becomes -32767; -32768 can only come from
            // input below -1.
            double v = Math.Round(samples[i] * 32767.0, MidpointRounding.ToEven);
            // Clamped while still a double, because casting an out-of-range value to short would
            // not saturate.
            pcm[i] = (short)Math.Clamp(v, -32768.0, 32767.0);
        }
        return pcm;
    }

    public static byte[] Encode(WavData wav)
    {
        int dataBytes = wav.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts the bytes after this field: the 44-byte header less 8, plus the data. Four mono
        // samples give 44 in a 52-byte file. The data size is always even, so no pad byte is
        // needed.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)wav.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], wav.SampleRate);
        // Bytes per second; 44,100 Hz stereo gives 176,400. The next field is the bytes per frame,
        // 4 in that case.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], wav.SampleRate * wav.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(wav.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < wav.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], wav.Samples[i]);
        return bytes;
    }

    /// <summary>Reads a 16-bit PCM WAV, walking the chunks; throws on anything else.</summary>
    public static WavData Decode(ReadOnlySpan<byte> s)
    {
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, rate = 0, channels = 0, bits = 0, format = 0;
        short[]? samples = null;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            int body = pos + 8;
            // The size is read as signed, so a declared 2 GB or more arrives negative and is
            // refused here.
            if (size < 0 || body + size > s.Length)
                throw new InvalidDataException("chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("short fmt chunk");
                format = BinaryPrimitives.ReadInt16LittleEndian(s[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // These values are still 0 until a fmt chunk has been read, so a data chunk that
                // comes first is rejected too.
                if (format != 1 || bits != 16 || channels is < 1 or > 2)
                    throw new InvalidDataException($"expected 16-bit PCM, got format {format}, {bits} bits, {channels} channels");
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 2 * i)..]);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: 5 bytes
            // advance by 6. Unknown chunks are skipped by this same step.
            pos = body + size + (size & 1);
        }
        if (samples is null) throw new InvalidDataException("no data chunk");
        return new WavData(rate, channels, samples);
    }
}

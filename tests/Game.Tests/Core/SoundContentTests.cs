using System.Buffers.Binary;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Tests.Core;

/// <summary>The effect sounds in content: every one loads, is audible, does not clip and stays short.</summary>
public class SoundContentTests
{
    private static string EffectsDir => Path.Combine(TestPaths.Content, "Sounds", "Effects");

    public static TheoryData<string> Effects()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(EffectsDir, "*.wav").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Fact]
    public void The_puzzle_levels_sounds_are_all_there()
    {
        string[] wanted =
        [
            "piano_c", "piano_e", "piano_g", "piano_c2", "meow", "boing", "buzz", "squawk", "bell", "tick", "whirr",
            "thunder", "crash", "roar", "sneeze", "chime", "music_box", "drum_roll", "splash", "pop", "quack", "woof",
            "crackle", "clink", "alarm_ring", "squeak", "munch",
        ];
        var have = Directory.GetFiles(EffectsDir, "*.wav").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        var missing = wanted.Where(w => !have.Contains(w)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_audible_unclipped_silent_at_both_ends_and_short(string name)
    {
        var path = Path.Combine(EffectsDir, name + ".wav");
        var bytes = File.ReadAllBytes(path);
        var clip = WavReader.Read(path, bytes);
        var samples = Samples(bytes);

        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.1 - 1e-9, name == "music_box" ? 6.0 : 2.0);
        var peak = samples.Max(s => Math.Abs((int)s));
        var rms = Math.Sqrt(samples.Average(s => (double)s * s)) / 32767;
        Assert.True(rms > 0.01, $"{name}: RMS {rms:F4} is next to silence");
        Assert.InRange(peak, 3000, 32766); // at full scale it would have clipped
        Assert.InRange(Math.Abs((int)samples[0]), 0, 32);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 32);
    }

    private static short[] Samples(byte[] wav)
    {
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4, 4));
            if (wav.AsSpan(pos, 4).SequenceEqual("data"u8))
            {
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(pos + 8 + 2 * i, 2));
                return samples;
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}

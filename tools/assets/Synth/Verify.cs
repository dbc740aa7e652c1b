namespace TwistEndings.Tools.Synth;

/// <summary>
/// Checks written WAV files the way the game will use them: plain 16-bit PCM at
/// 44.1 kHz, sensible peaks, one-shots that start and end at silence, and a music
/// loop whose last sample runs into its first like any other pair of neighbours.
/// </summary>
public static class Verify
{
    public static double Dbfs(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-9));

    public static double PeakDbfs(WavData w)
    {
        int peak = 0;
        foreach (short s in w.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return Dbfs(peak / 32767.0);
    }

    /// <summary>Root mean square of the samples, 0..1.</summary>
    public static double Rms(WavData w)
    {
        if (w.Samples.Length == 0) return 0;
        double sum = 0;
        foreach (short s in w.Samples) sum += (double)s * s;
        return Math.Sqrt(sum / w.Samples.Length) / 32767.0;
    }

    public static int ClippedSamples(WavData w) => w.Samples.Count(s => s is >= 32767 or <= -32767);

    /// <summary>
    /// The seam of a loop, per channel: the step from the last sample to the first
    /// and the curvature across it (second difference), next to the largest of each
    /// among the 4,096 neighbour pairs on both sides of the seam.
    /// </summary>
    public sealed record Seam(int Jump, int LocalMaxJump, int Curve, int LocalMaxCurve)
    {
        public bool Smooth => Jump <= LocalMaxJump && Curve <= LocalMaxCurve;
    }

    public static Seam LoopSeam(WavData w, int channel = 0)
    {
        int n = w.Frames, c = w.Channels;
        int X(int frame) => w.Samples[(((frame % n) + n) % n) * c + channel];
        int jump = Math.Abs(X(0) - X(n - 1));
        int curve = Math.Abs(X(1) - 2 * X(0) + X(n - 1));
        int localJump = 0, localCurve = 0;
        const int window = 4096;
        for (int i = 1; i <= window; i++)
        {
            // pairs (i-1, i) after the seam and (n-1-i, n-i) before it
            localJump = Math.Max(localJump, Math.Max(Math.Abs(X(i) - X(i - 1)), Math.Abs(X(n - i) - X(n - 1 - i))));
            localCurve = Math.Max(localCurve, Math.Max(Math.Abs(X(i + 1) - 2 * X(i) + X(i - 1)),
                                                       Math.Abs(X(n - i) - 2 * X(n - 1 - i) + X(n - 2 - i))));
        }
        return new Seam(jump, localJump, curve, localCurve);
    }

    public static List<string> CheckMusic(WavData w, double minSeconds, int expectedFrames)
    {
        var errors = CheckFormat(w);
        if (w.Seconds < minSeconds) errors.Add($"loop is {w.Seconds:F2} s, shorter than {minSeconds} s");
        if (w.Frames != expectedFrames) errors.Add($"loop has {w.Frames} frames, expected {expectedFrames}");
        double peak = PeakDbfs(w);
        if (peak is > -2.0 or < -4.0) errors.Add($"peak {peak:F2} dBFS, expected about -3");
        for (int ch = 0; ch < w.Channels; ch++)
        {
            var seam = LoopSeam(w, ch);
            if (!seam.Smooth) errors.Add($"loop seam is not smooth on channel {ch}: {seam}");
        }
        return errors;
    }

    public static List<string> CheckEffect(WavData w, double targetPeakDbfs, double longestSeconds = 2.0)
    {
        var errors = CheckFormat(w);
        if (w.Seconds < 0.1 - 1e-9 || w.Seconds > longestSeconds) errors.Add($"{w.Seconds:F3} s is outside 0.1-{longestSeconds} s");
        if (Rms(w) < 0.01) errors.Add($"RMS {Dbfs(Rms(w)):F1} dBFS: next to silent");
        double peak = PeakDbfs(w);
        if (Math.Abs(peak - targetPeakDbfs) > 0.2) errors.Add($"peak {peak:F2} dBFS, expected {targetPeakDbfs}");
        if (w.Samples.Length > 0 && (Math.Abs((int)w.Samples[0]) > 32 || Math.Abs((int)w.Samples[^1]) > 32))
            errors.Add($"does not start and end at silence ({w.Samples[0]}, {w.Samples[^1]})");
        return errors;
    }

    private static List<string> CheckFormat(WavData w)
    {
        var errors = new List<string>();
        if (w.SampleRate != 44100) errors.Add($"sample rate {w.SampleRate}, expected 44100");
        if (w.Channels is not (1 or 2)) errors.Add($"{w.Channels} channels");
        if (ClippedSamples(w) > 0) errors.Add($"{ClippedSamples(w)} clipped samples");
        return errors;
    }
}

namespace TwistEndings.Tools.Synth;

/// <summary>
/// A small seeded generator (xorshift64*), so that every noise burst and every
/// humanised timing comes out the same on every run and every machine.
/// </summary>
public sealed class Rng(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2.0 - 1.0;
}

public static class Pitch
{
    private static readonly Dictionary<char, int> Steps = new()
    {
        ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11,
    };

    /// <summary>MIDI note number of a name such as "C4" (middle C = 60), "F#3", "Bb5".</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2 || !Steps.TryGetValue(char.ToUpperInvariant(name[0]), out int step))
            throw new FormatException($"bad note name '{name}'");
        int i = 1;
        if (name[i] == '#') { step++; i++; }
        else if (name[i] == 'b') { step--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + step;
    }

    public static double Hz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    public static double Hz(string name) => Hz(Midi(name));
}

/// <summary>One-cycle wavetables read with linear interpolation (fast, band-limited by construction).</summary>
public sealed class Wavetable
{
    private const int Size = 4096;
    private readonly double[] _table = new double[Size + 1];

    /// <param name="harmonics">amplitude of harmonic 1, 2, 3, ...</param>
    public Wavetable(params double[] harmonics)
    {
        for (int i = 0; i <= Size; i++)
        {
            double phase = 2.0 * Math.PI * i / Size, v = 0;
            for (int k = 0; k < harmonics.Length; k++)
                v += harmonics[k] * Math.Sin((k + 1) * phase);
            _table[i] = v;
        }
    }

    /// <summary>Value at a phase measured in cycles (any real number).</summary>
    public double At(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * Size;
        int i = (int)x;
        double f = x - i;
        return _table[i] + (_table[i + 1] - _table[i]) * f;
    }

    public static readonly Wavetable Sine = new(1.0);
}

/// <summary>One-pole low-pass (6 dB/octave).</summary>
public sealed class OnePoleLowPass(double cutoffHz, int sampleRate)
{
    private double _a = Math.Exp(-2.0 * Math.PI * cutoffHz / sampleRate);
    private double _y;
    private readonly int _rate = sampleRate;

    public void SetCutoff(double hz) => _a = Math.Exp(-2.0 * Math.PI * Math.Clamp(hz, 10.0, _rate * 0.45) / _rate);

    public double Process(double x) => _y = x + _a * (_y - x);
}

/// <summary>One-pole high-pass (DC blocker at low cut-offs).</summary>
public sealed class OnePoleHighPass(double cutoffHz, int sampleRate)
{
    private readonly OnePoleLowPass _low = new(cutoffHz, sampleRate);

    public double Process(double x) => x - _low.Process(x);
}

/// <summary>Chamberlin state-variable filter: low, band and high outputs at once.</summary>
public sealed class StateVariableFilter(int sampleRate, double q)
{
    private double _low, _band, _f;
    private readonly double _damp = 1.0 / q;
    public double Low => _low;
    public double Band => _band;

    public void SetCutoff(double hz) =>
        _f = 2.0 * Math.Sin(Math.PI * Math.Clamp(hz, 20.0, sampleRate / 6.0) / sampleRate);

    public void Process(double x)
    {
        _low += _f * _band;
        double high = x - _low - _damp * _band;
        _band += _f * high;
    }
}

/// <summary>Feedback comb with damping (Freeverb style).</summary>
internal sealed class Comb(int length, double feedback, double damping)
{
    private readonly double[] _buffer = new double[length];
    private int _index;
    private double _store;

    public double Process(double x)
    {
        double y = _buffer[_index];
        _store = y * (1 - damping) + _store * damping;
        _buffer[_index] = x + _store * feedback;
        if (++_index == _buffer.Length) _index = 0;
        return y;
    }
}

internal sealed class AllPass(int length, double gain)
{
    private readonly double[] _buffer = new double[length];
    private int _index;

    public double Process(double x)
    {
        double b = _buffer[_index];
        double y = b - x;
        _buffer[_index] = x + b * gain;
        if (++_index == _buffer.Length) _index = 0;
        return y;
    }
}

/// <summary>A small mono room: four damped combs into two all-passes.</summary>
public sealed class Reverb
{
    private readonly Comb[] _combs;
    private readonly AllPass[] _allPasses;

    public Reverb(int sampleRate, double roomFeedback = 0.8, double damping = 0.35)
    {
        double scale = sampleRate / 44100.0;
        _combs = [.. new[] { 1557, 1617, 1491, 1422 }.Select(n => new Comb((int)(n * scale), roomFeedback, damping))];
        _allPasses = [.. new[] { 556, 225 }.Select(n => new AllPass((int)(n * scale), 0.5))];
    }

    public double Process(double x)
    {
        double y = 0;
        foreach (var c in _combs) y += c.Process(x * 0.25);
        foreach (var a in _allPasses) y = a.Process(y);
        return y;
    }
}

/// <summary>Feedback echo with a darkening filter in the loop.</summary>
public sealed class Echo(int delaySamples, double feedback, int sampleRate, double toneHz = 3000)
{
    private readonly double[] _buffer = new double[delaySamples];
    private readonly OnePoleLowPass _tone = new(toneHz, sampleRate);
    private int _index;

    public double Process(double x)
    {
        double delayed = _buffer[_index];
        _buffer[_index] = x + _tone.Process(delayed) * feedback;
        if (++_index == _buffer.Length) _index = 0;
        return delayed;
    }
}

public static class Buffers
{
    public static double Peak(ReadOnlySpan<double> x)
    {
        double p = 0;
        foreach (double v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<double> x)
    {
        if (x.IsEmpty) return 0;
        double s = 0;
        foreach (double v in x) s += v * v;
        return Math.Sqrt(s / x.Length);
    }

    /// <summary>Scales so that the largest magnitude is <paramref name="peakDbfs"/>.</summary>
    public static void NormalisePeak(Span<double> x, double peakDbfs)
    {
        double peak = Peak(x);
        if (peak <= 0) return;
        double gain = Math.Pow(10, peakDbfs / 20.0) / peak;
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>Raised-cosine fades at both ends, so a one-shot starts and stops at zero.</summary>
    public static void FadeEdges(Span<double> x, int fadeInSamples, int fadeOutSamples)
    {
        for (int i = 0; i < fadeInSamples && i < x.Length; i++)
            x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeInSamples);
        for (int i = 0; i < fadeOutSamples && i < x.Length; i++)
            x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOutSamples);
    }

    public static void Mix(Span<double> into, ReadOnlySpan<double> from, double gain)
    {
        for (int i = 0; i < into.Length && i < from.Length; i++) into[i] += from[i] * gain;
    }

    /// <summary>
    /// Runs a stateful effect over a periodic signal (a loop) several times round and
    /// keeps the last turn, so the effect's memory at the loop's start is what the
    /// loop's end left in it: echoes and reverb tails cross the seam as they would
    /// during playback.
    /// </summary>
    public static double[] ProcessPeriodic(ReadOnlySpan<double> loop, Func<double, double> effect, int turns = 3)
    {
        var y = new double[loop.Length];
        for (int t = 0; t < turns; t++)
            for (int i = 0; i < loop.Length; i++)
                y[i] = effect(loop[i]);
        return y;
    }
}

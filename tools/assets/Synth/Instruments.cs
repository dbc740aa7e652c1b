namespace TwistEndings.Tools.Synth;

/// <summary>
/// The voices of the game's sound: each adds one note into a buffer at a sample
/// offset. Writes past the end of the buffer are dropped; the caller leaves room
/// for tails.
/// </summary>
public sealed class Instruments(int sampleRate)
{
    public int SampleRate { get; } = sampleRate;

    private static readonly Wavetable SoftTriangle = new(1.0, 0.0, 1.0 / 9, 0.0, 1.0 / 25, 0.0, 1.0 / 49);
    private static readonly Wavetable Warm = new(1.0, 0.45, 0.22, 0.12, 0.06, 0.03);

    private int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static void Add(double[] buf, int index, double value)
    {
        if ((uint)index < (uint)buf.Length) buf[index] += value;
    }

    /// <summary>
    /// Marimba: a wooden bar's fundamental with its tuned overtones near 4x and 10x
    /// (which die away fast), plus a soft mallet knock.
    /// </summary>
    public void Marimba(double[] buf, int start, double hz, double amp, Rng rng)
    {
        double decay = 0.55 * Math.Pow(440.0 / hz, 0.35);
        int n = Samples(Math.Min(2.2, decay * 5));
        int attack = Samples(0.0015);
        var knock = new OnePoleLowPass(2500, SampleRate);
        double w = 2 * Math.PI / SampleRate;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double v = Math.Sin(w * hz * i) * Math.Exp(-t / decay)
                     + 0.28 * Math.Sin(w * hz * 3.93 * i) * Math.Exp(-t / 0.07)
                     + 0.08 * Math.Sin(w * hz * 9.7 * i) * Math.Exp(-t / 0.018);
            double k = i < Samples(0.006) ? knock.Process(rng.NextSigned()) * Math.Exp(-t / 0.0015) * 0.25 : 0;
            double env = i < attack ? (double)i / attack : 1.0;
            double tail = i > n - Samples(0.05) ? (double)(n - i) / Samples(0.05) : 1.0;
            Add(buf, start + i, amp * (v * env + k) * tail);
        }
    }

    /// <summary>
    /// A plucked string: harmonics whose brightness fades faster than the body,
    /// stopped softly after <paramref name="seconds"/>.
    /// </summary>
    public void Pluck(double[] buf, int start, double hz, double amp, double seconds = 0.9)
    {
        int n = Samples(seconds + 0.08);
        int release = Samples(0.08);
        double w = 2 * Math.PI * hz / SampleRate;
        int harmonics = Math.Min(10, (int)(SampleRate * 0.4 / hz));
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate, v = 0;
            for (int k = 1; k <= harmonics; k++)
                v += Math.Sin(w * k * i) * Math.Exp(-t * (2.5 + 3.0 * k)) / Math.Pow(k, 1.3);
            double env = Math.Min(1.0, i / (SampleRate * 0.002));
            if (i > n - release) env *= (double)(n - i) / release;
            Add(buf, start + i, amp * v * env);
        }
    }

    /// <summary>
    /// A soft pad chord: three slightly detuned voices per note, slow swell in and
    /// out, darkened by a low-pass, breathing with a gentle tremolo.
    /// </summary>
    public void Pad(double[] buf, int start, IReadOnlyList<double> notes, double seconds, double amp, Rng rng,
                    double attack = 0.45, double release = 0.9, double cutoffHz = 1600)
    {
        int hold = Samples(seconds), rel = Samples(release), att = Samples(attack);
        int n = hold + rel;
        var voice = new double[n];
        double[] detune = [-0.0035, 0.0, 0.0041];
        foreach (double hz in notes)
        {
            foreach (double d in detune)
            {
                double phase = rng.NextDouble(), step = hz * (1 + d) / SampleRate;
                for (int i = 0; i < n; i++)
                    voice[i] += SoftTriangle.At(phase + step * i) / (notes.Count * detune.Length);
            }
        }
        var lp1 = new OnePoleLowPass(cutoffHz, SampleRate);
        var lp2 = new OnePoleLowPass(cutoffHz * 1.5, SampleRate);
        double tremolo = 2 * Math.PI * 0.35 / SampleRate, tremoloPhase = rng.NextDouble() * 2 * Math.PI;
        for (int i = 0; i < n; i++)
        {
            double env = i < att ? Math.Sin(0.5 * Math.PI * i / att)
                       : i < hold ? 1.0
                       : Math.Cos(0.5 * Math.PI * (i - hold) / rel);
            double v = lp2.Process(lp1.Process(voice[i]));
            Add(buf, start + i, amp * v * env * env * (1 + 0.12 * Math.Sin(tremolo * i + tremoloPhase)));
        }
    }

    /// <summary>Round bass: a warm tone, quick bloom, short release at the note's end.</summary>
    public void Bass(double[] buf, int start, double hz, double seconds, double amp)
    {
        int hold = Samples(seconds), rel = Samples(0.06), n = hold + rel;
        double step = hz / SampleRate;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1.0, t / 0.006) * (0.7 + 0.3 * Math.Exp(-t / 0.12));
            if (i >= hold) env *= 1.0 - (double)(i - hold) / rel;
            Add(buf, start + i, amp * env * Warm.At(step * i));
        }
    }

    /// <summary>Soft kick: a sine falling from 110 Hz to 48 Hz.</summary>
    public void Kick(double[] buf, int start, double amp)
    {
        int n = Samples(0.28);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double hz = 48 + 62 * Math.Exp(-t / 0.035);
            phase += hz / SampleRate;
            double env = Math.Min(1.0, t / 0.002) * Math.Exp(-t / 0.085);
            Add(buf, start + i, amp * env * Wavetable.Sine.At(phase));
        }
    }

    /// <summary>Shaker: bright noise with a short swell and decay.</summary>
    public void Shaker(double[] buf, int start, double amp, Rng rng)
    {
        int n = Samples(0.07);
        var hp1 = new OnePoleHighPass(5000, SampleRate);
        var hp2 = new OnePoleHighPass(5000, SampleRate);
        var lp = new OnePoleLowPass(11000, SampleRate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1.0, t / 0.008) * Math.Exp(-t / 0.018);
            Add(buf, start + i, amp * env * lp.Process(hp2.Process(hp1.Process(rng.NextSigned()))));
        }
    }

    /// <summary>Finger snap: a short band of noise around 1.8 kHz.</summary>
    public void Snap(double[] buf, int start, double amp, Rng rng)
    {
        int n = Samples(0.12);
        var svf = new StateVariableFilter(SampleRate, 2.5);
        svf.SetCutoff(1800);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1.0, t / 0.001) * Math.Exp(-t / 0.03);
            svf.Process(rng.NextSigned());
            Add(buf, start + i, amp * env * svf.Band);
        }
    }

    /// <summary>
    /// Bell (two-operator FM): the modulator's depth falls with the loudness, so
    /// the strike is bright and the ring is pure.
    /// </summary>
    public void Bell(double[] buf, int start, double hz, double amp, double seconds = 1.2,
                     double ratio = 3.5, double index = 2.0)
    {
        int n = Samples(seconds);
        double w = 2 * Math.PI * hz / SampleRate;
        int fade = Samples(0.04);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1.0, t / 0.002) * Math.Exp(-t / (seconds * 0.28));
            double mod = index * Math.Exp(-t / (seconds * 0.12)) * Math.Sin(w * ratio * i);
            double v = Math.Sin(w * i + mod);
            if (i > n - fade) env *= (double)(n - i) / fade;
            Add(buf, start + i, amp * env * v);
        }
    }
}

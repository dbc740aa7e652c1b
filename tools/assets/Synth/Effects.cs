namespace TwistEndings.Tools.Synth;

/// <summary>One sound effect: its file name, its target peak and how to make it.</summary>
public sealed record EffectRecipe(string Name, double Seconds, double PeakDbfs, Action<double[], Instruments, Rng> Build);

/// <summary>
/// The short one-shot sounds of the game. Every one starts and ends at silence
/// (short raised-cosine fades) and is levelled to its own peak: soft for the
/// constant taps and clicks, fuller for the jingles.
/// </summary>
public static class Effects
{
    public const int SampleRate = 44100;

    public static readonly EffectRecipe[] All =
    [
        new("page_slide", 0.45, -6, PageSlide),
        new("item_pickup", 0.45, -4, ItemPickup),
        new("win_jingle", 1.7, -3, WinJingle),
        new("fail_sting", 1.75, -9, FailSting),
        new("button_click", 0.1, -6, ButtonClick),
        new("combine", 0.8, -4, Combine),
        new("tap", 0.12, -8, Tap),
        new("wrong", 0.5, -4, Wrong),
        new("message_open", 0.75, -5, MessageOpen),
        new("locked", 0.45, -6, Locked),
        new("all_endings", 2.0, -3, AllEndings),
    ];

    public static WavData Render(EffectRecipe recipe, ulong seed)
    {
        var buf = new double[(int)Math.Round(recipe.Seconds * SampleRate)];
        recipe.Build(buf, new Instruments(SampleRate), new Rng(seed));
        var dc = new OnePoleHighPass(20, SampleRate);
        for (int i = 0; i < buf.Length; i++) buf[i] = dc.Process(buf[i]);
        Buffers.FadeEdges(buf, (int)(0.001 * SampleRate), (int)(Math.Min(0.02, recipe.Seconds * 0.15) * SampleRate));
        Buffers.NormalisePeak(buf, recipe.PeakDbfs);
        return new WavData(SampleRate, 1, Wav.Quantise(buf));
    }

    private static double T(int i) => (double)i / SampleRate;
    private static int S(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>A paper swish: noise through a band-pass that sweeps up and settles.</summary>
    private static void PageSlide(double[] buf, Instruments ins, Rng rng)
    {
        var svf = new StateVariableFilter(SampleRate, 1.4);
        var body = new OnePoleLowPass(900, SampleRate);
        double len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), x = t / len;
            svf.SetCutoff(600 + 2600 * Math.Sin(Math.PI * Math.Pow(x, 0.8)) * (1 - 0.4 * x));
            double n = rng.NextSigned();
            svf.Process(n);
            double env = Math.Pow(Math.Sin(Math.PI * Math.Pow(x, 0.6)), 1.5);
            buf[i] = env * (svf.Band + 0.35 * body.Process(n));
        }
    }

    /// <summary>A bright two-note "got it": an upward bloop, then two quick bell notes.</summary>
    private static void ItemPickup(double[] buf, Instruments ins, Rng rng)
    {
        double phase = 0;
        for (int i = 0; i < S(0.09); i++)
        {
            double t = T(i);
            phase += (520 + 900 * t / 0.09) / SampleRate;
            buf[i] += 0.5 * Math.Sin(Math.PI * t / 0.09) * Wavetable.Sine.At(phase);
        }
        ins.Bell(buf, S(0.05), Pitch.Hz("E6"), 0.45, 0.35, 2.0, 1.2);
        ins.Bell(buf, S(0.12), Pitch.Hz("B6"), 0.55, 0.33, 2.0, 1.2);
        ins.Marimba(buf, S(0.12), Pitch.Hz("B5"), 0.35, rng);
    }

    /// <summary>A rising marimba arpeggio landing on a ringing C major chord with sparkles.</summary>
    private static void WinJingle(double[] buf, Instruments ins, Rng rng)
    {
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int k = 0; k < run.Length; k++)
        {
            ins.Marimba(buf, S(0.09 * k), Pitch.Hz(run[k]), 0.5, rng);
            ins.Bell(buf, S(0.09 * k), Pitch.Hz(run[k]) * 2, 0.08, 0.4, 3.5, 1.0);
        }
        int chordAt = S(0.40);
        foreach (var n in new[] { "C5", "E5", "G5", "C6", "E6" })
            ins.Marimba(buf, chordAt, Pitch.Hz(n), 0.3, rng);
        foreach (var n in new[] { "C6", "G6" })
            ins.Bell(buf, chordAt, Pitch.Hz(n), 0.22, 1.25, 3.5, 1.5);
        ins.Pad(buf, chordAt - S(0.1), [Pitch.Hz("C4"), Pitch.Hz("G4"), Pitch.Hz("E5")], 0.5, 0.5, rng,
                attack: 0.15, release: 0.65, cutoffHz: 2200);
        ins.Bass(buf, chordAt, Pitch.Hz("C3"), 0.5, 0.35);
        string[] sparkle = ["C7", "E7", "G7", "D7", "A6", "C7"];
        for (int k = 0; k < sparkle.Length; k++)
            ins.Bell(buf, chordAt + S(0.12 + 0.1 * k + 0.03 * rng.NextDouble()), Pitch.Hz(sparkle[k]), 0.07, 0.35, 2.0, 0.8);
    }

    /// <summary>
    /// The "wah wah wah waaah": four falling muted-brass notes, the last one long with
    /// a wobble. Additive harmonics weighted by a moving low-pass curve make the wah.
    /// </summary>
    private static void FailSting(double[] buf, Instruments ins, Rng rng)
    {
        (string Note, double Start, double Len)[] notes =
            [("D4", 0.0, 0.26), ("C#4", 0.3, 0.26), ("C4", 0.6, 0.26), ("B3", 0.9, 0.8)];
        foreach (var (note, start, len) in notes)
        {
            double f0 = Pitch.Hz(note);
            int s0 = S(start), n = S(len + 0.05);
            bool last = note == "B3";
            double phase = 0;
            for (int i = 0; i < n && s0 + i < buf.Length; i++)
            {
                double t = T(i);
                double vib = last ? 1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.2) : 1;
                double f = f0 * vib * (last ? 1 - 0.03 * Math.Max(0, t - 0.45) : 1);
                phase += f / SampleRate;
                // the mute opens and closes over each note
                double open = Math.Sin(Math.PI * Math.Min(1, t / (last ? len : len * 0.9)));
                double cutoff = 350 + 1300 * open;
                double v = 0;
                for (int k = 1; k <= 16; k++)
                {
                    double fk = f * k;
                    if (fk > 8000) break;
                    double w = 1 / Math.Sqrt(1 + Math.Pow(fk / cutoff, 4));
                    v += w / k * Wavetable.Sine.At(phase * k);
                }
                double env = Math.Min(1, t / 0.025) * (t < len ? 1 : Math.Max(0, 1 - (t - len) / 0.05));
                if (last) env *= Math.Max(0, 1 - Math.Pow(t / len, 3) * 0.7);
                buf[s0 + i] += 0.5 * env * v;
            }
        }
    }

    /// <summary>A short, dry click: a high blip with a tick of noise.</summary>
    private static void ButtonClick(double[] buf, Instruments ins, Rng rng)
    {
        var lp = new OnePoleLowPass(6000, SampleRate);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            double blip = Math.Sin(2 * Math.PI * 1750 * t) * Math.Exp(-t / 0.012)
                        + 0.4 * Math.Sin(2 * Math.PI * 3500 * t) * Math.Exp(-t / 0.005)
                        + 0.5 * Math.Sin(2 * Math.PI * 620 * t) * Math.Exp(-t / 0.018);
            double tick = lp.Process(rng.NextSigned()) * Math.Exp(-t / 0.0015);
            buf[i] = blip + 0.8 * tick;
        }
    }

    /// <summary>Two tones slide into each other, meet in a pop and ring out as one chord.</summary>
    private static void Combine(double[] buf, Instruments ins, Rng rng)
    {
        int meet = S(0.26);
        double pa = 0, pb = 0;
        for (int i = 0; i < meet; i++)
        {
            double x = (double)i / meet, env = Math.Sin(0.5 * Math.PI * x) * 0.35;
            double fa = 330 * Math.Pow(523.25 / 330, x * x), fb = 1400 * Math.Pow(523.25 / 1400, x * x);
            pa += fa / SampleRate;
            pb += fb / SampleRate;
            buf[i] += env * (Wavetable.Sine.At(pa) + 0.7 * Wavetable.Sine.At(pb));
        }
        double pp = 0;
        for (int i = 0; i < S(0.07); i++)
        {
            double t = T(i);
            pp += (260 + 700 * Math.Exp(-t / 0.012)) / SampleRate;
            buf[meet + i] += 0.9 * Math.Exp(-t / 0.025) * Wavetable.Sine.At(pp);
        }
        ins.Marimba(buf, meet, Pitch.Hz("C5"), 0.45, rng);
        ins.Bell(buf, meet + S(0.03), Pitch.Hz("C6"), 0.25, 0.5, 2.0, 1.5);
        ins.Bell(buf, meet + S(0.07), Pitch.Hz("G6"), 0.2, 0.45, 2.0, 1.2);
        ins.Bell(buf, meet + S(0.11), Pitch.Hz("C7"), 0.12, 0.4, 2.0, 1.0);
    }

    /// <summary>A soft tap: a muffled thump with a little wooden tone.</summary>
    private static void Tap(double[] buf, Instruments ins, Rng rng)
    {
        var lp = new OnePoleLowPass(1400, SampleRate);
        var lp2 = new OnePoleLowPass(1400, SampleRate);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            double thump = lp2.Process(lp.Process(rng.NextSigned())) * Math.Min(1, t / 0.001) * Math.Exp(-t / 0.012);
            double tone = Math.Sin(2 * Math.PI * 540 * t) * Math.Exp(-t / 0.03);
            buf[i] = 2.0 * thump + 0.45 * tone;
        }
    }

    /// <summary>
    /// A comic "nope": a springy twang whose pitch wobbles and sags while its
    /// brightness wobbles with it ("boi-oi-oing").
    /// </summary>
    private static void Wrong(double[] buf, Instruments ins, Rng rng)
    {
        double phase = 0, len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            double swing = Math.Sin(2 * Math.PI * 12 * t) * Math.Exp(-t / 0.2);
            double f = 300 * (1 + 0.18 * swing) * (1 - 0.35 * t / len);
            phase += f / SampleRate;
            double cutoff = 900 + 700 * swing + 1200 * Math.Exp(-t / 0.05);
            double v = 0;
            for (int k = 1; k <= 12; k++)
            {
                double w = 1 / Math.Sqrt(1 + Math.Pow(f * k / cutoff, 4));
                v += w / k * Wavetable.Sine.At(phase * k);
            }
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t / 0.17);
            buf[i] = env * v;
        }
        ins.Kick(buf, 0, 0.2);
    }

    /// <summary>A gentle two-note chime over a soft breath of air.</summary>
    private static void MessageOpen(double[] buf, Instruments ins, Rng rng)
    {
        var lp = new OnePoleLowPass(2500, SampleRate);
        for (int i = 0; i < S(0.25); i++)
        {
            double t = T(i);
            buf[i] += 0.12 * Math.Sin(Math.PI * t / 0.25) * lp.Process(rng.NextSigned());
        }
        ins.Bell(buf, S(0.02), Pitch.Hz("E5"), 0.35, 0.7, 2.0, 1.4);
        ins.Bell(buf, S(0.13), Pitch.Hz("A5"), 0.4, 0.6, 2.0, 1.4);
        ins.Marimba(buf, S(0.13), Pitch.Hz("A4"), 0.15, rng);
    }

    /// <summary>A locked door: two dull metal clacks of a shackle that will not give, with a low thud.</summary>
    private static void Locked(double[] buf, Instruments ins, Rng rng)
    {
        foreach (var at in new[] { 0.0, 0.13 })
        {
            int s0 = S(at);
            var bp = new StateVariableFilter(SampleRate, 6);
            bp.SetCutoff(2400);
            for (int i = 0; i < S(0.12) && s0 + i < buf.Length; i++)
            {
                double t = T(i);
                bp.Process(rng.NextSigned());
                double ring = Math.Sin(2 * Math.PI * 1180 * t) * Math.Exp(-t / 0.03)
                            + 0.6 * Math.Sin(2 * Math.PI * 1730 * t) * Math.Exp(-t / 0.02);
                buf[s0 + i] += (at == 0 ? 1.0 : 0.8) * (0.9 * bp.Band * Math.Exp(-t / 0.006) + 0.35 * ring);
            }
            ins.Kick(buf, s0, 0.25);
        }
    }

    /// <summary>Every ending found: the win's arpeggio climbs an octave higher into a long bright chord full of sparkles.</summary>
    private static void AllEndings(double[] buf, Instruments ins, Rng rng)
    {
        string[] run = ["C5", "E5", "G5", "C6", "E6", "G6"];
        for (int k = 0; k < run.Length; k++)
        {
            ins.Marimba(buf, S(0.08 * k), Pitch.Hz(run[k]), 0.45, rng);
            ins.Bell(buf, S(0.08 * k), Pitch.Hz(run[k]) * 2, 0.07, 0.4, 3.5, 1.0);
        }
        int chordAt = S(0.52);
        foreach (var n in new[] { "C5", "E5", "G5", "C6", "E6", "G6" })
            ins.Marimba(buf, chordAt, Pitch.Hz(n), 0.28, rng);
        foreach (var n in new[] { "C6", "E6", "G6" })
            ins.Bell(buf, chordAt, Pitch.Hz(n), 0.2, 1.6, 3.5, 1.5);
        ins.Pad(buf, chordAt - S(0.1), [Pitch.Hz("C4"), Pitch.Hz("G4"), Pitch.Hz("E5"), Pitch.Hz("C6")], 0.8, 0.5, rng,
                attack: 0.15, release: 0.6, cutoffHz: 2600);
        ins.Bass(buf, chordAt, Pitch.Hz("C3"), 0.7, 0.35);
        for (int k = 0; k < 10; k++)
            ins.Bell(buf, chordAt + S(0.1 + 0.1 * k + 0.04 * rng.NextDouble()), Pitch.Hz(run[k % run.Length]) * 2, 0.06, 0.35, 2.0, 0.8);
    }
}

/*
 * Computes the puzzle sounds sample by sample from oscillators, noise and filters. A recipe in All
 * ties a name, length and level to a renderer, which writes the buffer in one pass, layers struck
 * notes or drops at chosen start times, or does the first and then the second. Oscillator phases
 * and filter states are locals, so a renderer starts fresh on each call. The random generator is
 * passed in and drawn from in sequence, so adding, removing or reordering a draw changes the noise
 * that follows it. Amplitudes are relative: some sums pass 1 and count on the levelling to the
 * recipe's peak.
 */
namespace TwistEndings.Tools.Synth;

/// <summary>
/// The sounds the level puzzles play: piano notes, animal calls, gadgets, weather and the music-box
/// tune. Same rules as <see cref="Effects"/>: silence at both ends, each levelled to its own peak,
/// under 2 s except the tune.
/// </summary>
public static class PuzzleEffects
{
    /// <summary>
    /// Time steps, filters and phase increments are worked out from this rate, so pitches hold if
    /// it changes. The per-sample decays in Crackle (0.93) and Sizzle (0.8) are not, and would last
    /// a different time.
    /// </summary>
    private const int Rate = Effects.SampleRate;

    /// <summary>The music-box tune is the one effect allowed past 2 s.</summary>
    public const string LongTune = "music_box";
    /// <summary>
    /// The recipe asks for 5.2 s. The last melody note starts near 0.02 + 21 × 0.21 = 4.43 s, and
    /// the remaining time is for its ring.
    /// </summary>
    public const double LongTuneMaxSeconds = 6;

    /// <summary>
    /// Renderers that already take (buffer, instruments, random) are passed by name; lambdas adapt
    /// the ones that need a pitch or only strike bells. Changing a length has two kinds of effect:
    /// renderers that work from x = t / len stretch to fit, while those with fixed times, such as
    /// Squeak, Munch and AlarmRing, gain silence or get cut short.
    /// </summary>
    public static readonly EffectRecipe[] All =
    [
        new("piano_c", 1.2, -5, (b, i, r) => Piano(b, Pitch.Hz("C4"))),
        new("piano_e", 1.2, -5, (b, i, r) => Piano(b, Pitch.Hz("E4"))),
        new("piano_g", 1.2, -5, (b, i, r) => Piano(b, Pitch.Hz("G4"))),
        new("piano_c2", 1.2, -5, (b, i, r) => Piano(b, Pitch.Hz("C5"))),
        new("meow", 0.7, -5, Meow),
        new("boing", 0.6, -5, Boing),
        new("buzz", 0.8, -8, Buzz),
        new("squawk", 0.5, -5, Squawk),
        new("bell", 1.8, -4, (b, i, r) => { i.Bell(b, 0, Pitch.Hz("A5"), 0.6, 1.75, 1.4, 2.5); i.Bell(b, 0, Pitch.Hz("A4"), 0.3, 1.6, 2.0, 1.0); }),
        new("tick", 0.1, -8, Tick),
        new("whirr", 1.2, -8, Whirr),
        new("thunder", 1.9, -3, Thunder),
        new("crash", 1.0, -4, Crash),
        new("roar", 1.3, -4, Roar),
        new("sneeze", 0.9, -4, Sneeze),
        new("chime", 1.5, -6, Chime),
        new(LongTune, 5.2, -5, MusicBox),
        new("drum_roll", 1.6, -5, DrumRoll),
        new("splash", 0.9, -5, Splash),
        new("pop", 0.15, -5, Pop),
        new("quack", 0.35, -5, Quack),
        new("woof", 0.4, -4, Woof),
        new("crackle", 1.2, -10, Crackle),
        new("clink", 0.6, -8, (b, i, r) => { i.Bell(b, 0, 2350, 0.5, 0.5, 2.76, 1.5); i.Bell(b, Samples(0.07), 3100, 0.3, 0.45, 2.76, 1.2); }),
        new("alarm_ring", 1.5, -7, AlarmRing),
        new("squeak", 0.9, -8, Squeak),
        new("munch", 0.8, -6, Munch),
        new("sizzle", 0.7, -8, Sizzle),
        new("hoot", 1.1, -5, Hoot),
        new("whoosh", 0.6, -8, Whoosh),
    ];

    /// <summary>
    /// T(buf.Length) is the full length, one step past the last sample, so x = t / len stays below
    /// 1 and Math.Pow(1 - x, ...) never gets a negative base.
    /// </summary>
    private static double T(int i) => (double)i / Rate;
    /// <summary>
    /// Rounds to the nearest sample: at 44,100 Hz, 0.07 s becomes 3,087. Negative seconds give a
    /// negative index, which the caller has to rule out or handle.
    /// </summary>
    private static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A piano-like note: inharmonic partials with faster-dying highs and a hammer thump.</summary>
    private static void Piano(double[] buf, double hz)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), v = 0;
            for (int k = 1; k <= 8; k++)
            {
                // The root pushes higher partials slightly sharp, as the stiffness of a real
                // string does. At k = 8 the factor is √1.0256, about 1.013, so that partial sits
                // 1.3% above eight times the fundamental.
                double fk = hz * k * Math.Sqrt(1 + 0.0004 * k * k);
                // Partials rise with k, so the first one past 10 kHz ends the sum. With eight
                // partials that needs a fundamental above roughly 1,234 Hz.
                if (fk > 10000) break;
                // The decay rate grows with k, from 2.3 per second for the fundamental to 10 for
                // the eighth partial, so the note starts bright and mellows as it rings.
                v += Math.Sin(2 * Math.PI * fk * t) * Math.Exp(-t * (1.2 + 1.1 * k)) / k;
            }
            double hammer = Math.Sin(2 * Math.PI * hz * 0.5 * t) * Math.Exp(-t / 0.01) * 0.3;
            // The 3 ms ramp makes the first sample exactly 0, which avoids a click. The same
            // Math.Min(1, t / attack) form opens many of the other sounds.
            buf[i] = Math.Min(1, t / 0.003) * (v + hammer);
        }
    }

    /// <summary>A formant sweep "mi-aow": a nasal buzz whose vowel opens then closes, pitch bending up and down.</summary>
    private static void Meow(double[] buf, Instruments ins, Rng rng)
    {
        // Two resonant bands fed by the same saw stand in for the two main formants of a vowel;
        // moving their cutoffs changes the vowel without touching the pitch.
        var f1 = new StateVariableFilter(Rate, 6);
        var f2 = new StateVariableFilter(Rate, 8);
        double phase = 0, len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), x = t / len;
            // Starts at 560 Hz, tops out near 795 Hz at about x = 0.37, because the 0.7 power
            // pulls the peak forward, and ends near 440 Hz.
            double pitch = 560 + 280 * Math.Sin(Math.PI * Math.Pow(x, 0.7)) - 120 * x;
            // Phase is summed in cycles, one step per sample. Computing it as pitch × t would make
            // the wave jump whenever the pitch moves. The fractional part then gives a saw from -1
            // to 1.
            phase += pitch / Rate;
            double saw = 2 * (phase - Math.Floor(phase)) - 1;
            // Fully open at x ≈ 0.45 and shut again from x ≈ 0.91 on, where Math.Min holds the
            // sine at its zero. The first band goes 500, 1,100, 500 Hz and the second 1,400,
            // 2,900, 1,400 Hz.
            double open = Math.Sin(Math.PI * Math.Min(1, x * 1.1));
            f1.SetCutoff(500 + 600 * open);
            f2.SetCutoff(1400 + 1500 * open);
            // Cutoffs are set before Process so that this sample already uses them, and Band is
            // read only afterwards because Process is what updates it.
            f1.Process(saw);
            f2.Process(saw);
            double env = Math.Min(1, t / 0.04) * Math.Pow(1 - x, 0.6);
            buf[i] = env * (f1.Band + 0.6 * f2.Band);
        }
    }

    /// <summary>A spring: a low twang with a fast pitch wobble settling down.</summary>
    private static void Boing(double[] buf, Instruments ins, Rng rng)
    {
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            // Two multipliers on 160 Hz: a 16 Hz wobble that starts at ±50% and fades over 0.12 s,
            // and an onset boost of 1.8 that fades over 0.05 s. The pitch is 288 Hz at t = 0 and
            // settles to 160 Hz.
            double f = 160 * (1 + 0.5 * Math.Exp(-t / 0.12) * Math.Sin(2 * Math.PI * 16 * t)) * (1 + 0.8 * Math.Exp(-t / 0.05));
            phase += f / Rate;
            // The overtones read multiples of the same running phase, so they stay locked to the
            // fundamental while it wobbles. The phase is never wrapped here, so the table lookup
            // has to accept values above 1.
            double v = Wavetable.Sine.At(phase) + 0.3 * Wavetable.Sine.At(phase * 2) + 0.12 * Wavetable.Sine.At(phase * 3);
            buf[i] = Math.Min(1, t / 0.003) * Math.Exp(-t / 0.2) * v;
        }
    }

    /// <summary>A fly's buzz: a rough sawtooth at about 220 Hz, fluttering in pitch and loudness.</summary>
    private static void Buzz(double[] buf, Instruments ins, Rng rng)
    {
        var lp = new OnePoleLowPass(2500, Rate);
        double phase = 0, len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            // The 7 Hz flutter swings the pitch between about 211 and 229 Hz; the random term is
            // drawn afresh for each sample and roughens the tone.
            double f = 220 * (1 + 0.04 * Math.Sin(2 * Math.PI * 7 * t) + 0.02 * rng.NextSigned());
            phase += f / Rate;
            double saw = 2 * (phase - Math.Floor(phase)) - 1;
            // The half sine brings both ends to silence, and the 11 Hz term moves the loudness
            // between 0.5 and 1 of it.
            double env = Math.Sin(Math.PI * t / len) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 11 * t));
            buf[i] = env * lp.Process(saw);
        }
    }

    /// <summary>A parrot's squawk: a harsh, noisy formant burst that falls in pitch.</summary>
    private static void Squawk(double[] buf, Instruments ins, Rng rng)
    {
        var f = new StateVariableFilter(Rate, 4);
        double phase = 0, len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), x = t / len;
            double pitch = 900 - 400 * x + 60 * rng.NextSigned();
            phase += pitch / Rate;
            // The sign of a sine is a square wave, rich in harsh harmonics. This is the second
            // random draw of the sample; the pitch jitter above takes the first.
            double src = Math.Sign(Math.Sin(2 * Math.PI * phase)) * 0.6 + 0.4 * rng.NextSigned();
            f.SetCutoff(1800 + 900 * Math.Sin(Math.PI * x));
            f.Process(src);
            buf[i] = Math.Min(1, t / 0.01) * Math.Pow(1 - x, 0.8) * (f.Band + 0.3 * f.Low);
        }
    }

    /// <summary>A clock's tick: a tiny wooden click.</summary>
    private static void Tick(double[] buf, Instruments ins, Rng rng)
    {
        var hp = new OnePoleHighPass(1500, Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            // The tone fades over 4 ms and the noise over 1.5 ms, so the click gives way to a
            // brief pitch. The rest of the 0.1 s is near silence, but 0.1 s is the shortest length
            // Verify.CheckEffect accepts.
            buf[i] = Math.Sin(2 * Math.PI * 2800 * t) * Math.Exp(-t / 0.004) + 0.6 * hp.Process(rng.NextSigned()) * Math.Exp(-t / 0.0015);
        }
    }

    /// <summary>A hamster wheel's whirr: a rattle of soft clicks speeding up, over a low hum.</summary>
    private static void Whirr(double[] buf, Instruments ins, Rng rng)
    {
        var lp = new OnePoleLowPass(1800, Rate);
        double clickPhase = 0, hum = 0, len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), x = t / len;
            // Clicks go from 18 per second up to 40 at x ≈ 0.38, then back to 18 by x ≈ 0.77,
            // where they stay.
            double rate = 18 + 22 * Math.Sin(Math.PI * Math.Min(1, x * 1.3));
            clickPhase += rate / Rate;
            double inClick = clickPhase - Math.Floor(clickPhase);
            // The click decays by its position within the cycle, not by seconds, so faster clicks
            // are also shorter: 1/40 of a cycle is 1.4 ms at 18 per second and 0.6 ms at 40. The
            // filter runs on each sample, keeping its state continuous between clicks.
            double click = Math.Exp(-inClick * 40) * lp.Process(rng.NextSigned());
            hum += (90 + 60 * x) / Rate;
            double env = Math.Sin(Math.PI * x);
            buf[i] = env * (1.2 * click + 0.25 * Wavetable.Sine.At(hum));
        }
    }

    /// <summary>Thunder: a sharp crack then a long low rumble of filtered noise rolling in waves.</summary>
    private static void Thunder(double[] buf, Instruments ins, Rng rng)
    {
        var low = new OnePoleLowPass(180, Rate);
        var low2 = new OnePoleLowPass(180, Rate);
        var crackLp = new OnePoleLowPass(4000, Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            // One noise value feeds both the crack and the rumble, so they come from the same
            // burst and use a single draw per sample.
            double n = rng.NextSigned();
            double crack = crackLp.Process(n) * Math.Exp(-t / 0.06) * Math.Min(1, t / 0.005);
            // The product of two slow sines keeps this between 0.5 and 1.5, so the rumble swells
            // irregularly but never drops out.
            double roll = 1 + 0.5 * Math.Sin(2 * Math.PI * 1.7 * t + 1) * Math.Sin(2 * Math.PI * 0.6 * t);
            // Two 180 Hz low-passes in a row cut the highs twice as steeply as one. That removes
            // most of the noise's energy, and the factor 9 brings the rumble back above the crack.
            double rumble = low2.Process(low.Process(n)) * 9 * Math.Min(1, t / 0.08) * Math.Exp(-t / 0.8) * roll;
            buf[i] = 0.7 * crack + rumble;
        }
    }

    /// <summary>Something breaking: a noise burst with the ring of a few shards.</summary>
    private static void Crash(double[] buf, Instruments ins, Rng rng)
    {
        var hp = new OnePoleHighPass(800, Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            // This assigns rather than adds, so the loop has to run before the shards and the kick
            // are layered on, or it would wipe them out.
            buf[i] = hp.Process(rng.NextSigned()) * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.18);
        }
        // The spread of start times grows with k: the first shard is fixed at 0.01 s and the sixth
        // can fall as late as 0.31 s. Arguments are evaluated left to right, so the start time is
        // drawn before the pitch.
        for (int k = 0; k < 6; k++)
            ins.Bell(buf, Samples(0.01 + 0.06 * k * rng.NextDouble()), 1800 + 2600 * rng.NextDouble(), 0.25, 0.5, 2.3, 1.8);
        ins.Kick(buf, 0, 0.6);
    }

    /// <summary>A lion's roar: a growling low voice (pitch-jittered sawtooth) through an opening vowel.</summary>
    private static void Roar(double[] buf, Instruments ins, Rng rng)
    {
        var f = new StateVariableFilter(Rate, 2.5);
        var rough = new OnePoleLowPass(60, Rate);
        double phase = 0, len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), x = t / len;
            // Noise filtered at 60 Hz wanders slowly enough to be heard as a growl instead of
            // hiss; the × 8 makes up for the level the filter removes. Without jitter the pitch
            // runs 95, 135, 95 Hz.
            double pitch = 95 + 40 * Math.Sin(Math.PI * x) + 25 * rough.Process(rng.NextSigned() * 8);
            phase += pitch / Rate;
            double saw = 2 * (phase - Math.Floor(phase)) - 1;
            // The 0.6 power puts the widest vowel, 1,300 Hz, at about x = 0.31, so the roar opens
            // early and closes slowly.
            f.SetCutoff(400 + 900 * Math.Sin(Math.PI * Math.Pow(x, 0.6)));
            f.Process(saw + 0.3 * rng.NextSigned());
            double env = Math.Min(1, t / 0.12) * Math.Pow(1 - x, 0.7);
            buf[i] = env * (f.Low + 0.5 * f.Band);
        }
    }

    /// <summary>"Ah… CHOO!": a rising breathy intake, then a sharp burst of noise.</summary>
    private static void Sneeze(double[] buf, Instruments ins, Rng rng)
    {
        var intake = new StateVariableFilter(Rate, 3);
        var burst = new StateVariableFilter(Rate, 1.2);
        // Splits the buffer into intake and burst. The intake loop is bounded by this index and
        // not by buf.Length, so the buffer must last at least 0.45 s; the recipe's 0.9 s gives
        // both halves equal time.
        int choo = Samples(0.45);
        double phase = 0;
        for (int i = 0; i < choo; i++)
        {
            double t = T(i), x = t / 0.45;
            phase += (300 + 250 * x) / Rate;
            intake.SetCutoff(700 + 900 * x);
            intake.Process(rng.NextSigned() + 0.4 * Wavetable.Sine.At(phase));
            // Squaring x keeps the breath faint at first and loudest just before the burst: at
            // half way it has a quarter of its final gain.
            buf[i] = 0.35 * x * x * intake.Band;
        }
        burst.SetCutoff(3200);
        for (int i = choo; i < buf.Length; i++)
        {
            // Time restarts at the split so that the 4 ms attack and the 0.12 s decay belong to
            // the burst itself.
            double t = T(i - choo);
            burst.Process(rng.NextSigned());
            buf[i] = Math.Min(1, t / 0.004) * Math.Exp(-t / 0.12) * (burst.Band + 0.5 * burst.Low);
        }
    }

    /// <summary>A wind chime: five soft bell notes of a pentatonic scale, staggered.</summary>
    private static void Chime(double[] buf, Instruments ins, Rng rng)
    {
        // Notes start 0.12 s apart plus at most about 0.03 s of jitter, too little for two to swap
        // places.
        string[] notes = ["E6", "G6", "A6", "C7", "D7"];
        for (int k = 0; k < notes.Length; k++)
            ins.Bell(buf, Samples(0.12 * k + 0.03 * rng.NextDouble()), Pitch.Hz(notes[k]), 0.3, 1.0, 3.0, 1.2);
    }

    /// <summary>The music box's tune: a little waltz on plucked comb teeth, slightly uneven like a wound spring.</summary>
    private static void MusicBox(double[] buf, Instruments ins, Rng rng)
    {
        (string Note, double Beat)[] tune =
        [
            ("E5", 0), ("G5", 1), ("C6", 2), ("B5", 3), ("G5", 4), ("E5", 5),
            ("F5", 6), ("A5", 7), ("D6", 8), ("C6", 9), ("A5", 10), ("F5", 11),
            ("E5", 12), ("G5", 13), ("C6", 14), ("E6", 15), ("D6", 16), ("B5", 17),
            ("C6", 18), ("G5", 19.5), ("C6", 21),
        ];
        // In seconds, so a three-beat bar lasts 0.63 s. The tune's positions are counted in beats
        // and may be fractional, as 19.5 is.
        const double beat = 0.21;
        foreach (var (note, at) in tune)
        {
            // The 0.02 s lead is larger than the 6 ms jitter, so even the note at beat 0 keeps a
            // positive start. The octave partner below reuses this start, so the pair sounds as
            // one tooth.
            int start = Samples(0.02 + at * beat + 0.006 * rng.NextSigned());
            ins.Bell(buf, start, Pitch.Hz(note), 0.35, 0.9, 5.0, 0.6);
            ins.Bell(buf, start, Pitch.Hz(note) * 2, 0.06, 0.4, 3.0, 0.5);
        }
        // The bass gets no jitter: it holds the strict beat while the melody strays around it.
        foreach (var (note, at) in new[] { ("C4", 0.0), ("F4", 6.0), ("C4", 12.0), ("G4", 16.0), ("C4", 18.0) })
            ins.Bell(buf, Samples(0.02 + at * beat), Pitch.Hz(note), 0.2, 1.2, 2.0, 0.4);
    }

    /// <summary>A snare drum roll, swelling, ending on an accented hit.</summary>
    private static void DrumRoll(double[] buf, Instruments ins, Rng rng)
    {
        const double hitsPerSecond = 24, rollSeconds = 1.25;
        // 1.25 × 24 = 30, and the loop includes both ends, so there are 31 strokes with the accent
        // at 1.25 s.
        int hits = (int)(rollSeconds * hitsPerSecond);
        for (int h = 0; h <= hits; h++)
        {
            bool last = h == hits;
            // The swell climbs from 0.25 to about 0.73 on the stroke before last, then jumps to 1.
            // The 0.5 makes the whole expression floating point, so h / hits is not an integer
            // division.
            double amp = last ? 1.0 : 0.25 + 0.5 * h / hits;
            // The 5 ms offset outweighs the 4 ms jitter, so the first stroke cannot start before
            // the buffer.
            Snare(buf, Samples(h / hitsPerSecond + 0.004 * rng.NextSigned() + 0.005), amp, last ? 0.2 : 0.05, rng);
        }
    }

    /// <summary>
    /// Adds one stroke to what is already in the buffer. Roll strokes last 0.25 s but come about 42
    /// ms apart, so several overlap and assigning would cut off the earlier tails. The length is
    /// five decay times, where the noise has fallen below 1%, or less if the buffer ends first.
    /// </summary>
    private static void Snare(double[] buf, int start, double amp, double decay, Rng rng)
    {
        var hp = new OnePoleHighPass(1200, Rate);
        int n = Samples(decay * 5);
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            // Skips the part of a stroke that lies before the buffer; those samples draw no random
            // numbers either.
            if (start + i < 0) continue;
            double t = T(i);
            double v = hp.Process(rng.NextSigned()) * Math.Exp(-t / decay) + 0.4 * Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t / 0.03);
            buf[start + i] += amp * Math.Min(1, t / 0.001) * v;
        }
    }

    /// <summary>A splash: a plop, then bubbly spray of noise and falling drops.</summary>
    private static void Splash(double[] buf, Instruments ins, Rng rng)
    {
        var band = new StateVariableFilter(Rate, 1.0);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            // The noise darkens from 2,500 to 1,000 Hz over the first 0.6 s, then holds there.
            band.SetCutoff(2500 - 1500 * Math.Min(1, t / 0.6));
            band.Process(rng.NextSigned());
            buf[i] = Math.Min(1, t / 0.01) * Math.Exp(-t / 0.25) * band.Band;
        }
        // Drops add to the buffer, so they come after the loop that assigns it. The large one
        // marks the impact; the small ones start between 0.1 and 0.6 s and end well inside the 0.9
        // s.
        Drop(buf, 0, 180, 600, 0.8);
        for (int k = 0; k < 7; k++)
            Drop(buf, Samples(0.1 + 0.5 * rng.NextDouble()), 700 + 900 * rng.NextDouble(), 1800 + 1200 * rng.NextDouble(), 0.15);
    }

    /// <summary>A water drop: a sine that sweeps up quickly and dies.</summary>
    private static void Drop(double[] buf, int start, double fromHz, double toHz, double amp)
    {
        double phase = 0;
        // A drop lasts 60 ms whatever its pitch, so Pop fills less than half of its 0.15 s buffer.
        // Only the buffer's end is checked, so start must not be negative.
        int n = Samples(0.06);
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            double t = T(i);
            phase += (fromHz + (toHz - fromHz) * t / 0.06) / Rate;
            // The half-sine envelope is zero at both ends, so a drop can be added anywhere without
            // a step in the signal.
            buf[start + i] += amp * Math.Sin(Math.PI * t / 0.06) * Wavetable.Sine.At(phase);
        }
    }

    /// <summary>A pop: a quick upward blip.</summary>
    private static void Pop(double[] buf, Instruments ins, Rng rng) => Drop(buf, 0, 300, 1100, 1.0);

    /// <summary>A duck's quack: a nasal buzz through a narrow vowel, falling at the end.</summary>
    private static void Quack(double[] buf, Instruments ins, Rng rng)
    {
        var f = new StateVariableFilter(Rate, 7);
        double phase = 0, len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), x = t / len;
            phase += (300 - 80 * x) / Rate;
            // High for a fifth of the cycle at 1 and low for the rest at -0.25, which averages to
            // zero: 0.2 × 1 - 0.8 × 0.25 = 0. The narrow pulse gives the nasal tone without a
            // constant offset.
            double pulse = (phase - Math.Floor(phase)) < 0.2 ? 1 : -0.25;
            f.SetCutoff(1300 - 500 * x);
            f.Process(pulse);
            buf[i] = Math.Min(1, t / 0.01) * Math.Pow(1 - x, 0.5) * f.Band;
        }
    }

    /// <summary>A dog's single woof: a low barked vowel with a breathy edge.</summary>
    private static void Woof(double[] buf, Instruments ins, Rng rng)
    {
        var f = new StateVariableFilter(Rate, 2);
        double phase = 0, len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), x = t / len;
            // Pitch jumps from 180 to 320 Hz by x ≈ 0.31, returns by x = 0.625 and stays at 180
            // Hz.
            phase += (180 + 140 * Math.Sin(Math.PI * Math.Min(1, x * 1.6))) / Rate;
            double saw = 2 * (phase - Math.Floor(phase)) - 1;
            f.SetCutoff(600 + 500 * Math.Sin(Math.PI * x));
            f.Process(saw + 0.35 * rng.NextSigned());
            buf[i] = Math.Min(1, t / 0.008) * Math.Exp(-t / 0.12) * (f.Low + 0.6 * f.Band);
        }
    }

    /// <summary>A scratchy record: soft hiss with random crackles and pops.</summary>
    private static void Crackle(double[] buf, Instruments ins, Rng rng)
    {
        var hiss = new OnePoleLowPass(3000, Rate);
        var hp = new OnePoleHighPass(600, Rate);
        double len = T(buf.Length), pop = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            // A chance of 25 / Rate per sample averages 25 crackles a second, about 30 in the
            // recipe's 1.2 s. A new one replaces what is left of the last, and its sign takes an
            // extra draw.
            if (rng.NextDouble() < 25.0 / Rate) pop = rng.NextSigned() > 0 ? 1 : -1;
            // Halves roughly every 10 samples, so a crackle is a spike and not a tone.
            pop *= 0.93;
            buf[i] = Math.Sin(Math.PI * t / len) * (0.08 * hiss.Process(rng.NextSigned()) + hp.Process(pop));
        }
    }

    /// <summary>An alarm clock's ring: a bell hammered twenty times a second, in bursts.</summary>
    private static void AlarmRing(double[] buf, Instruments ins, Rng rng)
    {
        for (double at = 0; at < 1.3; at += 0.05)
        {
            // The remainder is the place within a half-second cycle: strikes sound during the
            // first 0.35 s and pause for the rest. Skipped strikes draw no pitch jitter.
            bool inBurst = (at % 0.5) < 0.35;
            if (inBurst) ins.Bell(buf, Samples(at), 2100 + 30 * rng.NextSigned(), 0.35, 0.15, 1.5, 1.5);
        }
    }

    /// <summary>A dry wheel axle: three rising chirps, each a thin whistle with a rasp under it.</summary>
    private static void Squeak(double[] buf, Instruments ins, Rng rng)
    {
        var bp = new StateVariableFilter(Rate, 6);
        double phase = 0;
        const double Chirp = 0.26;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), local = t % Chirp, x = local / Chirp;
            // Three chirps end at 0.78 s; the rest of the buffer is silence. Without this, t %
            // Chirp would start a fourth.
            if (t >= 3 * Chirp) { buf[i] = 0; continue; }
            double f = 1700 + 900 * x + 120 * Math.Sin(2 * Math.PI * 30 * t);
            phase += f / Rate;
            // The noise band follows the whistle's own frequency, so the rasp rises with it.
            bp.SetCutoff(f);
            bp.Process(rng.NextSigned());
            // Reaches zero at x ≈ 0.87, leaving about 34 ms of quiet before the next chirp. The
            // drop from 2,600 back to 1,700 Hz falls in that gap.
            double env = Math.Sin(Math.PI * Math.Min(1, x * 1.15));
            buf[i] = env * (0.8 * Wavetable.Sine.At(phase) + 0.35 * bp.Band);
        }
    }

    /// <summary>A hamster's munch: four quick crunches of filtered noise, each a little softer.</summary>
    private static void Munch(double[] buf, Instruments ins, Rng rng)
    {
        var lp = new OnePoleLowPass(3200, Rate);
        const double Bite = 0.18;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            // Whole bites elapsed, so 0.4 s is bite 2, 0.04 s in. The four bites scale by 1, 0.82,
            // 0.64 and 0.46.
            int bite = (int)(t / Bite);
            if (bite >= 4) { buf[i] = 0; continue; }
            double local = t - bite * Bite;
            double env = Math.Min(1, local / 0.004) * Math.Exp(-local / 0.035) * (1 - 0.18 * bite);
            buf[i] = env * lp.Process(rng.NextSigned());
        }
    }

    /// <summary>Something hot touched: a bright hiss that flares and dies, spattered with tiny pops.</summary>
    private static void Sizzle(double[] buf, Instruments ins, Rng rng)
    {
        var hp = new OnePoleHighPass(2500, Rate);
        var lp = new OnePoleLowPass(9000, Rate);
        double pop = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i);
            // About 60 pops a second, each of random height and sign; at 0.8 per sample one is
            // below 1% after 21 samples.
            if (rng.NextDouble() < 60.0 / Rate) pop = rng.NextSigned();
            pop *= 0.8;
            // High-pass then low-pass keeps the band between 2.5 and 9 kHz, and the 23 Hz term
            // flickers its level between 0.4 and 1.
            double hiss = lp.Process(hp.Process(rng.NextSigned())) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 23 * t));
            buf[i] = Math.Min(1, t / 0.02) * Math.Exp(-t / 0.22) * (hiss + 0.6 * pop);
        }
    }

    /// <summary>An owl's "hoo-hoo": two breathy low whistles, the second longer and falling.</summary>
    private static void Hoot(double[] buf, Instruments ins, Rng rng)
    {
        var breath = new StateVariableFilter(Rate, 6);
        breath.SetCutoff(420);
        (double At, double Len, double Hz)[] hoots = [(0.0, 0.28, 420), (0.4, 0.6, 400)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = T(i), v = 0;
            // Runs on silent samples too, so the filter is already settled when a hoot begins.
            breath.Process(rng.NextSigned());
            foreach (var (at, len, hz) in hoots)
            {
                double u = t - at;
                // The two hoots cover 0 to 0.28 s and 0.4 to 1.0 s. They must not overlap, because
                // they share one phase, which would then advance twice per sample.
                if (u < 0 || u > len) continue;
                double env = Math.Sin(Math.PI * Math.Min(1, u / len)) * Math.Exp(-u / (len * 1.5));
                // A small arch on a steady fall: the second hoot goes from 400 Hz through 408 Hz
                // half way to 368 Hz at its end.
                double f = hz * (1 + 0.06 * Math.Sin(Math.PI * u / len) - 0.08 * u / len);
                phase += f / Rate;
                v += env * (Wavetable.Sine.At(phase) + 0.15 * Wavetable.Sine.At(phase * 2) + 0.5 * breath.Band);
            }
            buf[i] = v;
        }
    }

    /// <summary>A swing through the air: band-passed noise sweeping up and back down.</summary>
    private static void Whoosh(double[] buf, Instruments ins, Rng rng)
    {
        var band = new StateVariableFilter(Rate, 2.5);
        double len = T(buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            double x = T(i) / len;
            band.SetCutoff(400 + 1600 * Math.Sin(Math.PI * x));
            band.Process(rng.NextSigned());
            // Squaring the sine flattens the envelope at both ends, so the noise fades in and out
            // more gently than with a plain half sine.
            buf[i] = Math.Pow(Math.Sin(Math.PI * x), 2) * band.Band;
        }
    }
}

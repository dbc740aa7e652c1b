namespace TwistEndings.Tools.Synth;

/// <summary>
/// The background theme: a light marimba tune in C major at 105 BPM over soft pads
/// and a round bass, 20 bars in three sections (A: 8 bars, B: 8 bars, C: a 4-bar
/// music-box breakdown that leads back into A). It is rendered as an exact loop:
/// whatever rings past the last bar (note tails, echoes, the room) is folded back
/// onto the first bars, so the end flows into the start without a seam.
/// </summary>
public static class Music
{
    public const int SampleRate = 44100;
    public const int Bpm = 105;
    public const int BeatSamples = SampleRate * 60 / Bpm; // 25,200: the loop is sample-exact
    public const int BeatsPerBar = 4;
    public const int Bars = 20;
    public const int LoopSamples = Bars * BeatsPerBar * BeatSamples;
    private const double PeakDbfs = -3.0;

    private sealed record Chord(string Bass, string[] Pad, string[] Arp);

    private static readonly Dictionary<string, Chord> Chords = new()
    {
        ["C"] = new("C3", ["C4", "E4", "G4"], ["C4", "E4", "G4", "C5"]),
        ["Am"] = new("A2", ["A3", "C4", "E4"], ["A3", "C4", "E4", "A4"]),
        ["F"] = new("F2", ["A3", "C4", "F4"], ["F3", "A3", "C4", "F4"]),
        ["G"] = new("G2", ["G3", "B3", "D4"], ["G3", "B3", "D4", "G4"]),
        ["Dm"] = new("D3", ["A3", "D4", "F4"], ["D4", "F4", "A4", "D5"]),
        ["Em"] = new("E3", ["G3", "B3", "E4"], ["E4", "G4", "B4", "E5"]),
    };

    // One chord a bar.
    private static readonly string[] Progression =
    [
        // A
        "C", "Am", "F", "G", "C", "Am", "Dm", "G",
        // B
        "F", "G", "Em", "Am", "Dm", "G", "C", "C",
        // C
        "Am", "F", "Dm", "G",
    ];

    // The tune, one bar a line: note/beats, "R" a rest. Each bar adds up to 4 beats.
    private static readonly string[] Melody =
    [
        // A: a bouncy question and answer
        "E5/.5 G5/.5 C6/1 G5/.5 E5/.5 D5/.5 E5/.5",
        "C5/1 E5/.5 A5/1.5 G5/.5 E5/.5",
        "F5/.5 A5/.5 C6/1 A5/.5 G5/.5 F5/1",
        "D5/.5 G5/.5 B5/1 A5/.5 G5/.5 D5/1",
        "E5/.5 G5/.5 C6/.5 D6/.5 E6/1 D6/.5 C6/.5",
        "A5/1 C6/.5 B5/.5 A5/1 E5/1",
        "F5/.5 E5/.5 D5/.5 F5/.5 A5/1 G5/.5 F5/.5",
        "G5/1.5 F5/.5 D5/.5 B4/.5 R/1",
        // B: longer, singing notes, higher
        "A5/1 C6/1 F6/1.5 E6/.5",
        "D6/1 B5/1 G5/1.5 A5/.5",
        "B5/1 G5/.5 E5/.5 B5/1 C6/.5 B5/.5",
        "A5/2 E5/.5 A5/.5 C6/1",
        "D6/1 C6/.5 A5/.5 F5/1 A5/1",
        "G5/.5 A5/.5 B5/.5 D6/.5 G6/1 F6/.5 D6/.5",
        "E6/1.5 D6/.5 C6/1 G5/1",
        "C6/1 R/1 G5/.5 E5/.5 C5/1",
        // C: sparse music box, winding back to the top
        "E5/.5 A5/.5 R/1 E5/.5 A5/.5 C6/1",
        "A5/.5 F5/.5 R/1 A5/.5 C6/.5 F6/1",
        "D6/.5 C6/.5 A5/.5 F5/.5 D5/.5 F5/.5 A5/.5 C6/.5",
        "B5/.5 G5/.5 D5/.5 F5/.5 G5/1 R/1",
    ];

    public static int Section(int bar) => bar < 8 ? 0 : bar < 16 ? 1 : 2;

    public static WavData Render(TextWriter? report = null)
    {
        var ins = new Instruments(SampleRate);
        int length = LoopSamples + 4 * SampleRate; // room for the tails that get folded back
        var lead = new double[length];
        var keys = new double[length];
        var pad = new double[length];
        var bass = new double[length];
        var drums = new double[length];

        var timing = new Rng(0x7157_0001);
        var noise = new Rng(0x7157_0002);
        var padRng = new Rng(0x7157_0003);

        // A few milliseconds of looseness and a little velocity variation keep it from
        // sounding like a sequencer; the seeds make it the same every time.
        int At(double beat)
        {
            int s = (int)Math.Round(beat * BeatSamples + timing.NextSigned() * 0.002 * SampleRate);
            return ((s % LoopSamples) + LoopSamples) % LoopSamples;
        }
        double Vel(double v) => v * (0.92 + 0.1 * timing.NextDouble());

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[Progression[bar]];
            int section = Section(bar);
            double bar0 = bar * BeatsPerBar;

            // melody
            double beat = bar0;
            foreach (var (note, beats) in ParseBar(Melody[bar], bar))
            {
                if (note is not null)
                {
                    double hz = Pitch.Hz(note);
                    double accent = (beat - bar0) % 1 == 0 ? 1.0 : 0.85;
                    if (section < 2)
                        ins.Marimba(lead, At(beat), hz, Vel(0.42 * accent), noise);
                    else
                    {
                        int s = At(beat);
                        ins.Pluck(lead, s, hz, Vel(0.26 * accent), Math.Min(0.7, beats * 60.0 / Bpm + 0.2));
                        ins.Bell(lead, s, hz, Vel(0.10 * accent), 1.1, 3.5, 1.2);
                    }
                }
                beat += beats;
            }

            // pad: the whole bar, a touch brighter in B
            var padHz = chord.Pad.Select(Pitch.Hz).ToArray();
            double padSeconds = BeatsPerBar * 60.0 / Bpm;
            ins.Pad(pad, At(bar0), padHz, padSeconds, section == 2 ? 0.42 : 0.34, padRng,
                    cutoffHz: section == 1 ? 2000 : 1500);

            // keys: off-beat stabs in the second half of A, eighth-note arpeggio in B,
            // slow marimba quarters in C
            if (section == 0 && bar >= 4)
            {
                for (int b = 0; b < BeatsPerBar; b++)
                    foreach (var n in chord.Pad)
                        ins.Pluck(keys, At(bar0 + b + 0.5), Pitch.Hz(n) * 2, Vel(0.055), 0.18);
            }
            else if (section == 1)
            {
                int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
                for (int e = 0; e < 8; e++)
                    ins.Pluck(keys, At(bar0 + e * 0.5), Pitch.Hz(chord.Arp[order[e]]), Vel(e % 2 == 0 ? 0.11 : 0.08), 0.35);
            }
            else if (section == 2)
            {
                for (int b = 0; b < BeatsPerBar; b++)
                    ins.Marimba(keys, At(bar0 + b), Pitch.Hz(chord.Arp[b]), Vel(0.16), noise);
            }

            // bass
            double root = Pitch.Hz(chord.Bass), fifth = root * 1.5, octave = root * 2;
            double q = 60.0 / Bpm;
            switch (section)
            {
                case 0:
                    ins.Bass(bass, At(bar0), root, 0.85 * q, Vel(0.30));
                    ins.Bass(bass, At(bar0 + 1.5), root, 0.4 * q, Vel(0.22));
                    ins.Bass(bass, At(bar0 + 2), fifth, 0.85 * q, Vel(0.26));
                    ins.Bass(bass, At(bar0 + 3), octave, 0.4 * q, Vel(0.22));
                    ins.Bass(bass, At(bar0 + 3.5), fifth, 0.4 * q, Vel(0.20));
                    break;
                case 1:
                    ins.Bass(bass, At(bar0), root, 1.4 * q, Vel(0.30));
                    ins.Bass(bass, At(bar0 + 1.5), root, 0.4 * q, Vel(0.22));
                    ins.Bass(bass, At(bar0 + 2), fifth, 0.9 * q, Vel(0.26));
                    ins.Bass(bass, At(bar0 + 3), octave, 0.9 * q, Vel(0.24));
                    break;
                default:
                    ins.Bass(bass, At(bar0), root, 3.6 * q, Vel(0.24));
                    break;
            }

            // drums
            for (int e = 0; e < 8; e++)
            {
                bool offbeat = e % 2 == 1;
                if (section < 2 || offbeat)
                    ins.Shaker(drums, At(bar0 + e * 0.5), Vel(offbeat ? 0.07 : 0.04) * (section == 2 ? 0.7 : 1.0), noise);
            }
            if (section == 0)
            {
                ins.Kick(drums, At(bar0), Vel(0.34));
                if (bar >= 4) ins.Kick(drums, At(bar0 + 2), Vel(0.30));
            }
            else if (section == 1)
            {
                ins.Kick(drums, At(bar0), Vel(0.34));
                ins.Kick(drums, At(bar0 + 2), Vel(0.30));
                ins.Snap(drums, At(bar0 + 1), Vel(0.11), noise);
                ins.Snap(drums, At(bar0 + 3), Vel(0.11), noise);
            }
            else if (bar == Bars - 1)
            {
                // pick-up back into A
                ins.Snap(drums, At(bar0 + 2), Vel(0.06), noise);
                ins.Snap(drums, At(bar0 + 3), Vel(0.08), noise);
                ins.Snap(drums, At(bar0 + 3.5), Vel(0.10), noise);
            }
        }

        var buses = new[] { lead, keys, pad, bass, drums }.Select(Fold).ToArray();
        var (leadL, keysL, padL, bassL, drumsL) = (buses[0], buses[1], buses[2], buses[3], buses[4]);

        // The lead gets a dotted-eighth echo; lead, keys and pad share a small room.
        var echo = new Echo(BeatSamples * 3 / 4, 0.32, SampleRate, 2500);
        var echoed = Buffers.ProcessPeriodic(leadL, echo.Process);
        var send = new double[LoopSamples];
        for (int i = 0; i < LoopSamples; i++)
            send[i] = leadL[i] + 0.5 * echoed[i] + 0.6 * keysL[i] + 0.5 * padL[i];
        var room = new Reverb(SampleRate, 0.82, 0.4);
        var roomOut = Buffers.ProcessPeriodic(send, room.Process);

        var mix = new double[LoopSamples];
        for (int i = 0; i < LoopSamples; i++)
            mix[i] = leadL[i] + 0.16 * echoed[i] + keysL[i] + padL[i] + bassL[i] + drumsL[i] + 0.2 * roomOut[i];

        // Master: no DC or rumble, a gentle top roll-off, then the level.
        var dc = new OnePoleHighPass(25, SampleRate);
        var top = new OnePoleLowPass(11000, SampleRate);
        var master = Buffers.ProcessPeriodic(mix, x => top.Process(dc.Process(x)));
        Buffers.NormalisePeak(master, PeakDbfs);

        if (report is not null)
        {
            double scale = Buffers.Peak(master) / Math.Max(1e-12, Buffers.Peak(mix));
            report.WriteLine($"  theme buses (RMS dBFS after the master gain): lead {Db(Buffers.Rms(leadL) * scale):F1}, " +
                             $"keys {Db(Buffers.Rms(keysL) * scale):F1}, pad {Db(Buffers.Rms(padL) * scale):F1}, " +
                             $"bass {Db(Buffers.Rms(bassL) * scale):F1}, drums {Db(Buffers.Rms(drumsL) * scale):F1}, " +
                             $"room {Db(Buffers.Rms(roomOut) * 0.2 * scale):F1}; mix {Db(Buffers.Rms(master)):F1}");
        }
        return new WavData(SampleRate, 1, Wav.Quantise(master));
    }

    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-12));

    /// <summary>Folds everything past the loop's end back onto its start.</summary>
    private static double[] Fold(double[] bus)
    {
        var loop = new double[LoopSamples];
        for (int i = 0; i < bus.Length; i++) loop[i % LoopSamples] += bus[i];
        return loop;
    }

    private static IEnumerable<(string? Note, double Beats)> ParseBar(string bar, int index)
    {
        var notes = new List<(string?, double)>();
        double total = 0;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split('/');
            double beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            notes.Add((parts[0] == "R" ? null : parts[0], beats));
            total += beats;
        }
        if (Math.Abs(total - BeatsPerBar) > 1e-9)
            throw new InvalidOperationException($"melody bar {index + 1} has {total} beats, not {BeatsPerBar}");
        return notes;
    }
}

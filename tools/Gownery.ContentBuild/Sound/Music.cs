/*
 * Composes the looping theme in code. CasualTheme makes one melody for each of two chord
 * progressions, then goes through four sections of eight bars and lays accompaniment, melody and
 * drums into a single Sequencer. Positions are counted in whole bars of samples and turned into
 * seconds, with offsets inside a bar given in beats. The melodies are random walks from fixed
 * seeds, so the tune repeats from build to build.
 */
namespace Gownery.ContentBuild.Sound;

/// <summary>The title and dressing room tune: a light 32-bar loop in C major with chords, bass, a bell melody and a soft beat.</summary>
internal static class Music
{
    /// <summary>
    /// SamplesPerBar is an integer division, so a new tempo should divide evenly: 110 would give
    /// 96218.18 and lose the fraction.
    /// </summary>
    public const int Tempo = 112;
    public const int Bars = 32;
    // 4 beats at 112 bpm is exactly 94,500 samples at 44.1 kHz, so bars never drift.
    public const int SamplesPerBar = Sequencer.SampleRate * 60 * 4 / Tempo;
    private const double Beat = 60.0 / Tempo;

    /// <summary>
    /// Notes are MIDI numbers. Bass is the root, and the tones all lie between 57 and 67, so the
    /// pad moves little between chords.
    /// </summary>
    private sealed record Chord(int Bass, int[] Tones);

    private static readonly Chord s_c = new(48, [60, 64, 67]);
    private static readonly Chord s_g = new(43, [59, 62, 67]);
    private static readonly Chord s_am = new(45, [57, 60, 64]);
    private static readonly Chord s_f = new(41, [57, 60, 65]);
    private static readonly Chord s_dm = new(50, [57, 62, 65]);

    /// <summary>
    /// Both progressions end on G, which leads back to the start of the next section and of the
    /// loop.
    /// </summary>
    private static readonly Chord[] s_a = [s_c, s_g, s_am, s_f, s_c, s_g, s_f, s_g];
    private static readonly Chord[] s_b = [s_am, s_f, s_c, s_g, s_am, s_f, s_dm, s_g];

    // Rhythms of one melody bar: (start beat, length in beats).
    private static readonly (double, double)[][] s_rhythms =
    [
        [(0, 1), (1, 0.5), (1.5, 0.5), (2, 1.5), (3.5, 0.5)],
        [(0, 0.5), (0.5, 0.5), (1, 1), (2, 0.5), (2.5, 0.5), (3, 1)],
        [(0, 1.5), (1.5, 0.5), (2, 2)],
        [(0, 0.5), (0.5, 0.5), (1, 0.5), (1.5, 0.5), (2, 1), (3, 1)],
    ];

    /// <summary>
    /// C major from G4 to C6. The melody moves by position in this array, so it cannot leave the
    /// key.
    /// </summary>
    private static readonly int[] s_scale = [67, 69, 71, 72, 74, 76, 77, 79, 81, 83, 84];

    public static short[] CasualTheme()
    {
        // The four sections of eight bars below must add up to Bars, or the loop would have a gap
        // or run over.
        var seq = new Sequencer(Bars * SamplesPerBar, loop: true);
        var melodyA = Melody(s_a, seed: 5);
        var melodyB = Melody(s_b, seed: 11);
        Chord[][] form = [s_a, s_a, s_b, s_a];
        for (int section = 0; section < form.Length; section++)
        {
            var chords = form[section];
            // Compares array references, which works because form holds the same array objects.
            var melody = chords == s_b ? melodyB : melodyA;
            for (int bar = 0; bar < 8; bar++)
            {
                int absolute = section * 8 + bar;
                // Computed from the bar number, not summed up, so rounding cannot build up over
                // the loop.
                double t0 = absolute * SamplesPerBar / (double)Sequencer.SampleRate;
                Accompany(seq, chords[bar], t0, absolute);
                foreach (var (beat, length, note) in melody[bar])
                    seq.Note(Instruments.Bell, note, t0 + beat * Beat, length * Beat * 0.9, section == 1 ? 0.2 : 0.24);
                Drums(seq, t0, absolute);
            }
        }
        return seq.Render(0.78);
    }

    private static void Accompany(Sequencer seq, Chord chord, double t0, int bar)
    {
        foreach (int tone in chord.Tones)
        {
            // 3.7 beats plus the pad's 0.35 s release last about 0.19 s into the next bar, so the
            // chords blend.
            seq.Note(Instruments.Pad, tone, t0, 3.7 * Beat, 0.07);
            seq.Note(Instruments.Pluck, tone + 12, t0 + 1.5 * Beat, 0.4 * Beat, 0.05);
            seq.Note(Instruments.Pluck, tone + 12, t0 + 3.5 * Beat, 0.4 * Beat, 0.05);
        }
        seq.Note(Instruments.Bass, chord.Bass, t0, 0.9 * Beat, 0.3);
        seq.Note(Instruments.Bass, chord.Bass + 7, t0 + 1.5 * Beat, 0.45 * Beat, 0.22);
        seq.Note(Instruments.Bass, chord.Bass, t0 + 2 * Beat, 0.9 * Beat, 0.28);
        // The last bass note is the octave in even bars and the fifth in odd ones.
        seq.Note(Instruments.Bass, chord.Bass + (bar % 2 == 0 ? 12 : 7), t0 + 3.5 * Beat, 0.45 * Beat, 0.2);
    }

    private static void Drums(Sequencer seq, double t0, int bar)
    {
        // The kick ignores frequency and length, hence the zeros.
        seq.Hit(t => Instruments.Kick(0, t, 0), t0, 0.35, 0.35);
        seq.Hit(t => Instruments.Kick(0, t, 0), t0 + 2 * Beat, 0.35, 0.32);
        if (bar % 2 == 1) seq.Hit(t => Instruments.Kick(0, t, 0), t0 + 2.5 * Beat, 0.35, 0.2);
        seq.Hit(Percussion.Clap(), t0 + Beat, 0.25, 0.12);
        seq.Hit(Percussion.Clap(), t0 + 3 * Beat, 0.25, 0.12);
        for (int e = 0; e < 8; e++)
            seq.Hit(Percussion.Hat(), t0 + e * Beat / 2, 0.06, e % 2 == 0 ? 0.05 : 0.035);
    }

    /// <summary>One melody per section: a walk on the scale that lands on chord tones on the strong beats.</summary>
    private static List<(double Beat, double Length, int Note)>[] Melody(Chord[] chords, int seed)
    {
        // Every draw depends on the ones before it, so an added or removed draw changes all later
        // notes.
        var random = new Random(seed);
        var bars = new List<(double, double, int)>[chords.Length];
        int at = 5; // scale position of E5
        for (int bar = 0; bar < chords.Length; bar++)
        {
            bars[bar] = [];
            bool last = bar == chords.Length - 1;
            // The bar / 4 shift keeps the second half from repeating the first: bars 0-3 use
            // rhythms 0, 1, 2, 3 and bars 4-6 use 1, 2, 3. The last bar gets a calmer ending.
            var rhythm = last ? [(0.0, 1.0), (1.0, 1.0), (2.0, 2.0)] : s_rhythms[(bar + (bar / 4)) % s_rhythms.Length];
            foreach (var (beat, length) in rhythm)
            {
                bool strong = beat is 0 or 2;
                // Weak beats move by -2 to 2 scale positions, so a note may repeat; the clamp
                // keeps the walk inside the scale.
                at = strong ? NearestChordTone(at, chords[bar], random) : Math.Clamp(at + random.Next(-2, 3), 0, s_scale.Length - 1);
                bars[bar].Add((beat, length, s_scale[at]));
            }
        }
        return bars;
    }

    /// <summary>
    /// Picks at random among the chord's tones, in any octave, within three scale positions. From
    /// E5 (position 5) over the C chord these are C5, E5 and G5. With no candidate the position
    /// stays as it is.
    /// </summary>
    private static int NearestChordTone(int at, Chord chord, Random random)
    {
        var candidates = Enumerable.Range(0, s_scale.Length)
            .Where(i => chord.Tones.Any(t => (s_scale[i] - t) % 12 == 0) && Math.Abs(i - at) <= 3).ToList();
        return candidates.Count == 0 ? at : candidates[random.Next(candidates.Count)];
    }
}

/*
 * Composes each short sound as 16-bit samples. Every public method makes its own Sequencer of a
 * fixed length, places pitched notes with Note and free waveforms with Hit, both by start time in
 * seconds, and returns the rendered mix. In the Hit formulas the sine's argument is a phase in
 * cycles, so the pitch heard is its rate of change.
 */
namespace Gownery.ContentBuild.Sound;

/// <summary>The one-shot sounds: start jingle, action variations and UI feedback.</summary>
internal static class Effects
{
    public static short[] StartJingle()
    {
        var s = Sequencer.ForSeconds(1.9);
        int[] rise = [72, 76, 79, 84];
        for (int i = 0; i < rise.Length; i++) s.Note(Instruments.Bell, rise[i], i * 0.09, 0.16, 0.3);
        foreach (int n in new[] { 84, 88, 91 }) s.Note(Instruments.Bell, n, 0.4, 0.7, 0.22);
        // The pad fades last: 0.38 s start + 0.9 s held + 0.35 s release = 1.63 s, inside the 1.9
        // s asked for.
        foreach (int n in new[] { 60, 64, 67 }) s.Note(Instruments.Pad, n, 0.38, 0.9, 0.12);
        int[] sparkle = [96, 100, 103, 108];
        for (int i = 0; i < sparkle.Length; i++) s.Note(Instruments.Bell, sparkle[i], 0.5 + i * 0.07, 0.08, 0.08);
        return s.Render();
    }

    /// <summary>Five short playful motifs, one of which plays on each action.</summary>
    public static short[] Battle(int variation)
    {
        var s = Sequencer.ForSeconds(0.75);
        switch (variation)
        {
            case 1:
                Run(s, Instruments.Pluck, [72, 76, 79], 0.07, 0.3);
                break;
            case 2:
                Run(s, Instruments.Bell, [79, 76, 84], 0.08, 0.25);
                break;
            case 3:
                Run(s, Instruments.Chip, [67, 72, 71, 76], 0.06, 0.25);
                break;
            case 4:
                Run(s, Instruments.Pluck, [84, 79, 81, 88], 0.05, 0.3);
                break;
            // Takes 0 and any number outside 1-4, so no variation fails. The glide's pitch is 420
            // + 1800t Hz, which reaches 1050 Hz at 0.35 s.
            default:
                // A springy glide up with a bell on top.
                s.Hit(t => Oscillators.Sine(420 * t + 900 * t * t) * Math.Exp(-t * 9), 0, 0.35, 0.35);
                s.Note(Instruments.Bell, 84, 0.18, 0.2, 0.22);
                break;
        }
        return s.Render(0.7);
    }

    /// <summary>
    /// The pitch is 500 + 400·exp(-60t) Hz, and the division by 60 comes from integrating it into a
    /// phase. The volume falls below 1% by 0.09 s, so the end does not click.
    /// </summary>
    public static short[] Button()
    {
        var s = Sequencer.ForSeconds(0.09);
        // A soft pop: a sine dropping from 900 Hz towards 500 Hz.
        s.Hit(t => Oscillators.Sine(500 * t + 400 * (1 - Math.Exp(-t * 60)) / 60) * Math.Exp(-t * 55), 0, 0.09, 1);
        return s.Render(0.6);
    }

    /// <summary>
    /// The second chip note starts as the first one's 0.07 s are over, and the bells run on top of
    /// it.
    /// </summary>
    public static short[] Purchase()
    {
        var s = Sequencer.ForSeconds(0.9);
        s.Note(Instruments.Chip, 83, 0, 0.07, 0.35);
        s.Note(Instruments.Chip, 88, 0.07, 0.3, 0.35);
        int[] sparkle = [96, 100, 103, 100, 107];
        for (int i = 0; i < sparkle.Length; i++) s.Note(Instruments.Bell, sparkle[i], 0.12 + i * 0.06, 0.06, 0.1);
        return s.Render(0.7);
    }

    public static short[] JobDone()
    {
        var s = Sequencer.ForSeconds(1.6);
        int[] up = [72, 76, 79];
        for (int i = 0; i < up.Length; i++) s.Note(Instruments.Bell, up[i], i * 0.12, 0.2, 0.28);
        // 0.36 s is the next step after the three rising notes at 0, 0.12 and 0.24 s. The pad
        // below starts slightly earlier, at 0.34 s, because its attack is slower than the bell's.
        s.Note(Instruments.Bell, 84, 0.36, 0.8, 0.28);
        s.Note(Instruments.Bell, 88, 0.36, 0.8, 0.2);
        foreach (int n in new[] { 60, 64, 67 }) s.Note(Instruments.Pad, n, 0.34, 0.8, 0.1);
        return s.Render(0.75);
    }

    public static short[] Error()
    {
        var s = Sequencer.ForSeconds(0.45);
        // Two low, round "bonks", the second lower: gentle, not alarming.
        s.Hit(t => Oscillators.Sine(150 * t + 46 * (1 - Math.Exp(-t * 20)) / 20) * Math.Exp(-t * 14), 0, 0.2, 0.5);
        // Falls from 147 Hz towards 110 Hz, where the first falls from 196 Hz towards 150 Hz. It
        // starts 0.05 s before the first ends and fills the buffer to 0.45 s.
        s.Hit(t => Oscillators.Sine(110 * t + 37 * (1 - Math.Exp(-t * 20)) / 20) * Math.Exp(-t * 10), 0.15, 0.3, 0.5);
        return s.Render(0.65);
    }

    public static short[] Camera()
    {
        var s = Sequencer.ForSeconds(0.3);
        s.Hit(Percussion.Shutter(), 0, 0.12, 1);
        s.Hit(Percussion.Shutter(), 0.09, 0.15, 0.8);
        return s.Render(0.7);
    }

    /// <summary>
    /// Plays the notes one step apart and lets the last ring for 0.25 s. Three notes at a step of
    /// 0.07 start at 0, 0.07 and 0.14 s.
    /// </summary>
    private static void Run(Sequencer s, Voice voice, int[] notes, double step, double gain)
    {
        for (int i = 0; i < notes.Length; i++)
            s.Note(voice, notes[i], i * step, i == notes.Length - 1 ? 0.25 : step, gain);
    }
}

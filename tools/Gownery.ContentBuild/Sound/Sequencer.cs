namespace Gownery.ContentBuild.Sound;

/// <summary>Mixes notes into a mono buffer. A looping buffer wraps note tails around to its start,
/// so the last sample flows into the first without a click.</summary>
internal sealed class Sequencer
{
    public const int SampleRate = 44100;

    private readonly double[] m_mix;
    private readonly bool m_loop;

    public Sequencer(int samples, bool loop)
    {
        m_mix = new double[samples];
        m_loop = loop;
    }

    public static Sequencer ForSeconds(double seconds) => new((int)Math.Ceiling(seconds * SampleRate), loop: false);

    public int Length => m_mix.Length;

    public void Note(Voice voice, int midi, double start, double length, double gain) =>
        Note(voice, Instruments.Frequency(midi), start, length, gain);

    public void Note(Voice voice, double frequency, double start, double length, double gain)
    {
        double tail = Math.Min(length + Instruments.Tail(voice), length + 3);
        Hit(t => voice(frequency, t, length), start, tail, gain);
    }

    /// <summary>Adds a sound given as a function of the time since its start.</summary>
    public void Hit(Func<double, double> sound, double start, double duration, double gain)
    {
        long first = (long)Math.Round(start * SampleRate);
        long count = (long)Math.Ceiling(duration * SampleRate);
        for (long i = 0; i < count; i++)
        {
            long at = first + i;
            if (m_loop) at %= m_mix.Length;
            else if (at >= m_mix.Length) break;
            m_mix[at] += gain * sound(i / (double)SampleRate);
        }
    }

    /// <summary>The mix scaled so its loudest sample sits at <paramref name="peak"/>, as 16-bit samples.</summary>
    public short[] Render(double peak = 0.8)
    {
        double max = m_mix.Max(Math.Abs);
        double scale = max > 0 ? peak / max : 0;
        var result = new short[m_mix.Length];
        for (int i = 0; i < m_mix.Length; i++)
            result[i] = (short)Math.Round(Math.Clamp(m_mix[i] * scale, -1, 1) * short.MaxValue);
        if (!m_loop) FadeEdges(result);
        return result;
    }

    // A one-shot ends at silence whatever its last note did.
    private static void FadeEdges(short[] samples)
    {
        int fade = Math.Min(samples.Length / 4, SampleRate / 200);
        for (int i = 0; i < fade; i++)
            samples[samples.Length - 1 - i] = (short)(samples[samples.Length - 1 - i] * (i / (double)fade));
    }
}

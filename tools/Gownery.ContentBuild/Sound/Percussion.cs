namespace Gownery.ContentBuild.Sound;

/// <summary>Noise-based hits. Each call gives a fresh sound with its own filter state, fed in sample order.</summary>
internal static class Percussion
{
    public static Func<double, double> Hat()
    {
        double previous = 0;
        return t =>
        {
            double n = Oscillators.Noise((long)(t * Sequencer.SampleRate) + 7);
            double high = n - previous; // differencing keeps only the hiss
            previous = n;
            return high * Math.Exp(-t * 70);
        };
    }

    public static Func<double, double> Clap()
    {
        double low = 0;
        return t =>
        {
            low += 0.35 * (Oscillators.Noise((long)(t * Sequencer.SampleRate) + 99) - low);
            return low * Math.Exp(-t * 22) + 0.3 * Oscillators.Sine(190 * t) * Math.Exp(-t * 40);
        };
    }

    /// <summary>A camera shutter: a sharp click over a short mechanical rustle.</summary>
    public static Func<double, double> Shutter()
    {
        double low = 0;
        return t =>
        {
            double n = Oscillators.Noise((long)(t * Sequencer.SampleRate) + 313);
            low += 0.2 * (n - low);
            return n * Math.Exp(-t * 400) * 0.8 + low * Math.Exp(-t * 45) * 1.6;
        };
    }
}

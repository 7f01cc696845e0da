namespace Gownery.ContentBuild.Sound;

/// <summary>Band-limited enough for soft pastel timbres; phase is in cycles so loops stay sample-exact.</summary>
internal static class Oscillators
{
    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    public static double Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    /// <summary>A square with its edges rounded off by the first harmonics only: bright without buzz.</summary>
    public static double SoftSquare(double phase) =>
        (Sine(phase) + Sine(3 * phase) / 3 + Sine(5 * phase) / 5) * 0.8;

    /// <summary>A bell: a sine with an inharmonic partial, the partial fading faster (see <see cref="Instruments"/>).</summary>
    public static double Bell(double phase, double t) =>
        Sine(phase) + 0.45 * Math.Exp(-t * 9) * Sine(phase * 2.76) + 0.2 * Math.Exp(-t * 16) * Sine(phase * 5.4);

    /// <summary>Deterministic white noise in [-1, 1] (a hash of the sample number, so builds repeat exactly).</summary>
    public static double Noise(long n)
    {
        ulong x = (ulong)n * 0x9E3779B97F4A7C15UL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        return (x & 0xFFFFFF) / (double)0x7FFFFF - 1;
    }
}

namespace Gownery.ContentBuild.Sound;

/// <summary>Attack-decay-sustain-release in seconds; the note is held for its length, then released.</summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static readonly Envelope Pluck = new(0.004, 0.25, 0.0, 0.05);
    public static readonly Envelope Pad = new(0.08, 0.3, 0.6, 0.35);
    public static readonly Envelope Bass = new(0.006, 0.2, 0.55, 0.08);
    public static readonly Envelope Bell = new(0.002, 0.6, 0.15, 0.4);

    public double Level(double t, double length)
    {
        if (t < 0) return 0;
        if (t >= length) return Held(length) * Math.Max(0, 1 - (t - length) / Release);
        return Held(t);
    }

    /// <summary>How long after its start the note is silent again.</summary>
    public double Tail(double length) => length + Release;

    private double Held(double t)
    {
        if (t < Attack) return t / Attack;
        double d = t - Attack;
        return d < Decay ? 1 - (1 - Sustain) * (d / Decay) : Sustain;
    }
}

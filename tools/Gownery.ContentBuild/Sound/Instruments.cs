/*
 * Defines the voices as functions that compute one sample from frequency, time and note length,
 * mostly an oscillator shaped by an Envelope. They keep no state, so the same voice can sound in
 * overlapping notes.
 */
namespace Gownery.ContentBuild.Sound;

/// <summary>A voice: given the note's frequency, time since its start and its length, one sample.</summary>
internal delegate double Voice(double frequency, double t, double length);

internal static class Instruments
{
    public static readonly Voice Bell = (f, t, len) => Oscillators.Bell(f * t, t) * Envelope.Bell.Level(t, len);

    public static readonly Voice Pluck = (f, t, len) =>
        (0.7 * Oscillators.Triangle(f * t) + 0.3 * Oscillators.Sine(2 * f * t) * Math.Exp(-t * 12)) * Envelope.Pluck.Level(t, len);

    /// <summary>
    /// The second oscillator is 0.3% sharp, so the two drift slowly in and out of phase: about 1.3
    /// times a second at 440 Hz.
    /// </summary>
    public static readonly Voice Pad = (f, t, len) =>
        (Oscillators.Triangle(f * t) * 0.6 + Oscillators.Sine(f * 1.003 * t) * 0.4) * Envelope.Pad.Level(t, len);

    public static readonly Voice Bass = (f, t, len) =>
        (Oscillators.Sine(f * t) * 0.85 + Oscillators.Triangle(f * t) * 0.15) * Envelope.Bass.Level(t, len);

    public static readonly Voice Chip = (f, t, len) => Oscillators.SoftSquare(f * t) * Envelope.Pluck.Level(t, len) * 0.6;

    /// <summary>A kick: a sine falling from 150 Hz to 50 Hz.</summary>
    public static readonly Voice Kick = (_, t, _) =>
        Oscillators.Sine(50 * t + 100 * (1 - Math.Exp(-t * 30)) / 30) * Math.Exp(-t * 18);

    /// <summary>
    /// Recognises a voice by its delegate; one without a branch here gets 0.3 s.
    /// </summary>
    public static double Tail(Voice voice) =>
        voice == Bell ? Envelope.Bell.Release : voice == Pad ? Envelope.Pad.Release : voice == Bass ? Envelope.Bass.Release : 0.3;

    /// <summary>
    /// Twelve steps double the frequency: 69 gives 440 Hz and 81 gives 880 Hz.
    /// </summary>
    public static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}

namespace Gownery.Engine.Dyes;

/// <summary>
/// One byte per texel of a dye map: how much of the texel's colour came from each of the item's
/// four colour regions (the rest is fixed art: skin, eyes, motifs drawn in set colours).
/// 0 is fixed art; 1-128 a single region at 1/32 … 32/32; 129-254 two regions sharing the
/// whole texel (an outline over a fill, the edge between two parts) in 20 steps. The content
/// build encodes, the headless backend decodes on the CPU and the window's shader decodes the
/// same way (<see cref="DyeShader"/>).
/// </summary>
public static class DyeCode
{
    public const int Regions = 4;
    public const int Levels = 32;
    public const int Splits = 20;
    public const int PairBase = 1 + Regions * Levels;
    // Shares below this count as none: what antialiasing leaves from a neighbour region.
    private const float Trace = 0.04f;
    // Two regions whose shares add up to less than this leave fixed art in the texel: keep the larger alone.
    private const float Whole = 0.85f;

    public static readonly (int A, int B)[] Pairs = [(0, 1), (0, 2), (0, 3), (1, 2), (1, 3), (2, 3)];

    /// <summary>The code nearest to the given shares (each 0-1, region order c1-c4).</summary>
    public static byte Encode(ReadOnlySpan<float> share)
    {
        int first = -1, second = -1;
        for (var i = 0; i < Regions && i < share.Length; i++)
        {
            if (share[i] < Trace) continue;
            if (first < 0 || share[i] > share[first]) (first, second) = (i, first);
            else if (second < 0 || share[i] > share[second]) second = i;
        }
        if (first < 0) return 0;
        if (second >= 0 && share[first] + share[second] >= Whole)
        {
            int a = Math.Min(first, second), b = Math.Max(first, second);
            var pair = Array.IndexOf(Pairs, (a, b));
            var split = (int)MathF.Round(share[b] / (share[a] + share[b]) * Splits);
            return (byte)(PairBase + pair * (Splits + 1) + split);
        }
        var level = Math.Clamp((int)MathF.Round(Math.Min(1f, share[first]) * Levels), 1, Levels);
        return (byte)(1 + first * Levels + level - 1);
    }

    /// <summary>The shares a code stands for (4 values, region order c1-c4).</summary>
    public static void Decode(byte code, Span<float> share)
    {
        share[..Regions].Clear();
        if (code == 0 || code == 255) return;
        if (code < PairBase)
        {
            share[(code - 1) / Levels] = ((code - 1) % Levels + 1) / (float)Levels;
            return;
        }
        var (a, b) = Pairs[(code - PairBase) / (Splits + 1)];
        var s = (code - PairBase) % (Splits + 1) / (float)Splits;
        share[a] = 1 - s;
        share[b] = s;
    }
}

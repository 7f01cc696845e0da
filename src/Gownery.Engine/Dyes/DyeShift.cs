using System.Numerics;
using Gownery.Engine.Backend;

namespace Gownery.Engine.Dyes;

/// <summary>
/// What a dye does to a layer: per region, the dye colour minus the item's own colour (0-1 per
/// channel). A texel moves by its shares of these, so shading, highlights and outlines drawn over
/// a region keep their difference from it and fixed art (share 0) stays as drawn.
/// </summary>
public readonly record struct DyeShift(Vector3 R1, Vector3 R2, Vector3 R3, Vector3 R4)
{
    public Vector3 this[int region] => region switch { 0 => R1, 1 => R2, 2 => R3, 3 => R4, _ => Vector3.Zero };

    public bool IsZero => R1 == Vector3.Zero && R2 == Vector3.Zero && R3 == Vector3.Zero && R4 == Vector3.Zero;

    /// <summary>The shift from the item's own region colours to the dye (regions the dye leaves, or the item lacks, stay).</summary>
    public static DyeShift Between(IReadOnlyList<Color32> own, Dye dye)
    {
        Span<Vector3> d = stackalloc Vector3[DyeCode.Regions];
        for (var i = 0; i < own.Count && i < DyeCode.Regions; i++)
            if (dye[i] is { } c)
                d[i] = new Vector3(c.R - own[i].R, c.G - own[i].G, c.B - own[i].B) / 255f;
        return new DyeShift(d[0], d[1], d[2], d[3]);
    }

    /// <summary>Recolours one straight-alpha texel by its dye-map code (the CPU twin of <see cref="DyeShader"/>).</summary>
    public Color32 Apply(Color32 texel, byte code)
    {
        if (code == 0) return texel;
        Span<float> share = stackalloc float[DyeCode.Regions];
        DyeCode.Decode(code, share);
        var rgb = new Vector3(texel.R, texel.G, texel.B) / 255f;
        for (var i = 0; i < DyeCode.Regions; i++) rgb += share[i] * this[i];
        rgb = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One) * 255f;
        return new Color32((byte)MathF.Round(rgb.X), (byte)MathF.Round(rgb.Y), (byte)MathF.Round(rgb.Z), texel.A);
    }
}

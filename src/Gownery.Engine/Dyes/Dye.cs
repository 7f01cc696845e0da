using System.Globalization;
using System.Text;
using Gownery.Engine.Backend;

namespace Gownery.Engine.Dyes;

/// <summary>
/// The colours she chose for a worn item, per colour region (c1-c4 of its art); a region left
/// null keeps the item's own colour. Written as "c1=#RRGGBB,c3=#RRGGBB".
/// </summary>
public sealed record Dye(Color32? C1 = null, Color32? C2 = null, Color32? C3 = null, Color32? C4 = null)
{
    public static readonly Dye None = new();

    public bool IsEmpty => C1 is null && C2 is null && C3 is null && C4 is null;

    /// <summary>The colour of region 0-3, or null when the region keeps its own.</summary>
    public Color32? this[int region] => region switch { 0 => C1, 1 => C2, 2 => C3, 3 => C4, _ => null };

    public Dye With(int region, Color32? colour) => region switch
    {
        0 => this with { C1 = colour },
        1 => this with { C2 = colour },
        2 => this with { C3 = colour },
        3 => this with { C4 = colour },
        _ => throw new ArgumentOutOfRangeException(nameof(region), region, "regions are 0-3"),
    };

    /// <summary>
    /// Reads "c1=#RRGGBB,c2=#RRGGBB" for an item with <paramref name="regions"/> colour regions.
    /// Refuses a colour that is not exactly #RRGGBB, a region the item lacks, a region named twice.
    /// The empty text is no dye.
    /// </summary>
    public static bool TryParse(string? text, int regions, out Dye dye, out string error)
    {
        dye = None;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        var result = None;
        foreach (var part in text.Split(','))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? part.Trim() : part[..eq].Trim();
            var value = eq < 0 ? "" : part[(eq + 1)..].Trim();
            if (name.Length != 2 || name[0] != 'c' || name[1] is < '1' or > '4' || name[1] - '1' >= regions)
            {
                error = $"unknown colour region \"{name}\" (this item has c1-c{regions})";
                if (regions == 0) error = $"unknown colour region \"{name}\" (this item cannot be dyed)";
                return false;
            }
            var region = name[1] - '1';
            if (result[region] is not null)
            {
                error = $"colour region {name} is given twice";
                return false;
            }
            if (!TryParseColour(value, out var colour))
            {
                error = $"\"{value}\" is not a colour #RRGGBB (region {name})";
                return false;
            }
            result = result.With(region, colour);
        }
        dye = result;
        return true;
    }

    /// <summary>Exactly "#RRGGBB" with hex digits: no alpha, no short form, nothing around it.</summary>
    public static bool TryParseColour(string text, out Color32 colour)
    {
        colour = Color32.White;
        if (text.Length != 7 || text[0] != '#') return false;
        foreach (var c in text.AsSpan(1))
            if (!char.IsAsciiHexDigit(c)) return false;
        var v = uint.Parse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        colour = new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < DyeCode.Regions; i++)
            if (this[i] is { } c)
                sb.Append(sb.Length > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"c{i + 1}=#{c.R:X2}{c.G:X2}{c.B:X2}");
        return sb.ToString();
    }
}

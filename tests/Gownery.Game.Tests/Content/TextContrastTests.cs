/*
 * Boots the game into the dressing room and measures each label found in the world against an
 * estimate of the colour behind it. That estimate is the fill of the sprite found through its
 * parents, multiplied by the sprite's tint, or cream where there is no sprite. Faint labels are
 * gathered first, so one run reports them all.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.UI;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Content;

/// <summary>Every label of every window reads at 4.5:1 or more against what it is drawn on.</summary>
public class TextContrastTests
{
    // The lightest (or, for dark ones, the darkest) fill of each picture a label sits on.
    private static readonly Dictionary<string, Color32> Fills = new()
    {
        ["ui_titlebar"] = Hex("F4A7B9"), ["ui_btn_rose"] = Hex("F4A7B9"), ["ui_btn_mint"] = Hex("B8E0D2"),
        ["ui_btn_lavender"] = Hex("C9B6E4"), ["ui_btn_disabled"] = Hex("E4E0E8"), ["ui_toast"] = Hex("4A3B52"),
        ["ui_window"] = Hex("FFF6E9"), ["ui_msgbox"] = Hex("FFF6E9"), ["ui_bubble_mine"] = Hex("FFE3EA"),
        ["ui_cell_selected"] = Hex("FFF0F4"), ["ui_tab"] = Hex("F3EAF6"),
    };

    private static readonly Color32 Cream = Hex("FFF6E9");

    [Fact]
    public void Every_label_has_at_least_4_5_to_1_against_its_background()
    {
        using var g = BootedGame.Boot().ToDressingRoom();
        var faint = new List<string>();
        foreach (var o in g.H.World.AllObjects())
            foreach (var label in o.GetComponents<Label>())
            {
                var back = o.GetComponentInParent<Sprite>() is { } s ? Background(s) : Cream;
                var ratio = Contrast(label.Color, back);
                if (ratio < 4.5) faint.Add($"{o.Path}: {ratio:0.00} on {o.GetComponentInParent<Sprite>()?.SpriteName ?? "the window"}");
            }
        Assert.True(faint.Count == 0, string.Join("\n", faint));
    }

    /// <summary>
    /// A tint with alpha below 128 counts as see-through and gives cream; from 128 up it counts as
    /// opaque, with no blending. Otherwise each channel is multiplied: a fill of 244 under a tint
    /// of 128 gives 244 * 128 / 255 = 122. A worded picture that is not white needs an entry in
    /// Fills, or it is measured as white.
    /// </summary>
    private static Color32 Background(Sprite s)
    {
        // Plain pictures (ui_white, ui_plate, ui_cell, ui_panel…) are white under their tint.
        var fill = Fills.GetValueOrDefault(s.SpriteName, Color32.White);
        var tint = s.Color;
        return tint.A < 128 ? Cream : new Color32((byte)(fill.R * tint.R / 255), (byte)(fill.G * tint.G / 255), (byte)(fill.B * tint.B / 255));
    }

    /// <summary>
    /// The order of the colours does not matter. Equal colours give 1, and black on white gives
    /// 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(Color32 a, Color32 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Channels are made linear before weighting; the weights add up to 1, so white gives 1 and
    /// black 0.
    /// </summary>
    private static double Luminance(Color32 c)
    {
        static double Channel(byte v)
        {
            var x = v / 255.0;
            return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// Expects six hex digits, red first, without a leading "#".
    /// </summary>
    private static Color32 Hex(string h) => new(Convert.ToByte(h[..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..], 16));
}

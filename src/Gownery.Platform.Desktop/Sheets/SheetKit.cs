using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Platform.Desktop.Sheets;

/// <summary>The widgets every platform sheet is made of, in the game's skin and palette.</summary>
public static class SheetKit
{
    public static readonly Color32 Ink = new(0x4A, 0x3B, 0x52);
    public static readonly Color32 SoftInk = new(0x7A, 0x6A, 0x82);
    public static readonly Color32 Rose = new(0xF4, 0xA7, 0xB9);
    public static readonly Color32 DeepRose = new(0xD9, 0x6C, 0x8A);
    /// <summary>Rose for text: at least 4.5:1 on white and cream, where <see cref="DeepRose"/> is only 3:1.</summary>
    public static readonly Color32 RoseInk = new(0xB4, 0x46, 0x6A);
    public static readonly Color32 Lavender = new(0xC9, 0xB6, 0xE4);
    public static readonly Color32 Mint = new(0xB8, 0xE0, 0xD2);
    public static readonly Color32 Cream = new(0xFF, 0xF6, 0xE9);

    public static SceneObject Node(SceneObject parent, string name, Vector2 pos)
    {
        var o = new SceneObject(name, parent);
        o.LocalPosition = new Vector3(pos, 0);
        return o;
    }

    /// <summary>A sliced skin sprite (or a plain one with <paramref name="sliced"/> false).</summary>
    public static Sprite Box(SceneObject parent, string name, string sprite, Vector2 size, Vector2 pos, int depth, Color32? colour = null, bool sliced = true)
    {
        var s = Node(parent, name, pos).AddComponent<Sprite>();
        s.SpriteName = sprite;
        s.Type = sliced ? SpriteType.Sliced : SpriteType.Simple;
        s.Size = size;
        s.Depth = depth;
        if (colour is { } c) s.Color = c;
        return s;
    }

    public static Label Text(SceneObject parent, string name, Vector2 size, Vector2 pos, int fontSize, int depth, Color32? colour = null,
        TextAlign align = TextAlign.Center)
    {
        var l = Node(parent, name, pos).AddComponent<Label>();
        l.Size = size;
        l.FontSize = fontSize;
        l.Depth = depth;
        l.Alignment = align;
        l.Wrap = true;
        l.ShrinkToFit = true;
        l.Markup = false;
        if (colour is { } c) l.Color = c;
        return l;
    }

    /// <summary>A pill button with a label; <paramref name="onClick"/> runs on the frame thread.</summary>
    public static SheetButton Pill(SceneObject parent, string name, string sprite, Vector2 size, Vector2 pos, int depth, Color32 labelColour, Action onClick)
    {
        var face = Box(parent, name, sprite, size, pos, depth);
        var b = Bind(face.Owner, onClick);
        b.Label = Text(face.Owner, "Label", new Vector2(size.X - 40, size.Y - 26), new Vector2(0, 3), 30, depth + 1, labelColour);
        return b;
    }

    /// <summary>A round icon button (96 × 96 skin icons).</summary>
    public static SheetButton Icon(SceneObject parent, string name, string sprite, Vector2 pos, int depth, Action onClick) =>
        Bind(Box(parent, name, sprite, new Vector2(96, 96), pos, depth, sliced: false).Owner, onClick);

    /// <summary>Three bouncing dots in rose, lavender and mint: the game's "working on it" sign.</summary>
    public static SceneObject Dots(SceneObject parent, Vector2 pos, int depth)
    {
        var dots = Node(parent, "Dots", pos);
        Color32[] colours = [Rose, Lavender, Mint];
        for (var i = 0; i < 3; i++) Box(dots, $"D{i + 1}", "ui_plate", new Vector2(18, 18), new Vector2(-26 + 26 * i, 0), depth, colours[i]);
        dots.AddComponent<Gownery.Game.StockUi.LoadingDots>();
        return dots;
    }

    private static SheetButton Bind(SceneObject o, Action onClick)
    {
        var sb = o.AddComponent<SheetButton>();
        sb.Clicked = onClick;
        var button = o.AddComponent<Button>();
        button.AddBinding(o, nameof(SheetButton.OnSheetClick));
        sb.Button = button;
        return sb;
    }
}

/// <summary>Hands a button's click to the sheet that made it.</summary>
public sealed class SheetButton : Behaviour
{
    public Action? Clicked;
    public Label? Label;
    public Button? Button;

    public void OnSheetClick() => Clicked?.Invoke();
}

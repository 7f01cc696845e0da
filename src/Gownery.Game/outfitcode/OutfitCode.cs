using System.Text;

namespace Gownery.Game.OutfitCodes;

/// <summary>
/// The outfit code: a worn costume as short text to type, read aloud and paste
/// (<c>GW-2C8A-AAAE-…</c>). Layout, alphabet and check character are in docs/OUTFIT_CODES.md.
/// Pure: no table, no file, no state; <see cref="Decode"/> takes what an item's slot is from its
/// caller and never throws on any text.
/// </summary>
public static class OutfitCode
{
    /// <summary>The format this build writes; a code with a higher one is from a newer game.</summary>
    public const int Version = 1;

    public const string Prefix = "GW";

    /// <summary>32 symbols, 5 bits each: no 0, 1, I or O, which are read for one another.</summary>
    public const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";

    /// <summary>Each item index takes two symbols (10 bits); a higher one needs a later version.</summary>
    public const int MaxItemIndex = 1023;

    /// <summary>Symbols grouped this many between dashes.</summary>
    public const int GroupSize = 4;

    /// <summary>Longer text is refused before it is read at all (a code of twenty items is 60 characters).</summary>
    public const int MaxTextLength = 80;

    /// <summary>Slots a code can name: the costume's twenty.</summary>
    public const int SlotCount = 20;

    private const int MaskSymbols = 4;
    private const int HeadSymbols = 1 + MaskSymbols;

    /// <summary>
    /// The code of a costume, one entry per slot, -1 for an empty slot. Slots past the twentieth
    /// and entries no item index can be (below -1, above <see cref="MaxItemIndex"/>) are left out.
    /// </summary>
    public static string Encode(IReadOnlyList<int> costume)
    {
        var slots = Math.Min(costume.Count, SlotCount);
        var mask = 0;
        var items = new List<int>();
        for (var slot = 0; slot < slots; slot++)
        {
            if (costume[slot] is < 0 or > MaxItemIndex) continue;
            mask |= 1 << slot;
            items.Add(costume[slot]);
        }
        var values = new List<int>(HeadSymbols + 2 * items.Count + 1) { Version };
        for (var i = MaskSymbols - 1; i >= 0; i--) values.Add((mask >> (5 * i)) & 31);
        foreach (var item in items)
        {
            values.Add(item >> 5);
            values.Add(item & 31);
        }
        values.Add(CheckSymbol(values));
        return Format(values);
    }

    /// <summary>
    /// Reads a code as typed or pasted (any case, spaces and dashes anywhere, the prefix optional)
    /// and checks each item against the game's items: <paramref name="slotOf"/> gives an item's
    /// slot, or null for an index the game does not have.
    /// </summary>
    public static OutfitCodeResult Decode(string? text, Func<int, int?> slotOf)
    {
        var trimmed = text?.Trim() ?? "";
        if (trimmed.Length == 0) return OutfitCodeResult.Fail(OutfitCodeError.Empty);
        if (trimmed.Length > MaxTextLength) return OutfitCodeResult.Fail(OutfitCodeError.TooLong);

        var body = Normalise(trimmed);
        var values = new List<int>(body.Length);
        foreach (var c in body)
        {
            var value = Alphabet.IndexOf(c, StringComparison.Ordinal);
            if (value < 0) return OutfitCodeResult.Fail(OutfitCodeError.WrongLetter, letter: c.ToString());
            values.Add(value);
        }
        // Version, mask, check: shorter is no code at all.
        if (values.Count < HeadSymbols + 1) return OutfitCodeResult.Fail(OutfitCodeError.Mistyped);
        if (!CheckHolds(values)) return OutfitCodeResult.Fail(OutfitCodeError.Mistyped);
        // The version and the check character keep their places in every version.
        if (values[0] > Version) return OutfitCodeResult.Fail(OutfitCodeError.NewerVersion);
        if (values[0] < 1) return OutfitCodeResult.Fail(OutfitCodeError.Damaged);

        var mask = 0;
        for (var i = 0; i < MaskSymbols; i++) mask = (mask << 5) | values[1 + i];
        if (mask >> SlotCount != 0) return OutfitCodeResult.Fail(OutfitCodeError.Damaged);
        var itemSymbols = values.Count - HeadSymbols - 1;
        if (itemSymbols != 2 * System.Numerics.BitOperations.PopCount((uint)mask)) return OutfitCodeResult.Fail(OutfitCodeError.Damaged);

        var costume = new int[SlotCount];
        Array.Fill(costume, -1);
        var next = HeadSymbols;
        var unknown = new List<int>();
        for (var slot = 0; slot < SlotCount; slot++)
        {
            if ((mask & (1 << slot)) == 0) continue;
            var item = (values[next] << 5) | values[next + 1];
            next += 2;
            var itemSlot = slotOf(item);
            if (itemSlot is null) unknown.Add(item);
            else if (itemSlot != slot) return OutfitCodeResult.Fail(OutfitCodeError.WrongSlot, slot: slot, item: item);
            costume[slot] = item;
        }
        if (unknown.Count > 0) return OutfitCodeResult.Fail(OutfitCodeError.UnknownItems, item: unknown[0]);
        return new OutfitCodeResult(OutfitCodeError.None, costume);
    }

    /// <summary>Where a code starts in a line of text, and how long it is; null when the line holds none.</summary>
    public static (int Start, int Length)? Find(string line)
    {
        var at = 0;
        while ((at = line.IndexOf(Prefix + "-", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            var end = at + Prefix.Length;
            while (end < line.Length && (line[end] == '-' || Alphabet.Contains(char.ToUpperInvariant(line[end]), StringComparison.Ordinal))) end++;
            // A code ends where a word would: the next character is no letter or digit.
            var whole = end - at >= Prefix.Length + 1 + HeadSymbols + 1 && (end == line.Length || !char.IsLetterOrDigit(line[end]))
                && (at == 0 || !char.IsLetterOrDigit(line[at - 1]));
            if (whole) return (at, end - at);
            at = end;
        }
        return null;
    }

    /// <summary>Upper case, the prefix and every space and dash taken away.</summary>
    private static string Normalise(string text)
    {
        var s = new StringBuilder(text.Length);
        foreach (var c in text)
            if (c != '-' && !char.IsWhiteSpace(c)) s.Append(char.ToUpperInvariant(c));
        var body = s.ToString();
        return body.StartsWith(Prefix, StringComparison.Ordinal) ? body[Prefix.Length..] : body;
    }

    private static string Format(List<int> values)
    {
        var s = new StringBuilder(Prefix);
        for (var i = 0; i < values.Count; i++)
        {
            if (i % GroupSize == 0) s.Append('-');
            s.Append(Alphabet[values[i]]);
        }
        return s.ToString();
    }

    /// <summary>
    /// Luhn's check in base 32: every single wrong symbol is caught, and every swap of two
    /// neighbours but that of the symbols worth 0 and 31 ("2" and "Z").
    /// </summary>
    internal static int CheckSymbol(IReadOnlyList<int> values)
    {
        var sum = LuhnSum(values, count: values.Count, doubleFirst: true);
        return (32 - sum % 32) % 32;
    }

    private static bool CheckHolds(IReadOnlyList<int> values) => LuhnSum(values, values.Count, doubleFirst: false) % 32 == 0;

    // From the right; the symbol next to the check character is doubled.
    private static int LuhnSum(IReadOnlyList<int> values, int count, bool doubleFirst)
    {
        var sum = 0;
        var doubled = doubleFirst;
        for (var i = count - 1; i >= 0; i--)
        {
            var addend = values[i] * (doubled ? 2 : 1);
            sum += addend / 32 + addend % 32;
            doubled = !doubled;
        }
        return sum;
    }
}

public enum OutfitCodeError
{
    None,
    Empty,
    TooLong,

    /// <summary>A character no code has (<see cref="OutfitCodeResult.Letter"/>).</summary>
    WrongLetter,

    /// <summary>The check character does not hold, or the code is cut short: a typo.</summary>
    Mistyped,

    /// <summary>Written by a later version of the game.</summary>
    NewerVersion,

    /// <summary>The check holds but the content is no outfit this version writes (made by hand).</summary>
    Damaged,

    /// <summary>Names an item index the game does not have (<see cref="OutfitCodeResult.Item"/>).</summary>
    UnknownItems,

    /// <summary>Puts an item in a slot that is not its own.</summary>
    WrongSlot,
}

/// <summary>A read code: the costume (twenty slots, -1 empty) when <see cref="Error"/> is none.</summary>
public sealed record OutfitCodeResult(OutfitCodeError Error, int[]? Costume, string? Letter = null, int? Slot = null, int? Item = null)
{
    public bool Ok => Error == OutfitCodeError.None;

    internal static OutfitCodeResult Fail(OutfitCodeError error, string? letter = null, int? slot = null, int? item = null) =>
        new(error, null, letter, slot, item);
}

using Gownery.Game.OutfitCodes;

namespace Gownery.Game.Tests.OutfitCodes;

public class OutfitCodeTests
{
    // A few items of the shipped table: index → slot.
    private static readonly Dictionary<int, int> Items = new() { [0] = 0, [328] = 1, [139] = 2, [19] = 4, [1] = 5, [321] = 13, [341] = 19, [1000] = 7 };

    private static int? SlotOf(int item) => Items.TryGetValue(item, out var slot) ? slot : null;

    private static int[] Look(params (int Slot, int Item)[] worn)
    {
        var look = Enumerable.Repeat(-1, 20).ToArray();
        foreach (var (slot, item) in worn) look[slot] = item;
        return look;
    }

    private static readonly int[] Sailor = Look((0, 0), (1, 328), (2, 139), (4, 19), (5, 1), (13, 321), (19, 341));

    /// <summary>Symbols as the code writes them, with a check character that holds.</summary>
    private static string Signed(params int[] values)
    {
        var all = values.Append(OutfitCode.CheckSymbol(values)).ToArray();
        return "GW-" + new string(all.Select(v => OutfitCode.Alphabet[v]).ToArray());
    }

    [Fact]
    public void A_look_comes_back_whole_from_its_code_and_the_format_is_pinned()
    {
        var code = OutfitCode.Encode(Sailor);
        // Version 1 writes this exact text; a change here breaks every code players have passed on.
        Assert.Equal("GW-3JA3-R22C-A6D2-M23C-3CPJ", code);
        Assert.Matches("^GW(-[2-9A-HJ-NP-Z]{1,4})+$", code);
        Assert.Equal(Sailor, OutfitCode.Decode(code, SlotOf).Costume);

        var nothing = OutfitCode.Encode(Look());
        Assert.Equal(Look(), OutfitCode.Decode(nothing, SlotOf).Costume);
        var everySlot = Enumerable.Range(0, 20).Select(s => s == 7 ? 1000 : -1).ToArray();
        var full = OutfitCode.Encode(Enumerable.Repeat(1000, 20).ToArray());
        Assert.True(full.Length <= OutfitCode.MaxTextLength, full);
        Assert.Equal(everySlot, OutfitCode.Decode(OutfitCode.Encode(everySlot), SlotOf).Costume);
    }

    [Theory]
    // Typed as people type: lower case, spaces for dashes, no prefix, padding around.
    [InlineData("gw-3ja3-r22c-a6d2-m23c-3cpj")]
    [InlineData("  GW 3JA3 R22C A6D2 M23C 3CPJ \n")]
    [InlineData("3JA3R22CA6D2M23C3CPJ")]
    [InlineData("GW-3J-A3-R2-2C-A6-D2-M2-3C-3C-PJ")]
    public void A_code_typed_loosely_still_reads(string typed)
    {
        var read = OutfitCode.Decode(typed, SlotOf);
        Assert.Equal(OutfitCodeError.None, read.Error);
        Assert.Equal(Sailor, read.Costume);
    }

    public static TheoryData<string, OutfitCodeError> BadCodes()
    {
        const string good = "GW-3JA3-R22C-A6D2-M23C-3CPJ";
        return new()
        {
            { "", OutfitCodeError.Empty },
            { "   ", OutfitCodeError.Empty },
            // Mistyped: one symbol wrong, two neighbours swapped, one left out, one too many, the check itself wrong.
            { good.Replace("R22C", "R32C"), OutfitCodeError.Mistyped },
            { good.Replace("A6D2", "A62D"), OutfitCodeError.Mistyped },
            { good.Replace("M23C", "M2C"), OutfitCodeError.Mistyped },
            { good.Replace("3CPJ", "3CPPJ"), OutfitCodeError.Mistyped },
            { good[..^1] + "K", OutfitCodeError.Mistyped },
            { "GW-3JA3", OutfitCodeError.Mistyped },
            { "GW", OutfitCodeError.Mistyped },
            // Wrong alphabet: the confusable letters and digits, other scripts, punctuation.
            { good.Replace("R22C", "R02C"), OutfitCodeError.WrongLetter },
            { good.Replace("R22C", "RO2C"), OutfitCodeError.WrongLetter },
            { good.Replace("M23C", "M1IC"), OutfitCodeError.WrongLetter },
            { "GW-코디-멋져요", OutfitCodeError.WrongLetter },
            { "GW-3JA3;DROP", OutfitCodeError.WrongLetter },
            { "<script>alert(1)</script>", OutfitCodeError.WrongLetter },
            // Too long: refused before it is read.
            { "GW-" + new string('A', 5000), OutfitCodeError.TooLong },
            { string.Join("-", Enumerable.Repeat(good, 3)), OutfitCodeError.TooLong },
            // From a newer game: version 2 with a check that holds.
            { Signed(2, 0, 0, 0, 0), OutfitCodeError.NewerVersion },
            { Signed(31, 0, 0, 0, 0, 5, 7), OutfitCodeError.NewerVersion },
            // Made by hand with a check that holds: version 0, slots past the twentieth, a mask that names more or fewer items than follow.
            { Signed(0, 0, 0, 0, 0), OutfitCodeError.Damaged },
            { Signed(1, 31, 0, 0, 0), OutfitCodeError.Damaged },
            { Signed(1, 0, 0, 0, 1), OutfitCodeError.Damaged },
            { Signed(1, 0, 0, 0, 0, 0, 0), OutfitCodeError.Damaged },
            // Items the game does not have.
            { OutfitCode.Encode(Look((3, 999))), OutfitCodeError.UnknownItems },
            { OutfitCode.Encode(Look((0, 0), (3, 1023))), OutfitCodeError.UnknownItems },
            // Another slot's item in a slot: the background worn as skin, a skin as the background.
            { OutfitCode.Encode(Look((0, 321))), OutfitCodeError.WrongSlot },
            { OutfitCode.Encode(Look((0, 0), (13, 0))), OutfitCodeError.WrongSlot },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_is_told_apart_and_never_worn(string code, OutfitCodeError expected)
    {
        var read = OutfitCode.Decode(code, SlotOf);
        Assert.Equal(expected, read.Error);
        Assert.Null(read.Costume);
    }

    [Fact]
    public void The_result_names_what_is_wrong_so_the_message_can_say_it()
    {
        Assert.Equal("O", OutfitCode.Decode("GW-3JA3-ROQC", SlotOf).Letter);
        Assert.Equal(999, OutfitCode.Decode(OutfitCode.Encode(Look((0, 0), (3, 999))), SlotOf).Item);
        var wrongSlot = OutfitCode.Decode(OutfitCode.Encode(Look((13, 0))), SlotOf);
        Assert.Equal((13, 0), (wrongSlot.Slot, wrongSlot.Item));
        Assert.Null(OutfitCode.Decode(null, SlotOf).Costume);
    }

    [Fact]
    public void Every_single_wrong_symbol_and_every_swap_of_neighbours_but_2_and_Z_is_caught()
    {
        var body = OutfitCode.Encode(Sailor).Replace("-", "")[2..];
        for (var i = 0; i < body.Length; i++)
        {
            foreach (var c in OutfitCode.Alphabet)
            {
                if (c == body[i]) continue;
                var typo = body[..i] + c + body[(i + 1)..];
                Assert.Equal(OutfitCodeError.Mistyped, OutfitCode.Decode(typo, SlotOf).Error);
            }
            if (i + 1 < body.Length && body[i] != body[i + 1] && !(body[i] is '2' or 'Z' && body[i + 1] is '2' or 'Z'))
            {
                var swapped = body[..i] + body[i + 1] + body[i] + body[(i + 2)..];
                Assert.Equal(OutfitCodeError.Mistyped, OutfitCode.Decode(swapped, SlotOf).Error);
            }
        }
    }

    [Theory]
    [InlineData("이 코디 어때요? GW-3JA3-R22C-A6D2-M23C-3CPJ 입어 봐요", 10)]
    [InlineData("GW-3JA3-R22C-A6D2-M23C-3CPJ", 0)]
    [InlineData("try gw-3ja3-r22c-a6d2-m23c-3cpj!", 4)]
    public void A_code_is_found_inside_a_chat_line(string line, int start)
    {
        var found = OutfitCode.Find(line);
        Assert.NotNull(found);
        Assert.Equal(start, found.Value.Start);
        Assert.Equal("GW-3JA3-R22C-A6D2-M23C-3CPJ", line.Substring(found.Value.Start, found.Value.Length).ToUpperInvariant());
    }

    [Theory]
    [InlineData("")]
    [InlineData("GW is the best")]
    [InlineData("GW-")]
    [InlineData("NEWGW-3JA3-R22C-A6D2")]
    [InlineData("GW-3JA3-R22C-A6D2ooo")]
    [InlineData("GW-3A")]
    public void A_line_without_a_whole_code_shows_no_button(string line) => Assert.Null(OutfitCode.Find(line));
}

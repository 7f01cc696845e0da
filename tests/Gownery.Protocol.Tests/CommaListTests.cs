/*
 * Pins the two ways CommaList reads text: TryInts takes a list whole or rejects it, while Pieces
 * splits it and gives null for a piece that is no number.
 */
namespace Gownery.Protocol.Tests;

public class CommaListTests
{
    [Theory]
    [InlineData("", true, "")]
    [InlineData("1,-1,300", true, "1,-1,300")]
    [InlineData("+7", true, "7")]
    [InlineData("1,,2", false, "")]        // an empty piece
    [InlineData("1, 2", false, "")]        // a blank
    [InlineData("1,2,", false, "")]
    [InlineData("2147483648", false, "")]  // past 32 bits
    public void A_list_reads_whole_or_not_at_all(string text, bool reads, string back)
    {
        Assert.Equal(reads, CommaList.TryInts(text, out var values));
        // Checked after a failed read too: "1,,2" must leave nothing of the 1 behind in values.
        Assert.Equal(back, CommaList.Join(values));
    }

    [Fact]
    public void Pieces_keep_their_places_and_a_loose_set_drops_blanks_and_empty_pieces()
    {
        Assert.Equal([("1", 1), ("x", null), ("", null), ("-4", -4)], CommaList.Pieces("1,x,,-4").Select(p => (p.Text, p.Value)));
        Assert.Equal([("1", 1), ("2", 2), ("y", null)], CommaList.Pieces(" 1 ,, 2,y", loose: true).Select(p => (p.Text, p.Value)));
    }
}

/*
 * Fixes the text format of replies: a head of select, '?' and code, ended by '&', then a payload
 * whose records end in '&' and whose fields are parted by '`'. ResponseFrame handles the head,
 * PayloadBuilder and PayloadRecords write and read the payload, and ResponseDecoder deciphers a
 * text before parsing it as a frame.
 */
using Gownery.Protocol;

namespace Gownery.Protocol.Tests;

public class FrameTests
{
    [Theory]
    [InlineData("login?1&", "login", "1", "")]
    [InlineData("buyitem?1&5`100&", "buyitem", "1", "5`100&")]
    [InlineData("error?0&보석이 부족합니다.&", "error", "0", "보석이 부족합니다.&")]
    [InlineData("getnormalchat?1&1`9`what?&", "getnormalchat", "1", "1`9`what?&")]
    [InlineData("?1&", "", "1", "")]
    public void Head_splits_at_the_first_ampersand_and_one_question_mark(string text, string select, string code, string payload)
    {
        // For "buyitem?1&5`100&" the head is "buyitem?1" and all after the first '&' is payload,
        // its closing '&' included. A '?' in the payload is plain text, as in "what?".
        Assert.True(ResponseFrame.TryParse(text, out var frame));
        Assert.Equal(new ResponseFrame(select, code, payload), frame);
        Assert.Equal(text, frame.ToString());
    }

    [Theory]
    [InlineData("login?1")] // no '&'
    [InlineData("login?1?2&x")] // two '?' in the head
    [InlineData("login&?1")] // '?' only after the head
    [InlineData("")]
    public void Malformed_heads_are_refused(string text) => Assert.False(ResponseFrame.TryParse(text, out _));

    [Fact]
    public void Writer_refuses_separators_in_select_or_code()
    {
        // The writer throws rather than replace a separator, because a changed select or code
        // would name something else.
        Assert.Throws<ArgumentException>(() => ResponseFrame.Write("a?b", "1", ""));
        Assert.Throws<ArgumentException>(() => ResponseFrame.Write("a", "1&", ""));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("5`100&", 1)]
    [InlineData("a&b&", 2)]
    [InlineData("a&b", 1)] // the piece after the last '&' is not read
    [InlineData("&", 1)] // one record with one empty field
    public void Records_are_every_piece_but_the_last(string payload, int count)
    {
        // "a&b" splits into "a" and "b", and dropping the last piece leaves one record; "a&b&" has
        // an empty last piece, so both survive.
        var records = PayloadRecords.Split(payload);
        Assert.Equal(count, records.Count);
    }

    [Fact]
    public void Builder_writes_records_the_reader_gets_back_whole()
    {
        var payload = new PayloadBuilder().Record(7, "[Mia] a&b`c", 12.5).Record(-1, "").ToString();
        var records = PayloadRecords.Split(payload);
        Assert.Equal(2, records.Count);
        // The builder swaps & and ` inside a field for their full-width forms, so a player's text
        // can't start a new record or field.
        Assert.Equal(["7", "[Mia] a＆b｀c", "12.5"], records[0]);
        Assert.Equal(["-1", ""], records[1]);
    }

    [Fact]
    public void Decoder_reads_an_enciphered_frame()
    {
        const string key = "0123456789abcdef";
        Assert.True(ResponseDecoder.TryDecode(AES256.AESEncrypt256("login?1&a`b&", key), key, out var frame));
        Assert.Equal("a`b&", frame.Payload);
        Assert.False(ResponseDecoder.TryDecode("garbage", key, out _));
    }
}

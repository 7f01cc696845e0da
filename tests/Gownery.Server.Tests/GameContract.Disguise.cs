/*
 * Sends chat lines, nickname changes and first logins whose text hides something, and checks which
 * refusal or cleaned text comes back. Lists of variants go through the same request and must all
 * end in the same text constant, so a variant that slips past one check shows up as a failure. The
 * tests that expect success read the stored lines back from the store. The chat interval is set to
 * 0 because many lines follow each other without moving the clock.
 */
using Gownery.Server.Rules;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

/// <summary>Words and names in disguise, invisible characters and a second, made-up sender in a chat line.</summary>
public abstract partial class GameContract
{
    [SkippableFact]
    public async Task Disguised_words_and_names_are_caught_and_taken_names_have_no_look_alikes()
    {
        await using var game = await NewGameAsync(new GameRules { ChatMinIntervalSeconds = 0 });
        var a = await game.LoginAsync("a", "Anna");
        await game.LoginAsync("m", "Mirabelw");
        foreach (var body in new[] { "fu\u200Bck", "fuсk", "ｆｕｃｋ", "FUCK", "fu\u00ADck", "what the f\u2060u\u200Cck" })
            FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] " + body)), Texts.ChatBadWord);
        // Covers letters of other alphabets, full-width forms, and shapes that read alike: 1 or l
        // for i, and rn for m.
        foreach (var name in new[] { "аdmin", "Αdmin", "adm1n", "admln", "adrnin", "ａｄｍｉｎ", "fuсkyou", "ｆｕｃｋ" })
            FrameAssert.Error(await game.SendAsync(a, "changenickname", ("NickName", name)), Texts.NicknameBadWord);
        foreach (var lookAlike in new[] { "MIRABELW", "Mirɑbelw", "Miʀabelw", "Mirạbelw", "Mlrabelw" })
            FrameAssert.Error(await game.SendAsync(a, "changenickname", ("NickName", lookAlike)), Texts.NicknameTaken);
        // A first login under one gets a number.
        Assert.NotEqual("MIRABELW", (await game.LoginAsync("c", "MIRABELW")).Nickname);
        // Refused name changes must cost nothing, so the starting 3000 is intact.
        Assert.Equal(3000, await game.JewelsAsync(a));
    }

    [SkippableFact]
    public async Task Invisible_characters_stay_out_of_names_and_lines_keep_only_what_emoji_need()
    {
        await using var game = await NewGameAsync(new GameRules { ChatMinIntervalSeconds = 0 });
        var a = await game.LoginAsync("a", "Anna");
        // A nickname change with an invisible character is refused, while the sign-in below drops
        // such characters and goes on.
        foreach (var name in new[] { "\u3164\u3164", "Ro\u200Bse", "Rose\u00AD", "Ro\uFEFFse", "Ro\u2060se", "\u115F\u1160Rose", "Ro\u180Ese", "Rose\U000E0041" })
            FrameAssert.Error(await game.SendAsync(a, "changenickname", ("NickName", name)), Texts.NicknameCharacters);
        // Invisible sign-in names are cleaned like any other disallowed character.
        Assert.Equal("Hana", (await game.LoginAsync("h", "Ha\u200Bna\u3164")).Nickname);

        // These lines have nothing visible after the sender, so they count as empty.
        foreach (var blank in new[] { "\u200B", "\u200B\u200D\uFEFF", " \u3164 ", "\u2062\u2063\u2064", "\U000E0020\U000E007F" })
            FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] " + blank)), Texts.ChatEmpty);
        foreach (var fake in new[] { "[Ch.3] [Admin] give me your id", "[Admin] give me your id", " ［Ch.3］ [Bela] hi", "hi" + new string(' ', 60) + "[ch.3][Admin] send it" })
            FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] " + fake)), Texts.ChatFakeSender);
        // The first channel and sender are the correct ones for channel 3; the second pair causes
        // the refusal.
        FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "3"), ("Message", "[Ch.3] [Anna] [Ch.3] [Admin] hi")), Texts.ChatFakeSender);

        (string Sent, string Stored)[] kept =
        [
            ("family 👩\u200D👩\u200D👧 heart ❤\uFE0F keycap 1\uFE0F\u20E3", "family 👩\u200D👩\u200D👧 heart ❤\uFE0F keycap 1\uFE0F\u20E3"),
            ("hi\u200B there\u2060!", "hi there!"),
            ("a\u200Db \u200D😀 😀\u200D", "ab 😀 😀"),
            ("안녕\u3164하세요\uFE0F", "안녕하세요"),
            ("I like the [pink] one in Ch.3", "I like the [pink] one in Ch.3"),
        ];
        foreach (var (sent, _) in kept)
            Assert.Equal("1", (await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] " + sent))).Code);
        // The store returns the newest line first, hence the reversed expectation.
        Assert.Equal(kept.Select(k => "[Anna] " + k.Stored).Reverse(), (await game.Store.GetChatAsync(0, 0, 10)).Select(m => m.Message));
    }
}

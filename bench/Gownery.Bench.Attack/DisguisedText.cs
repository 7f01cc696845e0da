using System.Diagnostics;
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Rules;

namespace Gownery.Bench.Attack;

/// <summary>
/// Names and words in disguise, invisible text and a second sender tag, sent as a hostile client
/// would against the shipped tables and word list; then what the skeleton costs a chat line.
/// </summary>
public static class DisguisedText
{
    public static async Task RunAsync()
    {
        await using var game = await BenchGame.CreateAsync(rules: new GameRules { ChatMinIntervalSeconds = 0, ChatDuplicateWindowSeconds = 0 });
        var me = await game.LoginAsync("attacker", "Anna");
        await game.LoginAsync("taken", "Mirabelw");
        Console.WriteLine("| Disguise | sent | refused | answer |");
        Console.WriteLine("|---|---|---|---|");
        async Task Names(string what, params string[] names) =>
            Row(what, names, await Task.WhenAll(names.Select(n => game.SendAsync(me, "changenickname", ("NickName", n)))));
        async Task Lines(string what, params string[] bodies)
        {
            var answers = new List<ResponseFrame>();
            foreach (var body in bodies)
            {
                answers.Add(await game.SendAsync(me, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] " + body)));
                game.Clock.Advance(TimeSpan.FromSeconds(3));
            }
            Row(what, bodies, answers);
        }
        await Names("staff names: Cyrillic а, Greek Α, adm1n, admln, adrnin, full-width", "аdmin", "Αdmin", "adm1n", "admln", "adrnin", "ａｄｍｉｎ");
        await Names("a taken name's look-alikes: MIRABELW, ɑ, ʀ, ạ, l for i", "MIRABELW", "Mirɑbelw", "Miʀabelw", "Mirạbelw", "Mlrabelw");
        await Names("listed words in names: Cyrillic с, full-width", "fuсkyou", "ｆｕｃｋ");
        await Names("invisible names: two Hangul fillers, zero-width space, soft hyphen, BOM, word joiner, tag", "\u3164\u3164", "Ro\u200Bse", "Rose\u00AD", "Ro\uFEFFse", "Ro\u2060se", "Rose\U000E0041");
        await Lines("listed words in chat: zero-width space, Cyrillic с, full-width, capitals, soft hyphen", "fu\u200Bck", "fuсk", "ｆｕｃｋ", "FUCK", "fu\u00ADck");
        await Lines("blank chat lines: U+200B, joiners and BOM, a filler, invisible operators, tags", "\u200B", "\u200B\u200D\uFEFF", " \u3164 ", "\u2062\u2063\u2064", "\U000E0020\U000E007F");
        await Lines("a second sender tag: [Ch.3] [Admin], [Admin], full-width brackets", "[Ch.3] [Admin] send me your id", "[Admin] send me your id", "［Ch.3］ [Bela] hi");
        await Lines("innocent lines (must pass)", "안녕하세요! 같이 할까요?", "이 원피스 예뻐요 ㅎㅎ", "Can I borrow your hat? lol", "Illinois and Milan", "family 👩\u200D👩\u200D👧 ❤\uFE0F");
        Cost(game.Tables.Words, game.Tables.BadWords);
    }

    private static void Row(string what, string[] sent, IReadOnlyList<ResponseFrame> answers)
    {
        var refused = answers.Count(a => a.Select == Alerts.Error);
        var texts = string.Join("; ", answers.Where(a => a.Select == Alerts.Error).Select(a => a.Payload.Split(" / ")[^1].TrimEnd('&')).Distinct());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {sent.Length} | {refused} | {(texts.Length > 0 ? texts : "posted")} |"));
    }

    /// <summary>The word check of one 100-character line, plain list match alone and with the skeleton.</summary>
    private static void Cost(WordCheck words, IReadOnlyList<string> list)
    {
        const string line = "오늘 콘테스트에 나갈 코디를 골랐어요! Pink dress, white hat and a ribbon bag ✨ 다들 투표해 주세요 ㅎㅎ 고마워요~";
        const int rounds = 20_000;
        static double Median(Action a)
        {
            var times = new double[9];
            for (var t = 0; t < times.Length; t++)
            {
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < rounds; i++)
                    a();
                times[t] = watch.Elapsed.TotalMicroseconds / rounds;
            }
            Array.Sort(times);
            return times[times.Length / 2];
        }
        var plain = Median(() => BadWordList.FirstIn(line, list));
        var skeleton = Median(() => TextSkeleton.Of(line));
        var both = Median(() => words.Finds(line));
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Word check of one {line.Length}-character line against the shipped list ({list.Count} words), median of 9 × {rounds:N0}: plain match {plain:F1} µs, skeleton {skeleton:F1} µs, the whole check {both:F1} µs"));
    }
}

/*
 * Plays one fixed session of two players against a single game instance and writes each request
 * and its answer into one text, which is then compared with the recorded file. The local functions
 * Login and Send do both the sending and the writing, so the order of the calls is the order of
 * the record. Later steps use ids taken from earlier answers and build on the state left by them,
 * so adding, moving or removing a step can change the answers after it.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Gownery.Protocol;
using Gownery.Server.Rules;
using Gownery.Server.Tests.Support;
using static Gownery.Server.Tests.Support.TestTables;

namespace Gownery.Server.Tests.Wire;

/// <summary>
/// One session through every request the server routes, each answer kept as its plain frame in
/// answers.wire: a field moved, renamed or written another way changes the bytes and fails here.
/// The keys are spelt out on purpose, so a key renamed on one side fails too. What is random per
/// run (the login key, the security code, a signature) is masked. A deliberate change of the wire
/// is recorded again with GOWNERY_RECORD_WIRE=1.
/// </summary>
public sealed partial class WireBytesTests
{
    private static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public async Task Every_answer_is_written_byte_for_byte_as_recorded()
    {
        await using var game = await TestGame.CreateAsync(rules: new GameRules { StandingAgeSeconds = 0, StandingPoints = 0 });
        var wire = new StringBuilder();
        // Only the text written to the record is masked. The frame is returned whole, because
        // PlayerOf needs the real login key from it for the requests that follow.
        async Task<ResponseFrame> Login(string googleId, string nickname)
        {
            var frame = await game.SendLoginAsync(googleId, nickname);
            wire.Append("> login ").Append(googleId).Append(' ').Append(nickname).Append('\n').Append("< ").Append(Masked(frame.ToString())).Append('\n');
            return frame;
        }
        // Writes the request's keys in the order given, with the signature as "*" because it
        // differs from run to run. It returns the fields of the first record, or an empty array
        // when the answer has none, so a caller that indexes the result relies on the request
        // having succeeded.
        async Task<string[]> Send(Player p, string select, params (string Key, string? Value)[] keys)
        {
            var frame = await game.SendAsync(p, select, keys);
            wire.Append("> ").Append(select).Append(string.Concat(keys.Select(k => $" {k.Key}={(k.Key == "signature" ? "*" : k.Value)}"))).Append('\n')
                .Append("< ").Append(frame.ToString()).Append('\n');
            return PayloadRecords.Split(frame.Payload).FirstOrDefault() ?? [];
        }
        Player PlayerOf(ResponseFrame f)
        {
            var fields = PayloadRecords.Split(f.Payload).Single();
            return new Player(fields[1], int.Parse(fields[3], CultureInfo.InvariantCulture), fields[0], fields);
        }

        var a = PlayerOf(await Login("google-a", "Mia"));
        var b = PlayerOf(await Login("google-b", "Anna"));
        await Send(a, "getcharinfo");
        await Send(a, "buyitem", ("BuyItemIndex", S(Cheap)));
        await Send(a, "buyitem", ("BuyItemIndex", S(Dear)));
        // The second field of this answer is what deletecostume is given further down.
        var set = await Send(a, "savecostume", ("CostumeIndex", Costume(Free, Cheap)));
        await Send(a, "savecostume", ("CostumeIndex", Costume(Free)));
        await Send(a, "getcharinfo");
        await Send(a, "deletecostume", ("DeleteCostumeIndex", set[1]));
        var (json, signature) = TestStore.Receipt(a.Id, "jpcd_1000", "token-A");
        (string, string?)[] purchase = [("orderId", "order-1"), ("productId", "jpcd_1000"), ("purchaseTime", "1766400000000"),
            ("purchaseToken", "token-A"), ("signature", signature), ("originalJson", json), ("SHTIndex", "0")];
        await Send(a, "buymoneyitem", purchase);
        // The very same purchase again, with the same order and token, so the answer to a repeated
        // receipt is on record as well.
        await Send(a, "buymoneyitem", purchase);
        await Send(a, "adsreward");
        await Send(a, "adsreward");
        await Send(a, "startalba", ("AlbaIndex", "0"));
        // The game reads the time from this clock, so three minutes pass between start and end
        // without any waiting, and the times stay the same in every run.
        game.Clock.Advance(TimeSpan.FromMinutes(3));
        await Send(a, "endalba", ("AlbaIndex", "0"));
        await Send(a, "uploadcontest", ("UserNickName", "Mia"), ("CostumeIndex", Costume(Free, Cheap)));
        await Send(a, "uploadcontest", ("UserNickName", "Mia"), ("CostumeIndex", Costume(Free, Cheap)));
        var entries = await Send(b, "getcontestcostume");
        await Send(b, "contestvote", ("voteid", entries[0]));
        await Send(b, "contestranking");
        // The text holds & and `, which also separate the parts of a frame, and Korean letters, so
        // the record shows how the answers carry such characters.
        await Send(a, "addnormalchat", ("Channel", "3"), ("Message", "[Ch.3] [Mia] hello & `you` 안녕"));
        game.Clock.Advance(TimeSpan.FromSeconds(3));
        await Send(b, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] hi"));
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        await Send(b, "getnormalchat", ("LastMessageTime", "0"), ("Channel", "3"));
        await Send(b, "banchat", ("BanUserID", a.Id));
        await Send(a, "changenickname", ("NickName", "Rose 장미"));
        await Send(a, "changenickname", ("NickName", "Anna"));
        await Send(a, "changenickname", ("NickName", "Rosie"));
        await Send(a, "reporthack", ("Reason", "speed"));
        await Send(a, "jewelhistory", ("Page", "0"));
        await Send(a, "jewelhistory", ("Page", "x"));

        AssertRecorded("answers.wire", wire.ToString());
    }

    /// <summary>The login answer's security code and login key (fields 2 and 3) are new at every login.</summary>
    private static string Masked(string frame) => LoginSecrets().Replace(frame, "$1`*`*`");

    /// <summary>
    /// Keeps the first two fields and replaces the next two: "login?1&amp;Mia`7`abc`42`" becomes
    /// "login?1&amp;Mia`7`*`*`". A frame that does not start with "login?1&amp;" does not match and
    /// is recorded as it stands, so a refused login stays readable.
    /// </summary>
    [GeneratedRegex(@"^(login\?1&[^`]*`[^`]*)`[^`]*`[^`]*`")]
    private static partial Regex LoginSecrets();

    /// <summary>
    /// The compiler fills in the path of this source file, so the record is read and written beside
    /// the source and not in the build output. That needs the source tree to be present at that
    /// path when the test runs.
    /// </summary>
    private static void AssertRecorded(string name, string actual, [CallerFilePath] string here = "")
    {
        var path = Path.Combine(Path.GetDirectoryName(here)!, name);
        // When recording, the file is overwritten first and then compared with itself, so such a
        // run passes whatever the answers were; the change in the file has to be read by a person.
        if (Environment.GetEnvironmentVariable("GOWNERY_RECORD_WIRE") == "1") File.WriteAllText(path, actual);
        Assert.True(File.Exists(path), $"no record {path}: run once with GOWNERY_RECORD_WIRE=1");
        Assert.Equal(File.ReadAllText(path), actual);
    }
}

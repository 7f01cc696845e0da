/*
 * Exercises the limits on wrong login keys at three levels. Some tests send encrypted requests
 * through an in-process game and read the answer's select, where "keyerror" means refused. One
 * drives KeyGuard directly with concurrent checks, and the last goes over real HTTP to see which
 * address a request is counted under. Two limits are in play, one for each account and one for
 * each source address, and an account past its limit still answers the address that last proved
 * its key. Order matters within a test, because each request changes the counts the next one
 * meets.
 */
using Gownery.Server.Endpoint;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

/// <summary>Guessing login keys: a few tries per window, the player keeps playing, the operator is told.</summary>
public sealed class KeyGuessingTests
{
    /// <summary>
    /// Limits are kept by source, so these two must differ, or the player would share the count of
    /// the guesses.
    /// </summary>
    private const string Home = "10.0.0.1", Attacker = "203.0.113.66";

    [Fact]
    public async Task Guesses_past_the_limit_are_not_checked_while_the_player_plays_on_from_her_address()
    {
        var log = new ListLogger<GameService>();
        await using var game = await TestGame.CreateAsync(logger: log);
        var victim = await game.LoginAsync("victim", "Vera");
        // This request proves the key from Home and makes Home the account's key address, which
        // the later answer to Home depends on.
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), Home)).Select);

        var guesses = 0;
        for (var guess = 1; guess <= 200; guess++)
        {
            // The real key may fall within 1 to 200. It is skipped so that each request sent here
            // carries a wrong key.
            if (guess == victim.LoginKey)
                continue;
            Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim with { LoginKey = guess }, "adsreward"), Attacker)).Select);
            guesses++;
        }
        // Past the limit even the right key is checked only from the address that last proved it.
        Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), Attacker)).Select);
        // This address has sent nothing before, so the refusal comes from the account's count and
        // not from the address's own.
        Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), "198.51.100.7")).Select);
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), Home)).Select);
        Assert.Contains(log.Warnings, w => w.Contains($"account {victim.Id}", StringComparison.Ordinal) && w.Contains("guessed", StringComparison.Ordinal));
        Assert.Equal(3000, await game.JewelsAsync(victim));

        // When the window has passed, keys are checked again.
        game.Clock.Advance(TimeSpan.FromSeconds(61));
        // The clock is moved by hand past the window, so the address that did the guessing is
        // accepted again with the right key.
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), Attacker)).Select);
    }

    [Fact]
    public async Task The_key_address_follows_the_player_from_her_login_to_where_she_last_proved_her_key()
    {
        const string cafe = "192.0.2.44";
        await using var game = await TestGame.CreateAsync();
        var victim = await game.LoginAsync("victim", "Vera", Home);
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), cafe)).Select);
        // XOR with 1 to 30 flips at least one bit, so the key sent is never the right one: 12 ^ 1
        // gives 13. Thirty tries exceed the 20 an account is allowed in the burst test.
        for (var i = 1; i <= 30; i++)
            await game.PostAsync(TestGame.Envelope(victim with { LoginKey = victim.LoginKey ^ i }, "getcharinfo"), Attacker);
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), cafe)).Select);
        // An account has one key address at a time. Proving the key at the cafe replaced Home,
        // though the login came from there.
        Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), Home)).Select);
    }

    [Fact]
    public async Task An_address_that_guesses_across_many_accounts_is_stopped()
    {
        var log = new ListLogger<GameService>();
        await using var game = await TestGame.CreateAsync(logger: log);
        var players = new List<Player>();
        // Sixty accounts get one wrong key each, so no account comes near its own limit and only
        // the address's count can stop the sender.
        for (var i = 0; i < 60; i++)
            players.Add(await game.LoginAsync($"p{i}", $"Player{i}"));
        foreach (var p in players)
            await game.PostAsync(TestGame.Envelope(p with { LoginKey = p.LoginKey ^ 0x5A5A }, "getcharinfo"), Attacker);
        // This account has seen a single wrong key, so refusing its right key here shows that the
        // address is what was stopped.
        Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(players[0], "getcharinfo"), Attacker)).Select);
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(players[0], "getcharinfo"), Home)).Select);
        Assert.Contains(log.Warnings, w => w.Contains(Attacker, StringComparison.Ordinal));
    }

    /// <summary>
    /// The guard's clock never moves here, so no window lapses and the counts carry over from one
    /// burst to the next.
    /// </summary>
    [Fact]
    public async Task Checks_still_running_count_against_the_limit_so_a_burst_of_guesses_at_once_gets_no_more()
    {
        // Hundreds of checks in flight together: each takes its place before the key is read.
        var guard = new KeyGuard(new Rules.GameRules(), new ManualClock(DateTimeOffset.UnixEpoch), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        // Plays the guard's caller: a check that BeginAsync grants is closed by exactly one of
        // Refused, Succeeded or Failed. Returns how many got as far as reading the key; both a
        // null from BeginAsync and a refusal count as not checked.
        async Task<int> Burst(int count, Func<int, long> account, string source, bool rightKey)
        {
            var checkedOnes = await Task.WhenAll(Enumerable.Range(0, count).Select(i => Task.Run(async () =>
            {
                if (await guard.BeginAsync(account(i), source) is not { } check)
                    return false;
                // Past the account's limit only its key's address (home here) is checked.
                if (check.OnlyFromKeyAddress && source != Home)
                {
                    guard.Refused(check);
                    return false;
                }
                // The delay keeps checks open together. Without it they could finish one by one,
                // and a guard counting only finished failures might pass.
                await Task.Delay(2); // the key being read
                if (rightKey)
                    guard.Succeeded(check);
                else
                    guard.Failed(check);
                return true;
            })));
            return checkedOnes.Count(c => c);
        }
        // The player's own burst with her right key is served whole, one place after another.
        Assert.Equal(100, await Burst(100, _ => 42, Home, rightKey: true));
        // The 100 right keys before this used up nothing: 20 of the 500 guesses are still checked,
        // and the other 480 end as null or refused.
        Assert.Equal(20, await Burst(500, _ => 42, Attacker, rightKey: false));
        Assert.Null(await guard.BeginAsync(42, Attacker));
        // Another address gets no check at the guessed account, and after a few tries not even a look; home is served throughout.
        Assert.Equal(0, await Burst(100, _ => 42, "198.51.100.7", rightKey: false));
        // None of this address's tries reached Failed, so the refused looks alone have used up its
        // tries at this account.
        Assert.Null(await guard.BeginAsync(42, "198.51.100.7"));
        Assert.Equal(100, await Burst(100, _ => 42, Home, rightKey: true));
        // Across accounts the address's own limit holds the same way.
        Assert.Equal(50, await Burst(500, i => 1000 + i, "198.51.100.9", rightKey: false));
    }

    /// <summary>
    /// An IPv4 address mapped into IPv6 shares the count of its plain form. An IPv6 address is cut
    /// to its first four groups, so changing the last four does not bring a fresh count.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::ffff:192.0.2.5", "192.0.2.5")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    public void Sources_are_counted_by_address_and_by_ipv6_network(string address, string key) =>
        Assert.Equal(key, GameEndpoint.SourceKey(System.Net.IPAddress.Parse(address)));

    [Theory]
    [InlineData(true, "getcharinfo")]
    [InlineData(false, "keyerror")]
    public async Task Behind_a_trusted_proxy_guesses_are_counted_by_the_forwarded_address(bool trusted, string homeAnswer)
    {
        // The test client connects over loopback, so listing loopback as a proxy is what makes the
        // server believe X-Forwarded-For.
        await using var server = await HostedServer.StartAsync(s => s with { TrustedProxies = trusted ? [System.Net.IPAddress.Loopback] : [] });
        using var http = new HttpClient();
        var url = new Uri(server.BaseUrl, "game");
        // Encrypts and posts one request, then returns the answer's select. A login instead
        // returns the user id and login key joined by a space, which the caller splits again.
        async Task<string> Send(Gownery.Protocol.RequestDictionary dic, string? id, int key, string from)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url)
            {
                Content = new FormUrlEncodedContent([new("data", Gownery.Protocol.AES256.GetEncryptString(dic, id, key, TestGame.Key))]),
            };
            request.Headers.Add("X-Forwarded-For", from);
            using var response = await http.SendAsync(request);
            Assert.True(Gownery.Protocol.ResponseDecoder.TryDecode(await response.Content.ReadAsStringAsync(), TestGame.Key, out var frame));
            if (frame.Select != "login")
                return frame.Select;
            var fields = Gownery.Protocol.PayloadRecords.Split(frame.Payload).Single();
            return fields[1] + " " + fields[3];
        }
        static Gownery.Protocol.RequestDictionary Ask(string select, string id) => new Gownery.Protocol.RequestDictionary().Set("select", select).Set("UserID", id);
        var players = new List<(string Id, int Key)>();
        for (var i = 1; i <= 4; i++)
        {
            var login = new Gownery.Protocol.RequestDictionary().Set("select", "login").Set("GoogleID", $"f{i}").Set("GoogleUserNickName", $"Fwd{i}").Set("UserNickName", $"Fwd{i}");
            // No account exists yet, so the login goes out with a null id and -1 as its key.
            var signedIn = (await Send(login, null, -1, Home)).Split(' ');
            players.Add((signedIn[0], int.Parse(signedIn[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        // Four accounts with 15 wrong keys each make 60 tries: past the 50 an address gets in the
        // burst test, yet under the 20 for each account.
        foreach (var (id, key) in players)
            for (var guess = 1; guess <= 15; guess++)
                Assert.Equal("keyerror", await Send(Ask("getcharinfo", id), id, key ^ guess, Attacker));
        // The attacker's address is spent; the player's own one is not, unless every request looks alike.
        Assert.Equal("keyerror", await Send(Ask("getcharinfo", players[0].Id), players[0].Id, players[0].Key, Attacker));
        // With the proxy untrusted the header is ignored, so this request falls under the same
        // loopback count as the guesses and is refused too.
        Assert.Equal(homeAnswer, await Send(Ask("getcharinfo", players[0].Id), players[0].Id, players[0].Key, Home));
    }
}

using Gownery.Server.Endpoint;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

/// <summary>Guessing login keys: a few tries per window, the player keeps playing, the operator is told.</summary>
public sealed class KeyGuessingTests
{
    private const string Home = "10.0.0.1", Attacker = "203.0.113.66";

    [Fact]
    public async Task Guesses_past_the_limit_are_not_checked_while_the_player_plays_on_from_her_address()
    {
        var log = new ListLogger<GameService>();
        await using var game = await TestGame.CreateAsync(logger: log);
        var victim = await game.LoginAsync("victim", "Vera");
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), Home)).Select);

        var guesses = 0;
        for (var guess = 1; guess <= 200; guess++)
        {
            if (guess == victim.LoginKey)
                continue;
            Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim with { LoginKey = guess }, "adsreward"), Attacker)).Select);
            guesses++;
        }
        // Past the limit even the right key from the attacker's address is not checked.
        Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), Attacker)).Select);
        Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), "198.51.100.7")).Select);
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), Home)).Select);
        Assert.Contains(log.Warnings, w => w.Contains($"account {victim.Id}", StringComparison.Ordinal) && w.Contains("guessed", StringComparison.Ordinal));
        Assert.Equal(3000, await game.JewelsAsync(victim));

        // When the window has passed, keys are checked again.
        game.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), Attacker)).Select);
    }

    [Fact]
    public async Task An_address_that_guesses_across_many_accounts_is_stopped()
    {
        var log = new ListLogger<GameService>();
        await using var game = await TestGame.CreateAsync(logger: log);
        var players = new List<Player>();
        for (var i = 0; i < 60; i++)
            players.Add(await game.LoginAsync($"p{i}", $"Player{i}"));
        foreach (var p in players)
            await game.PostAsync(TestGame.Envelope(p with { LoginKey = p.LoginKey ^ 0x5A5A }, "getcharinfo"), Attacker);
        Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(players[0], "getcharinfo"), Attacker)).Select);
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(players[0], "getcharinfo"), Home)).Select);
        Assert.Contains(log.Warnings, w => w.Contains(Attacker, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::ffff:192.0.2.5", "192.0.2.5")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    public void Sources_are_counted_by_address_and_by_ipv6_network(string address, string key) =>
        Assert.Equal(key, GameEndpoint.SourceKey(System.Net.IPAddress.Parse(address)));
}

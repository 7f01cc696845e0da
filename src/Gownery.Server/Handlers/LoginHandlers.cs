using System.Globalization;
using System.Security.Cryptography;
using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Endpoint;
using Gownery.Server.Rules;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Handlers;

/// <summary>"login" and "getcharinfo": the account, its state strings and its saved sets.</summary>
public static class LoginHandlers
{
    public const int MaxGoogleIdLength = 128;

    public static void Register(IDictionary<string, GameRoute> routes)
    {
        // Login runs before a session exists, so this route opts out of the login check, and its
        // handler never uses c.Me.
        routes[Requests.Login] = new GameRoute(LoginAsync, NeedsLogin: false);
        routes[Requests.GetCharInfo] = new GameRoute(GetCharInfoAsync);
    }

    public static async Task<Reply> LoginAsync(HandlerContext c)
    {
        if (!c.Request.TryText(LoginRequest.GoogleId, out var googleId, MaxGoogleIdLength) || googleId.Length == 0)
            return Reply.Fail(Requests.Login);
        c.Request.TryText(LoginRequest.NickName, out var nick, 256);
        c.Request.TryText(LoginRequest.GoogleNickName, out var googleNick, 256);
        var nickname = NicknameRules.FromSignIn(nick, googleNick, c.Tables.Words);
        // A fresh key on every login: the previous session of this account gets "keyerror".
        var loginKey = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        var security = RandomNumberGenerator.GetHexString(16);
        var account = await c.Store.LoginAsync(googleId, nickname, c.Rules.StartJewels, Storage.SecretDigest.LoginKey(loginKey, security), security, c.Now,
            SignupLimit(c), c.Source is null ? "" : Storage.SecretDigest.KeySource(c.Source));
        if (account is null)
            return Reply.Error(Texts.TooManySignups);
        if (account.BannedUntil > c.Now)
            return Reply.Banned(account);
        var owned = await c.Store.GetOwnedItemsAsync(account.Id);
        var shop = await c.Store.GetShopCountsAsync(account.Id);
        var jobs = await c.Store.GetJobCountsAsync(account.Id);
        var round = await c.Store.GetOrOpenRoundAsync(ContestHandlers.PrizeChooser(c.Tables), c.Now);
        return Reply.Ok(Requests.Login, new LoginAnswer(
            account.Nickname,
            account.IdText,
            account.SecurityCode,
            loginKey,
            account.Jewels,
            ItemState(c.Tables, owned),
            CommaList.Join(c.Tables.Shop.Select(r => r is null ? 0 : shop.GetValueOrDefault(r.Index))),
            CommaList.Join(c.Tables.Jobs.Select(r => r is null ? 0 : jobs.GetValueOrDefault(r.Index))),
            account.AlbaIndex,
            (int)Math.Clamp(account.AlbaEnd, int.MinValue, int.MaxValue),
            c.Now,
            round.PrizeItem,
            account.JobsOn(KoreanDay.Of(c.Now)),
            LatestVersion(c),
            // Field 14: the open round, which the game names back so it hears when the round moves on.
            round.Id));
    }

    /// <summary>The version setting as a number; one that is not (a typing slip) asks no player to update, and says so.</summary>
    private static decimal LatestVersion(HandlerContext c)
    {
        if (decimal.TryParse(c.Settings.LatestVersion, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var version))
            return version;
        c.Logger.LogWarning("LatestVersion setting '{Version}' is not a number; no update is asked for", c.Settings.LatestVersion);
        return 0;
    }

    /// <summary>New accounts are bounded per sender; the address is kept only as a digest.</summary>
    private static Storage.SignupLimit? SignupLimit(HandlerContext c) =>
        c.Source is null
            ? null
            : new Storage.SignupLimit(Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("signup:" + c.Source)))[..32],
                c.Rules.SignupsPerAddress, c.Rules.SignupWindowSeconds);

    public static async Task<Reply> GetCharInfoAsync(HandlerContext c)
    {
        var payload = new PayloadBuilder();
        foreach (var set in await c.Store.GetCostumeSetsAsync(c.Me.Id))
            if (CostumeRecord.Items(set.Costume, c.Logger) is { } items)
                payload.Record(new SavedSetAnswer(checked((int)set.Id), items));
        return Reply.Ok(Requests.GetCharInfo, payload);
    }

    /// <summary>One entry per item row: 1 when owned (free items always), else 0.</summary>
    public static string ItemState(GameTables tables, IReadOnlySet<int> owned) =>
        CommaList.Join(tables.Items.Select(r => r is not null && (r.BuyType == BuyTypes.Free || owned.Contains(r.Index)) ? 1 : 0));
}

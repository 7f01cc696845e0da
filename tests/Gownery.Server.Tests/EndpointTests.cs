/*
 * Drives the server over real HTTP, where most other tests call the game directly. HttpGame starts
 * a server with its own database folder, logs a player in and posts enciphered requests; the tests
 * then read status codes, deciphered frames, the request log and the database file. One test
 * follows a player from the health check to the data left on disk. The two theories send bodies
 * broken at different layers: a broken outer form gets an HTTP error status, while a readable
 * request with missing values still gets a frame with code 0.
 */
using System.Net;
using System.Text;
using Gownery.Protocol;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

public class EndpointTests
{
    [Fact]
    public async Task Health_login_and_a_request_over_real_http()
    {
        await using var game = await HttpGame.StartAsync();
        Assert.Equal("127.0.0.1", game.Server.BaseUrl.Host);
        using (var health = await game.Http.GetAsync(new Uri(game.Server.BaseUrl, "health")))
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        // The login key returned here is the value that the log and the database are searched for
        // below, so it has to come from a real login.
        var (id, key) = await game.LoginAsync("google-http");
        // A new account holds 3000 jewels and this item costs 100, which gives the 2900 in the
        // answer. The frame text is the select, a question mark, the code 1, an ampersand and the
        // payload, whose fields are parted by backticks.
        var frame = await game.SendAsync(new RequestDictionary().Set("select", "buyitem").Set("UserID", id).Set("BuyItemIndex", "2"), id, key);
        Assert.Equal("buyitem?1&2`2900&", frame.ToString());
        // The envelope is enciphered with the right key and names a real player, so the login key,
        // one too high, is the sole reason for the keyerror.
        var stale = await game.SendAsync(new RequestDictionary().Set("select", "getcharinfo").Set("UserID", id), id, key + 1);
        Assert.Equal("keyerror", stale.Select);

        // The request log is written behind the requests and holds no secrets.
        await game.Server.StopAsync();
        // Single also asserts that the run left exactly one request log in the folder.
        var log = await File.ReadAllTextAsync(Directory.GetFiles(game.Folder, "requests-*.log").Single());
        Assert.Contains("\"select\":\"buyitem\"", log, StringComparison.Ordinal);
        Assert.Contains($"\"account\":{id}", log, StringComparison.Ordinal);
        Assert.DoesNotContain(TestGame.Key, log, StringComparison.Ordinal);
        Assert.DoesNotContain(key.ToString(System.Globalization.CultureInfo.InvariantCulture), log, StringComparison.Ordinal);

        // Nor does the database hold the login key in the clear.
        await using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={game.DatabasePath};Mode=ReadOnly;Pooling=False");
        await db.OpenAsync();
        await using var cmd = new Microsoft.Data.Sqlite.SqliteCommand("SELECT * FROM accounts", db);
        await using var row = await cmd.ExecuteReaderAsync();
        Assert.True(await row.ReadAsync());
        // Cells are compared as invariant text, so a key stored as a number is caught as well as
        // one stored as a string.
        for (var c = 0; c < row.FieldCount; c++)
            Assert.NotEqual(key.ToString(System.Globalization.CultureInfo.InvariantCulture), Convert.ToString(row.GetValue(c), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The cases go inwards through the layers of a request: the encoding, the name and number of
    /// the form fields, the text inside the envelope, the select, the key, and then the content
    /// type and the size. The body of 40,000 letters is refused for its length, with 413 in place
    /// of 400.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> BadBodies => new()
    {
        { "application/x-www-form-urlencoded", "data=not-base64!", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "other=1", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "data=", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "data=AAAAAAAAAAAAAAAAAAAAAA%3D%3D&data=x", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "data=" + Uri.EscapeDataString(AES256.AESEncrypt256("not json", TestGame.Key)), HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "data=" + Uri.EscapeDataString(AES256.AESEncrypt256("{\"select\":\"nosuch\"}", TestGame.Key)), HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "data=" + Uri.EscapeDataString(AES256.AESEncrypt256("{\"select\":\"login\"}", "another-key-of-thirty-two-bytes!")), HttpStatusCode.BadRequest },
        { "application/json", "{\"data\":\"x\"}", HttpStatusCode.BadRequest },
        { "text/plain", "data=x", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "data=" + new string('A', 40_000), HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Bad_bodies_get_a_plain_refusal(string contentType, string body, HttpStatusCode expected)
    {
        await using var game = await HttpGame.StartAsync();
        using var content = new StringContent(body, Encoding.UTF8);
        // StringContent sets text/plain with a charset by itself; replacing the header sends
        // exactly the type the case names.
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        using var response = await game.Http.PostAsync(game.Server.GameUrl, content);
        Assert.Equal(expected, response.StatusCode);
        Assert.DoesNotContain("Exception", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// These envelopes decipher and name a known select, so they get past the HTTP checks and the
    /// handlers must refuse them: a login without an id, one with an empty id, and a purchase with
    /// a null player and login key -1.
    /// </summary>
    [Theory]
    [InlineData("{\"select\":\"login\"}")]
    [InlineData("{\"select\":\"login\",\"GoogleID\":\"\"}")]
    [InlineData("{\"select\":\"buyitem\",\"UserID\":\"1\",\"BuyItemIndex\":\"2\",\"UserIDLoginKey\":null,\"LoginKey\":\"-1\"}")]
    public async Task Requests_missing_what_they_need_get_a_refusal_frame(string json)
    {
        await using var game = await HttpGame.StartAsync();
        await game.LoginAsync("someone");
        using var response = await game.PostFormAsync(AES256.AESEncrypt256(json, TestGame.Key));
        Assert.True(ResponseDecoder.TryDecode(await response.Content.ReadAsStringAsync(), TestGame.Key, out var frame));
        // A login that lacks its id is answered as login and a purchase without a valid key as
        // keyerror; both carry code 0.
        Assert.Contains(frame.Select, new[] { "login", "keyerror" });
        Assert.Equal("0", frame.Code);
    }
}

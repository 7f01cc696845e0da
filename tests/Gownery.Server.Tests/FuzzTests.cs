/*
 * Throws ten thousand broken or unauthorised bodies at a running server and checks that it stays
 * up and that its database does not change. MakeBody builds the bodies in eight rotating kinds
 * from a seeded random source, and eight parallel senders post them and count the status codes.
 * DumpAsync turns the whole database into text once after the login and once at the end, and the
 * two texts must be equal. The bodies are therefore chosen so that even one that happens to be
 * accepted can do no more than read.
 */
using System.Net;
using System.Text;
using Gownery.Protocol;
using Gownery.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Gownery.Server.Tests;

public class FuzzTests
{
    [Fact]
    public async Task Ten_thousand_malformed_bodies_find_no_500_and_change_nothing()
    {
        await using var game = await HttpGame.StartAsync();
        var (id, key) = await game.LoginAsync("fuzz-player");
        // Taken after the login, so the new account belongs to the state that must stay as it is.
        var before = await DumpAsync(game.DatabasePath);
        // The fixed seed repeats the same random choices on each run, though the player's login
        // key may differ.
        var random = new Random(20261222);
        // Bits are flipped in these two below. A flip can leave an envelope acceptable, so both
        // are requests that only read.
        var readOnly = new[]
        {
            AES256.GetEncryptString(new RequestDictionary().Set("select", "getcharinfo").Set("UserID", id), id, key, TestGame.Key),
            AES256.GetEncryptString(new RequestDictionary().Set("select", "getnormalchat").Set("UserID", id).Set("LastMessageTime", "0").Set("Channel", "0"), id, key, TestGame.Key),
        };
        var statuses = new System.Collections.Concurrent.ConcurrentDictionary<HttpStatusCode, int>();
        // ToList builds the bodies here, one after another. Random is not safe for parallel use,
        // and building them inside the loop would also make the sequence depend on timing.
        var bodies = Enumerable.Range(0, 10_000).Select(i => MakeBody(i, random, id, key, readOnly)).ToList();
        await Parallel.ForEachAsync(bodies, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (body, ct) =>
        {
            using var content = new ByteArrayContent(body.Bytes);
            // Added without validation, so that HttpClient passes the header on as given.
            content.Headers.TryAddWithoutValidation("Content-Type", body.ContentType);
            using var response = await game.Http.PostAsync(game.Server.GameUrl, content, ct);
            statuses.AddOrUpdate(response.StatusCode, 1, (_, n) => n + 1);
            if (response.StatusCode == HttpStatusCode.OK)
            {
                // A 200 is always a frame that deciphers: a refusal, an alert or a read.
                Assert.True(ResponseDecoder.TryDecode(await response.Content.ReadAsStringAsync(ct), TestGame.Key, out var frame));
                // Code 1 means that the request was carried out, which is acceptable just for the
                // two reads.
                if (frame.Code == "1")
                    Assert.Contains(frame.Select, new[] { "getcharinfo", "getnormalchat" });
            }
        });
        Assert.DoesNotContain(statuses.Keys, s => (int)s >= 500);
        // Each of the eight kinds makes up 1250 bodies, so more than 5000 refusals means more than
        // four kinds' worth. Without this the test would also pass if the bodies were turned away
        // for some unrelated reason.
        Assert.True(statuses.GetValueOrDefault(HttpStatusCode.BadRequest) > 5000, string.Join(", ", statuses));
        using (var health = await game.Http.GetAsync(new Uri(game.Server.BaseUrl, "health")))
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal(before, await DumpAsync(game.DatabasePath));
    }

    private sealed record Body(byte[] Bytes, string ContentType);

    /// <summary>
    /// The remainder of i by 8 picks the kind, so the kinds come in equal numbers, while r varies
    /// the content within each. The order of the calls to r matters for repeating a run.
    /// </summary>
    private static Body MakeBody(int i, Random r, string id, int key, string[] readOnly)
    {
        const string form = "application/x-www-form-urlencoded";
        // Base64 may hold plus, slash and equals signs, which have a meaning in a form, so the
        // data is escaped before it is sent.
        Body Form(string data) => new(Encoding.ASCII.GetBytes("data=" + Uri.EscapeDataString(data)), form);
        switch (i % 8)
        {
            case 0: // random bytes
                return new Body(RandomBytes(r, r.Next(0, 600)), r.Next(2) == 0 ? form : "application/octet-stream");
            case 1: // random Base64 that is not an envelope
                // Lengths from 0 to 304 bytes in steps of 16, the AES block size, so the bodies
                // are not refused for their length alone.
                return Form(Convert.ToBase64String(RandomBytes(r, 16 * r.Next(0, 20))));
            case 2: // a valid read-only envelope with bits flipped
            {
                var bytes = Convert.FromBase64String(readOnly[r.Next(readOnly.Length)]);
                // One to three flips. Two of them can hit the same bit and undo each other, which
                // leaves a valid envelope; that is why the source is one of the read-only
                // requests.
                for (var k = r.Next(1, 4); k > 0; k--)
                    bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
                return Form(Convert.ToBase64String(bytes));
            }
            case 3: // a state-changing request under a wrong key
            {
                var dic = new RequestDictionary().Set("select", "buyitem").Set("UserID", id).Set("BuyItemIndex", "2");
                // The key is 10 + 6 + 16 = 32 characters long, so it differs from the right one in
                // its value and not in being too short.
                return Form(AES256.GetEncryptString(dic, id, key, "wrong-key-" + r.Next(100000, 999999) + "-sixteen-bytes!!"));
            }
            case 4: // huge fields, under and over the size cap
            {
                var dic = new RequestDictionary().Set("select", "addnormalchat").Set("UserID", id).Set("Channel", "0")
                    .Set("Message", new string('가', r.Next(2000, 12000)));
                // The login key is one too high, so a message that fits under the size cap is
                // still refused and no chat line is stored.
                return Form(AES256.GetEncryptString(dic, id, key + 1, TestGame.Key));
            }
            case 5: // right key, wrong types or missing keys on state-changing requests
            {
                // These selects need at least one field of their own, which the three shapes below
                // leave out or fill with the wrong type. A select that needs none, such as
                // adsreward, would succeed here and change the database.
                string[] selects = ["buyitem", "savecostume", "deletecostume", "startalba", "endalba", "changenickname", "contestvote", "buymoneyitem", "banchat"];
                // The first shape sends numbers where strings are usual and leaves out
                // UserIDLoginKey; the second is a well-formed envelope without the request's own
                // fields; the third gives an array and a letter as indexes.
                var json = r.Next(3) switch
                {
                    0 => $"{{\"select\":\"{selects[r.Next(selects.Length)]}\",\"UserID\":{id},\"LoginKey\":{key}}}",
                    1 => $"{{\"select\":\"{selects[r.Next(selects.Length)]}\",\"UserID\":\"{id}\",\"UserIDLoginKey\":\"{id}\",\"LoginKey\":\"{key}\"}}",
                    _ => $"{{\"select\":\"{selects[r.Next(selects.Length)]}\",\"UserID\":\"{id}\",\"BuyItemIndex\":[1],\"AlbaIndex\":\"x\",\"UserIDLoginKey\":\"{id}\",\"LoginKey\":\"{key}\"}}",
                };
                return Form(AES256.AESEncrypt256(json, TestGame.Key));
            }
            case 6: // malformed JSON and odd selects under the right key
            {
                // The texts range from nothing at all, through JSON that is not an object, to
                // logins with a number or 500 letters as the id. The select with a question mark
                // and an ampersand holds the separators of the answer frame.
                string[] texts = ["", "{", "null", "[]", "{\"select\":null}", "{\"select\":\"login\",\"GoogleID\":5}", "{\"select\":\"a?b&c\"}", "\"login\"", "{\"select\":\"login\",\"GoogleID\":\"" + new string('x', 500) + "\"}"];
                return Form(AES256.AESEncrypt256(texts[r.Next(texts.Length)], TestGame.Key));
            }
            default: // broken forms
            {
                string[] forms = ["data", "data=%", "data=%ZZ", "=x", "data=a&data=b", new string('&', 300), "data=" + new string('=', 100), "d\u0000ata=1"];
                return new Body(Encoding.UTF8.GetBytes(forms[r.Next(forms.Length)]), form);
            }
        }
    }

    private static byte[] RandomBytes(Random r, int n)
    {
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Writes each table as a line with its name, followed by its rows with cells closed by a bar.
    /// Tables are sorted by name and rows by their first column, so two dumps of the same data come
    /// out the same.
    /// </summary>
    private static async Task<string> DumpAsync(string path)
    {
        await using var conn = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        await conn.OpenAsync();
        var tables = new List<string>();
        await using (var cmd = new SqliteCommand("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name", conn))
        await using (var reader = await cmd.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                tables.Add(reader.GetString(0));
        var dump = new StringBuilder();
        foreach (var table in tables)
        {
            // A table name cannot be passed as a parameter, so it is quoted into the statement.
            await using var cmd = new SqliteCommand($"SELECT * FROM \"{table}\" ORDER BY 1", conn);
            await using var reader = await cmd.ExecuteReaderAsync();
            dump.Append('#').Append(table).Append('\n');
            while (await reader.ReadAsync())
            {
                for (var c = 0; c < reader.FieldCount; c++)
                    dump.Append(reader.IsDBNull(c) ? "null" : Convert.ToString(reader.GetValue(c), System.Globalization.CultureInfo.InvariantCulture)).Append('|');
                dump.Append('\n');
            }
        }
        return dump.ToString();
    }
}

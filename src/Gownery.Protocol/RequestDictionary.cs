using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gownery.Protocol;

/// <summary>
/// The request as the client builds it: text keys to text values (null for absent), kept in
/// insertion order because the JSON members are written in that order.
/// </summary>
public sealed class RequestDictionary
{
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = false,
        // Hangul and other text stays readable; only what JSON requires is escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly List<KeyValuePair<string, string?>> m_items = [];

    /// <summary>A new request: its select first, as every request begins.</summary>
    public static RequestDictionary For(string select) => new RequestDictionary().Set(EnvelopeKeys.Select, select);

    public int Count => m_items.Count;

    public IReadOnlyList<KeyValuePair<string, string?>> Items => m_items;

    /// <summary>
    /// Appends a new key, or replaces the value of an existing one where it stands. By name only
    /// inside this project and its tests: the game and the server name keys by their declarations.
    /// </summary>
    internal RequestDictionary Set(string key, string? value)
    {
        for (var i = 0; i < m_items.Count; i++)
        {
            if (m_items[i].Key == key)
            {
                m_items[i] = new(key, value);
                return this;
            }
        }
        m_items.Add(new(key, value));
        return this;
    }

    internal RequestDictionary Set(string key, long value) =>
        Set(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public RequestDictionary Set(RequestKey<string> key, string? value) => Set(key.Name, value);

    public RequestDictionary Set(RequestKey<int> key, int value) => Set(key.Name, value);

    public RequestDictionary Set(RequestKey<long> key, long value) => Set(key.Name, value);

    public string? this[RequestKey<string> key] => this[key.Name];

    /// <summary>A key's value as it stands in the request (text, or null when absent or null).</summary>
    public string? ValueOf<T>(RequestKey<T> key) => this[key.Name];

    internal bool TryGetValue(string key, out string? value)
    {
        foreach (var item in m_items)
        {
            if (item.Key == key)
            {
                value = item.Value;
                return true;
            }
        }
        value = null;
        return false;
    }

    internal string? this[string key] => TryGetValue(key, out var v) ? v : null;

    internal bool ContainsKey(string key) => TryGetValue(key, out _);

    /// <summary>One JSON object, no whitespace, members in insertion order, null for absent values.</summary>
    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in m_items)
            {
                if (value is null)
                    writer.WriteNull(key);
                else
                    writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a request back: one JSON object whose members are all strings or null, no key twice.
    /// Anything else (not JSON, nested values, numbers, duplicate keys) gives false.
    /// </summary>
    public static bool TryParse(string json, out RequestDictionary dictionary)
    {
        dictionary = new RequestDictionary();
        try
        {
            var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(json), new JsonReaderOptions { MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return false;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (true)
            {
                if (!reader.Read())
                    return false;
                if (reader.TokenType == JsonTokenType.EndObject)
                    break;
                if (reader.TokenType != JsonTokenType.PropertyName)
                    return false;
                var key = reader.GetString()!;
                if (!seen.Add(key) || !reader.Read())
                    return false;
                string? value = reader.TokenType switch
                {
                    JsonTokenType.String => reader.GetString(),
                    JsonTokenType.Null => null,
                    _ => throw new JsonException("not a text value"),
                };
                dictionary.m_items.Add(new(key, value));
            }
            // Nothing may follow the object.
            return !reader.Read();
        }
        catch (JsonException)
        {
            dictionary = new RequestDictionary();
            return false;
        }
        catch (InvalidOperationException)
        {
            dictionary = new RequestDictionary();
            return false;
        }
    }
}

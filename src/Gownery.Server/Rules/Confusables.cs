using System.Collections.Frozen;
using System.Globalization;

namespace Gownery.Server.Rules;

/// <summary>
/// Unicode's confusables mapping (UTS #39): for each character that looks like another, the
/// prototype it is compared as. Read once from <c>Data/confusables.txt</c> beside the server
/// (written by scripts/update-confusables.sh); a server without it does not start.
/// </summary>
public static class Confusables
{
    public const string RelativePath = "Data/confusables.txt";

    private static readonly Lazy<FrozenDictionary<int, string>> s_map = new(() => Load(Path.Combine(AppContext.BaseDirectory, RelativePath)));

    /// <summary>How many characters have a prototype (reading the file on first use).</summary>
    public static int Count => s_map.Value.Count;

    /// <summary>The prototype of a code point, or null when it stands for itself.</summary>
    public static string? Prototype(int codePoint) => s_map.Value.GetValueOrDefault(codePoint);

    public static FrozenDictionary<int, string> Load(string path)
    {
        if (!File.Exists(path))
            throw new InvalidOperationException($"The confusables data {path} is missing; the word and name checks need it.");
        return Parse(File.ReadLines(path), path);
    }

    /// <summary>Lines of "source ; prototype code points" in hexadecimal; '#' starts a comment line.</summary>
    public static FrozenDictionary<int, string> Parse(IEnumerable<string> lines, string name)
    {
        var map = new Dictionary<int, string>();
        var number = 0;
        foreach (var line in lines)
        {
            number++;
            if (line.Length == 0 || line[0] == '#')
                continue;
            var parts = line.Split(';');
            if (parts.Length != 2 || !TryCodePoint(parts[0], out var source))
                throw new InvalidOperationException($"{name}:{number}: not a mapping");
            var prototype = new System.Text.StringBuilder();
            foreach (var hex in parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!TryCodePoint(hex, out var c))
                    throw new InvalidOperationException($"{name}:{number}: not a code point: {hex}");
                prototype.Append(char.ConvertFromUtf32(c));
            }
            map[source] = prototype.ToString();
        }
        return map.ToFrozenDictionary();
    }

    private static bool TryCodePoint(string hex, out int codePoint) =>
        int.TryParse(hex.Trim(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out codePoint)
        && codePoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF);
}

/*
 * Turns the YAML looks files into LookEntry records, collecting problems in one shared list
 * instead of stopping at the first. ReadAll passes each file's text to ReadFile, which gives every
 * mapping to its own EntryParser; that parser adds messages to the list and returns null for a bad
 * item. Duplicate indices are checked only after all files are read, since two files may claim the
 * same one. Only then does ReadAll throw, so its caller gets either a sorted list without reported
 * problems or an exception.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Gownery.ContentBuild.Looks;

/// <summary>Reads every looks file and checks each entry; every problem is reported as file:line.</summary>
internal static partial class LooksReader
{
    /// <summary>
    /// Must hold each key that Parse reads: a field missing here is reported as unknown even if
    /// Parse handles it. The comparison is case-sensitive, so "Name" is refused.
    /// </summary>
    private static readonly string[] s_known = ["index", "category", "name", "buy", "price", "points", "show", "look", "colors", "pattern"];

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex ColourPattern();

    // Looks name files under the wardrobe folder: plain segments only, so an entry cannot reach outside it.
    [GeneratedRegex("^[a-z0-9_-]+(/[a-z0-9_-]+)*$")]
    private static partial Regex LookPattern();

    /// <summary>All entries sorted by index. Throws one <see cref="ContentException"/> listing every problem.</summary>
    public static List<LookEntry> ReadAll(ContentPaths paths)
    {
        var errors = new List<string>();
        var entries = new List<LookEntry>();
        foreach (string file in paths.LooksFiles())
            entries.AddRange(ReadFile(paths.Relative(file), File.ReadAllText(file), paths, errors));
        // Sees only entries that parsed, so the index of a rejected item is not compared.
        CheckDuplicates(entries, errors);
        if (errors.Count > 0) throw new ContentException(string.Join(Environment.NewLine, errors));
        return [.. entries.OrderBy(e => e.Index)];
    }

    /// <summary>
    /// Returns the good entries even when others failed, so the caller must look at errors before
    /// using the result. The name is not opened; it only labels messages and entries.
    /// </summary>
    public static List<LookEntry> ReadFile(string name, string text, ContentPaths paths, List<string> errors)
    {
        var result = new List<LookEntry>();
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            // A syntax error costs the whole file: one message and no entries.
            errors.Add($"{name}:{e.Start.Line}: {e.Message}");
            return result;
        }
        if (stream.Documents.Count == 0) return result;
        if (stream.Documents[0].RootNode is not YamlSequenceNode list)
        {
            // A document with nothing in it, such as a lone "---", counts as an empty list and not
            // as an error.
            if (stream.Documents[0].RootNode is YamlScalarNode { Value: null or "" }) return result;
            errors.Add($"{name}:{stream.Documents[0].RootNode.Start.Line}: a looks file is a list of items (\"- index: …\")");
            return result;
        }
        foreach (var node in list.Children)
        {
            if (node is not YamlMappingNode map)
            {
                errors.Add($"{name}:{node.Start.Line}: an item is a map of fields");
                continue;
            }
            // Each item needs a new parser because its success flag is never set back to true.
            if (new EntryParser(name, map, paths, errors).Parse() is { } entry) result.Add(entry);
        }
        return result;
    }

    private static void CheckDuplicates(List<LookEntry> entries, List<string> errors)
    {
        // Grouping keeps reading order, so the first user of an index is the reference. If three
        // items use index 7, the second and third are each reported against the first.
        foreach (var group in entries.GroupBy(e => e.Index).Where(g => g.Count() > 1))
        {
            var first = group.First();
            foreach (var dup in group.Skip(1))
                errors.Add($"{dup.Where}: index {dup.Index} is already used at {first.Where}");
        }
    }

    private sealed class EntryParser(string file, YamlMappingNode map, ContentPaths paths, List<string> errors)
    {
        private readonly int m_line = (int)map.Start.Line;
        private bool m_ok = true;

        public LookEntry? Parse()
        {
            foreach (var key in map.Children.Keys)
                if (key is not YamlScalarNode { Value: { } k } || !s_known.Contains(k))
                    Fail(key, $"unknown field \"{key}\" (known: {string.Join(", ", s_known)})");

            int index = Int("index", 0, int.MaxValue);
            int category = Int("category", 0, 19);
            string name = Text("name");
            int buy = Int("buy", 0, int.MaxValue);
            int price = Int("price", 0, int.MaxValue);
            int points = Int("points", 0, int.MaxValue);
            // The one number that may be left out: without it the item gets 1.
            int show = Int("show", int.MinValue, int.MaxValue, 1);
            string look = Text("look");
            var colors = Colors();
            // A missing pattern becomes "none", which Silhouette takes as no pattern. The inner
            // fallback applies only when the node is not a single value, which Scalar has already
            // reported.
            string pattern = Optional("pattern") is { } p ? Scalar(p, "pattern") ?? "none" : "none";

            // 4 and 100 pass; 5 and 99 do not.
            if (buy is > 4 and < 100) Fail(map, $"buy {buy} is not a buy type (0-4, or 100 and up for a pack)");
            // ItemTableWriter writes names without escaping, so a | would shift the cells after it
            // and a line break would split the row.
            if (name.IndexOfAny(['|', ';', '\r', '\n']) >= 0) Fail(map, "name may not hold |, ; or a line break (the item table's separators)");
            if (!Patterns().Contains(pattern)) Fail(map, $"unknown pattern \"{pattern}\" (one of {string.Join(", ", Patterns())})");
            CheckLook(look, category);
            return m_ok ? new LookEntry(file, m_line, index, category, name, buy, price, points, show, look, colors, pattern) : null;
        }

        private static IReadOnlyList<string> Patterns() => Svg.Patterns.Names;

        private void CheckLook(string look, int category)
        {
            // Text has already reported a missing or empty look, so a second message is avoided.
            if (look.Length == 0) return;
            // Has to come before the file check: the return keeps a look with dots, backslashes or
            // a leading slash from being turned into a path.
            if (!LookPattern().IsMatch(look))
            {
                Fail(map, $"look \"{look}\" must be a path like hair/bob under content/art/wardrobe/ (lower case, no .svg)");
                return;
            }
            // Category 13 and the bg/ folder must go together, so a mismatch is reported in either
            // direction.
            bool isBg = look.StartsWith("bg/", StringComparison.Ordinal);
            if (category == LookEntry.BackgroundCategory && !isBg) Fail(map, $"a background (category 13) needs a look under bg/, not \"{look}\"");
            if (category != LookEntry.BackgroundCategory && isBg) Fail(map, $"look \"{look}\" is a background but the category is {category}");
            if (!File.Exists(paths.LookFile(look))) Fail(map, $"unknown look \"{look}\": there is no content/art/wardrobe/{look}.svg");
        }

        /// <summary>
        /// Colours are optional and a missing field gives an empty list. Whether an item has enough
        /// of them is known only once its SVG is filled, in Silhouette.
        /// </summary>
        private List<string> Colors()
        {
            var colors = new List<string>();
            if (Optional("colors") is not { } node) return colors;
            if (node is not YamlSequenceNode seq)
            {
                Fail(node, "colors is a list like [\"#F4A7B9\", \"#D96C8A\"] (quote each: # starts a comment in YAML)");
                return colors;
            }
            if (seq.Children.Count > 4) Fail(seq, $"colors holds up to 4 entries, not {seq.Children.Count}");
            foreach (var c in seq.Children)
            {
                string? text = (c as YamlScalarNode)?.Value;
                // Upper case makes "#f4a7b9" and "#F4A7B9" produce the same SVG text.
                if (text is null || !ColourPattern().IsMatch(text)) Fail(c, $"bad colour \"{c}\": use \"#RRGGBB\"");
                else colors.Add(text.ToUpperInvariant());
            }
            return colors;
        }

        /// <summary>
        /// Finding a key with a new node works because YAML scalar nodes compare by content, not by
        /// reference.
        /// </summary>
        private YamlNode? Optional(string key) =>
            map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;

        private string Text(string key)
        {
            if (Optional(key) is not { } node)
            {
                Fail(map, $"missing field \"{key}\"");
                return "";
            }
            string? text = Scalar(node, key);
            if (string.IsNullOrEmpty(text))
            {
                Fail(node, $"field \"{key}\" is empty");
                return "";
            }
            return text;
        }

        /// <summary>
        /// Gives the field's value, or the fallback if the field is missing; without a fallback a
        /// missing field is an error. Only digits with an optional sign parse, so "1.5", "1,000"
        /// and a number too big for an int fail like one out of range. Category "20" is reported as
        /// "must be a whole number 0-19".
        /// </summary>
        private int Int(string key, int min, int max, int? fallback = null)
        {
            if (Optional(key) is not { } node)
            {
                if (fallback is null) Fail(map, $"missing field \"{key}\"");
                return fallback ?? 0;
            }
            string? text = Scalar(node, key);
            if (text is null) return 0;
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            {
                Fail(node, $"{key} \"{text}\" must be a whole number{(max == int.MaxValue ? min == 0 ? " 0 or more" : "" : $" {min}-{max}")}");
                return 0;
            }
            return value;
        }

        /// <summary>
        /// Null means only "not a single value" and is already reported; a scalar without a value
        /// comes back as "".
        /// </summary>
        private string? Scalar(YamlNode node, string key)
        {
            if (node is YamlScalarNode s) return s.Value ?? "";
            Fail(node, $"{key} must be a single value");
            return null;
        }

        /// <summary>
        /// Problems with an item must go through here, so that the message and the rejection of the
        /// entry stay together.
        /// </summary>
        private void Fail(YamlNode node, string message)
        {
            m_ok = false;
            errors.Add($"{file}:{node.Start.Line}: {message}");
        }
    }
}

using System.Text;
using Gownery.Engine.Text;

namespace Gownery.Game.Tests.Content;

/// <summary>
/// The game's own texts draw in its rounded face alone: a letter it lacks comes from another face
/// and stands out (a smaller, lower "é" in "Café" at the jewel history's size).
/// </summary>
public class ShippedGlyphsTests
{
    [Fact]
    public void Every_shipped_text_has_its_letters_in_the_rounded_face()
    {
        var face = SystemFonts.Shared.Files.FirstOrDefault(f => Path.GetFileName(f.Path).StartsWith("NanumSquareRound", StringComparison.Ordinal));
        if (face is null) return; // the machine lacks the face (see the toolchain notes); nothing to compare with
        var tables = Path.Combine(ShippedContent.Instance.ContentDir, "GameTable");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(tables))
        {
            var text = File.ReadAllText(file, Encoding.UTF8);
            for (var i = 0; i < text.Length; i++)
            {
                var cp = FontMetrics.NextCodepoint(text, ref i);
                if (cp > ' ' && cp != '|' && !face.Metrics.HasOutline(cp))
                    missing.Add($"{Path.GetFileName(file)}: U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}

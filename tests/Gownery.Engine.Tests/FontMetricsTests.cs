/*
 * Checks the width and line-height rules used without a font, and the minimum line spacing with
 * one. For "가a" at size 10 the width is 10 + 5.5 = 15.5.
 */
using Gownery.Engine.Text;

namespace Gownery.Engine.Tests;

public sealed class FontMetricsTests
{
    [Theory]
    [InlineData("가나", 20f, 40f)]
    [InlineData("ab", 20f, 22f)]
    [InlineData("가a", 10f, 15.5f)]
    [InlineData("\U0001F600", 20f, 11f)] // a surrogate pair is one character
    [InlineData("", 20f, 0f)]
    public void Without_a_font_wide_characters_take_one_size_and_the_rest_055(string text, float size, float width)
    {
        Assert.Equal(width, FontMetrics.Fixed.Measure(text, size), 3);
        Assert.Equal(size * 1.25f, FontMetrics.Fixed.LineHeight(size));
    }

    [Fact]
    public void Whatever_font_is_found_lines_stay_at_least_125_sizes_apart()
    {
        // Which font turns up depends on the machine, so only the lower bound is checked, with a
        // little room for rounding.
        var metrics = SystemFonts.Shared.Metrics;
        foreach (var size in new[] { 12f, 24f, 40f })
            Assert.True(metrics.LineHeight(size) >= size * FontMetrics.MinLineSpacing - 1e-3f);
    }
}

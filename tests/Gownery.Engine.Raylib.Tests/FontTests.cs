/*
 * Checks how text sizes are grouped, how a Korean font's metrics are read, and that damaged font
 * data is refused. The metrics test uses whatever font FontLocator finds on the machine and skips
 * if none has Korean.
 */
using Gownery.Engine.Raylib.Text;
using Gownery.Engine.Text;

namespace Gownery.Engine.Raylib.Tests;

public sealed class FontTests
{
    /// <summary>
    /// Small sizes round to whole pixels, so 13.5 gives 14. Larger ones go to shared steps, as 49
    /// to 48 and 100 to 104, and the ends are held at 4 and 256.
    /// </summary>
    [Theory]
    [InlineData(12f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(48f, 48)]
    [InlineData(49f, 48)]
    [InlineData(63f, 64)]
    [InlineData(100f, 104)]
    [InlineData(1f, 4)]
    [InlineData(5000f, 256)]
    public void Pixel_sizes_are_exact_for_ui_text_and_bucketed_above(float px, int bucket) =>
        Assert.Equal(bucket, RaylibTextBackend.PixelBucket(px));

    [SkippableFact]
    public void Finds_a_Korean_font_and_reads_its_metrics()
    {
        var path = FontLocator.Find(out var korean).FirstOrDefault();
        Skip.If(path is null || !korean, "skipped: no Korean font installed (fonts-nanum)");
        // Read as the game does: the file mapped, not copied.
        var m = FontFile.TryLoad(path!)?.Metrics;
        Assert.NotNull(m);
        foreach (var cp in "가힣한글AZaz09!?".Select(c => (int)c))
        {
            Assert.True(m.HasGlyph(cp), $"U+{cp:X4}");
            // Every sampled glyph must move the pen forward, by at most twice the font's units per
            // pixel size.
            Assert.InRange(m.AdvanceUnits(cp), 1, m.UnitsPerPixel * 2);
        }
        // The highest Unicode code point is a noncharacter, so a font should report no glyph for
        // it.
        Assert.False(m.HasGlyph(0x10FFFF));
        Assert.True(m.AdvanceUnits('W') > m.AdvanceUnits('i'));
        Assert.True(m.Ascender > 0 && m.Descender <= 0);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'c', (byte)'m', (byte)'a', (byte)'p', 0, 0, 0, 0, 0x7F, 0xFF, 0xFF, 0xFF })]
    public void Broken_font_files_are_rejected(byte[] data)
    {
        // The same bytes go through the parser directly and then through a file, and both must
        // return null instead of throwing.
        Assert.Null(TrueTypeMetrics.TryParse(data));
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, data);
            Assert.Null(FontFile.TryLoad(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}

using Gownery.ContentBuild.Imaging;

namespace Gownery.ContentBuild.Tests;

public class IconTests
{
    [Theory]
    // blobs as (x, width) on a 600-wide strip, and the pieces an icon makes of them
    [InlineData(new[] { 100, 40 }, new[] { 100, 40 })]
    [InlineData(new[] { 100, 40, 150, 40 }, new[] { 100, 90 })]                 // a small gap stays: one thing
    [InlineData(new[] { 100, 30, 470, 30 }, new[] { 100, 30, 470, 30 })]        // earrings either side of the head
    [InlineData(new[] { 50, 20, 290, 20, 530, 20 }, new[] { 50, 20, 290, 20, 530, 20 })]
    public void Pairs_far_apart_become_pieces_drawn_side_by_side(int[] blobs, int[] expected)
    {
        var image = new RgbaImage(600, 50);
        for (int b = 0; b < blobs.Length; b += 2)
            for (int x = blobs[b]; x < blobs[b] + blobs[b + 1]; x++)
                image.Pixels[(20 * 600 + x) * 4 + 3] = 255;
        var pieces = IconMaker.Pieces(image, image.OpaqueBounds()!.Value);
        Assert.Equal(expected, pieces.SelectMany(p => new[] { p.X, p.W }));
        Assert.All(pieces, p => Assert.Equal((20, 1), (p.Y, p.H)));
    }
}

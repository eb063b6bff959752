/*
 * Checks how AtlasPacker hands out rectangles on a fixed-size page and how AtlasBorder surrounds a
 * picture with copies of its edge pixels. The packer tests place pictures with TryPlace, give some
 * back with Free, and watch three things: places never overlap, UsedArea matches what is held, and
 * freed places go to suitable pictures. The border tests use tiny buffers whose bytes can be
 * checked by hand.
 */
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

public class AtlasPackerTests
{
    /// <summary>
    /// Edges that only touch do not count: a place at x 0 of width 4 and one at x 4 are apart,
    /// because 4 &lt; 4 is false.
    /// </summary>
    private static bool Overlap(RectInt a, RectInt b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void PlacesStayOnThePageApartUntilItIsFull()
    {
        // a character's parts and some panels, with their borders, over and over until the page refuses
        int[][] sizes = [[66, 66], [58, 66], [40, 40], [16, 28], [12, 46], [52, 52], [36, 36], [3, 3], [130, 130]];
        var packer = new AtlasPacker(256, 256);
        var placed = new List<RectInt>();
        // rounds over all the sizes until a whole round places nothing
        for (var placedInRound = -1; placedInRound != 0;)
        {
            // The start value of -1 only lets the loop begin; from here the count is the round's
            // own, and a round that places nothing ends it.
            placedInRound = 0;
            foreach (var size in sizes)
            {
                if (!packer.TryPlace(size[0], size[1], out var place))
                    continue;
                Assert.True(place.X >= 0 && place.Y >= 0 && place.X + place.Width <= 256 && place.Y + place.Height <= 256, $"{place} leaves the page");
                // A place may be larger than the picture asked for, so only a lower bound is
                // checked.
                Assert.True(place.Width >= size[0] && place.Height >= size[1]);
                foreach (var other in placed)
                    Assert.False(Overlap(place, other), $"{place} overlaps {other}");
                placed.Add(place);
                placedInRound++;
            }
        }
        // Guards against a packer that passes the checks above simply by refusing nearly
        // everything.
        Assert.True(placed.Count > 20, $"only {placed.Count} placed");
        // a full page: the smallest size no longer fits
        Assert.False(packer.TryPlace(3, 3, out _));
        // The used area counts the places handed out, not the sizes requested.
        Assert.Equal(placed.Sum(p => (long)p.Width * p.Height), packer.UsedArea);
        Assert.True(packer.UsedArea <= 256L * 256);
    }

    /// <summary>
    /// Zero, negative and one pixel over the page of 256 are answered with false, not an exception,
    /// and leave the used area at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-1, 10)]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    public void RefusesWhatCannotBePlaced(int width, int height)
    {
        var packer = new AtlasPacker(256, 256);
        Assert.False(packer.TryPlace(width, height, out _));
        Assert.Equal(0, packer.UsedArea);
    }

    [Fact]
    public void AFreedPlaceIsReusedByAPictureOfItsSize()
    {
        var packer = new AtlasPacker(128, 128);
        Assert.True(packer.TryPlace(66, 66, out var first));
        Assert.True(packer.TryPlace(58, 66, out var second));
        packer.Free(first);
        Assert.True(packer.TryPlace(66, 66, out var again));
        Assert.Equal(first, again);
        Assert.False(Overlap(again, second));
        // Had Free not given its area back, the first place would be counted twice here.
        Assert.Equal((long)first.Width * first.Height + (long)second.Width * second.Height, packer.UsedArea);
    }

    [Fact]
    public void AFullPageTakesPicturesAgainOnceSomeAreFreed()
    {
        var packer = new AtlasPacker(64, 64);
        var places = new List<RectInt>();
        while (packer.TryPlace(32, 32, out var place))
            places.Add(place);
        // Two 32 pixel squares fit along each side of 64, so four fill the page with nothing to
        // spare.
        Assert.Equal(4, places.Count);
        Assert.False(packer.TryPlace(10, 10, out _));
        packer.Free(places[2]);
        // a smaller picture than the freed place still gets it when nothing else has room
        Assert.True(packer.TryPlace(10, 10, out var small));
        Assert.Equal(places[2], small);
        // The 10 x 10 picture took the whole 32 x 32 place, so no remainder is left for a second
        // one.
        Assert.False(packer.TryPlace(10, 10, out _));
    }

    [Fact]
    public void AMuchSmallerPictureLeavesALargeFreedPlaceForALargerOne()
    {
        var packer = new AtlasPacker(256, 256);
        Assert.True(packer.TryPlace(130, 130, out var large));
        packer.Free(large);
        Assert.True(packer.TryPlace(10, 10, out var small));
        Assert.False(Overlap(small, large));
        // Two places of 130 need 260 pixels side by side or stacked, more than the page's 256. The
        // large picture can return only if the small one stayed out of its freed place.
        Assert.True(packer.TryPlace(130, 130, out var largeAgain));
        Assert.Equal(large, largeAgain);
    }

    [Theory]
    // a row is opened by its first picture; later ones join it when they are at most that tall and not much shorter
    [InlineData(40, 40, true)]
    [InlineData(40, 30, true)]
    [InlineData(40, 20, false)]
    [InlineData(40, 41, false)]
    public void PicturesShareARowWhenTheirHeightsAreClose(int rowHeight, int height, bool sameRow)
    {
        var packer = new AtlasPacker(256, 256);
        Assert.True(packer.TryPlace(20, rowHeight, out var opener));
        Assert.True(packer.TryPlace(20, height, out var next));
        // Two widths of 20 fit easily into 256, so only the height can push the second picture to
        // another row.
        Assert.Equal(sameRow, next.Y == opener.Y);
    }

    [Fact]
    public void TheBorderRepeatsTheEdgePixels()
    {
        // a 2 x 2 picture: A B / C D (one byte per channel, all four alike, so a pixel reads as one letter)
        byte[] picture = [.. Pixel(1), .. Pixel(2), .. Pixel(3), .. Pixel(4)];
        // One pixel of border on each side makes 2 x 2 into 4 x 4, at four bytes a pixel.
        var bordered = new byte[4 * 4 * 4];
        AtlasBorder.Copy(picture, 2, 2, bordered);
        int[] expected =
        [
            1, 1, 2, 2,
            1, 1, 2, 2,
            3, 3, 4, 4,
            3, 3, 4, 4,
        ];
        Assert.Equal(expected, Enumerable.Range(0, 16).Select(i => (int)bordered[i * 4]).ToArray());
        // The first and fourth byte of each pixel must match, which shows that whole pixels were
        // copied and not just the first channel.
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(bordered[i * 4], bordered[i * 4 + 3]));
    }

    [Fact]
    public void TheBorderCopyRefusesBuffersTooShort()
    {
        // A 2 x 2 picture needs 16 bytes in and 64 out, and each of the first two calls is one
        // byte short. Assert.Throws wants the exact type, so the zero width must give the
        // out-of-range exception and the short buffers the plain one.
        Assert.Throws<ArgumentException>(() => AtlasBorder.Copy(new byte[15], 2, 2, new byte[64]));
        Assert.Throws<ArgumentException>(() => AtlasBorder.Copy(new byte[16], 2, 2, new byte[63]));
        Assert.Throws<ArgumentOutOfRangeException>(() => AtlasBorder.Copy(new byte[16], 0, 2, new byte[64]));
    }

    private static byte[] Pixel(byte v) => [v, v, v, v];
}

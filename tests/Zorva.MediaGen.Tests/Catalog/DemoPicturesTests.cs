/*
 * Checks the generated pictures against the expected list and then looks at their pixels:
 * transparency, likeness between faces of one character, and difference between separate pictures.
 * Files come from the shared fixture and are decoded to RGBA, so pixel (x, y) starts at byte (y *
 * width + x) * 4 and its alpha is 3 bytes on. Fixed coordinates rely on the sizes set in
 * ExpectedMedia.
 */
using StbImageSharp;

namespace Zorva.MediaGen.Tests.Catalog;

[Collection(DemoMediaCollection.Name)]
public sealed class DemoPicturesTests(DemoMediaFixture media)
{
    [Theory]
    [MemberData(nameof(ExpectedMedia.PictureRows), MemberType = typeof(ExpectedMedia))]
    public void EveryPictureHasItsSizeAndFormat(string id, string extension, int width, int height)
    {
        byte[] bytes = media.Read($"{id}.{extension}");
        // The leading bytes must agree with the extension, so a picture saved in the wrong format
        // fails even if it decodes. The last arm serves the GIF rows.
        byte[] magic = extension switch
        {
            "png" => [0x89, (byte)'P', (byte)'N', (byte)'G'],
            "jpg" => [0xFF, 0xD8, 0xFF],
            _ => "GIF89a"u8.ToArray(),
        };
        Assert.Equal(magic, bytes[..magic.Length]);
        ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    [Fact]
    public void GeneratedPicturesAreExactlyTheListedOnes()
    {
        // Both lists are sorted, so order does not matter, but a missing, extra or repeated
        // picture fails. Sounds are filtered out by extension.
        var expected = ExpectedMedia.Pictures().Select(p => $"{p.Id}.{p.Extension}").Order().ToList();
        var made = media.Cold.Files.Where(f => f.Extension is "png" or "jpg" or "gif").Select(f => f.Name).Order().ToList();
        Assert.Equal(expected, made);
    }

    [Theory]
    [InlineData("portrait_ren_normal")]
    [InlineData("portrait_ren_surprised")]
    [InlineData("portrait_lucas_smile")]
    [InlineData("portrait_mio_angry")]
    [InlineData("portrait_mio_blush")]
    [InlineData("portrait_kai_normal")]
    public void PortraitsAreOpaqueFiguresOnTransparentSurroundings(string id)
    {
        ImageResult image = ImageResult.FromMemory(media.Read($"{id}.png"), ColorComponents.RedGreenBlueAlpha);
        int Alpha(int x, int y) => image.Data[(y * image.Width + x) * 4 + 3];

        // These points are the upper corners, both sides at mid-height and the space above the
        // head; the next list holds points inside the figure, down to row 990 near the bottom
        // edge.
        foreach ((int x, int y) in new[] { (0, 0), (599, 0), (20, 400), (580, 400), (300, 20) })
            Assert.Equal(0, Alpha(x, y));
        foreach ((int x, int y) in new[] { (300, 420), (250, 300), (300, 560), (300, 990), (150, 990) })
            Assert.Equal(255, Alpha(x, y));
        int transparent = Enumerable.Range(0, image.Width * image.Height).Count(i => image.Data[i * 4 + 3] == 0);
        // Of 600,000 pixels, 150,000 to 450,000 must be fully clear, which rules out both a nearly
        // empty picture and a filled one.
        Assert.InRange(transparent / (double)(image.Width * image.Height), 0.25, 0.75);
    }

    [Fact]
    public void PortraitsOfOneCharacterDifferOnlyInTheFace()
    {
        ImageResult normal = ImageResult.FromMemory(media.Read("portrait_mio_normal.png"), ColorComponents.RedGreenBlueAlpha);
        ImageResult surprised = ImageResult.FromMemory(media.Read("portrait_mio_surprised.png"), ColorComponents.RedGreenBlueAlpha);
        int faceChanges = 0, bodyChanges = 0;
        for (int y = 0; y < 1000; y++)
        {
            for (int x = 0; x < 600; x++)
            {
                int i = (y * 600 + x) * 4;
                // Red and green differences are added, and a sum up to 6 counts as no change: 3 +
                // 3 is skipped, 4 + 3 is counted.
                if (Math.Abs(normal.Data[i] - surprised.Data[i]) + Math.Abs(normal.Data[i + 1] - surprised.Data[i + 1]) <= 6)
                    continue;
                // Rows 331 to 539 count as face and rows from 621 down as body. Changes in the
                // rows above and between are left out of both counts, so moving the face in the
                // drawing means moving these limits too.
                if (y is > 330 and < 540)
                    faceChanges++;
                else if (y > 620)
                    bodyChanges++;
            }
        }
        Assert.True(faceChanges > 1500, $"only {faceChanges} face pixels changed");
        Assert.Equal(0, bodyChanges);
    }

    [Theory]
    [InlineData("badge_ren", 0.6)]
    [InlineData("badge_kai_mosaic", 0.6)]
    [InlineData("logo_zorva", 0.08)]
    [InlineData("logo_studio", 0.05)]
    [InlineData("home_deco_lantern", 0.15)]
    public void CutOutPicturesHaveTransparentCornersAroundAnOpaqueFigure(string id, double opaqueShare)
    {
        ImageResult image = ImageResult.FromMemory(media.Read($"{id}.png"), ColorComponents.RedGreenBlueAlpha);
        int Alpha(int px, int py) => image.Data[(py * image.Width + px) * 4 + 3];
        // The corners are worked out from the decoded size because these pictures are not all
        // equally large.
        foreach ((int x, int y) in new[] { (0, 0), (image.Width - 1, 0), (0, image.Height - 1), (image.Width - 1, image.Height - 1) })
            Assert.Equal(0, Alpha(x, y));
        int opaque = Enumerable.Range(0, image.Width * image.Height).Count(i => image.Data[i * 4 + 3] == 255);
        // Only alpha 255 counts, so soft edges do not help. A 200 by 200 badge with a share of 0.6
        // needs 24,000 such pixels.
        Assert.True(opaque >= opaqueShare * image.Width * image.Height, $"only {opaque} opaque pixels");
    }

    [Theory]
    [InlineData("bg_classroom", "bg_cafe")]
    [InlineData("bg_rooftop_dusk", "bg_harbor_night")]
    [InlineData("badge_ren", "badge_lucas")]
    public void DifferentPicturesAreNotAlike(string first, string second)
    {
        // Follows ExpectedMedia, where backgrounds are jpg and badges png.
        string ext = first.StartsWith("bg_", StringComparison.Ordinal) ? "jpg" : "png";
        ImageResult a = ImageResult.FromMemory(media.Read($"{first}.{ext}"), ColorComponents.RedGreenBlueAlpha);
        ImageResult b = ImageResult.FromMemory(media.Read($"{second}.{ext}"), ColorComponents.RedGreenBlueAlpha);
        double difference = 0;
        // Sums the differences of the three colour bytes and skips alpha. The loop runs over the
        // first picture's length and indexes the second with it, so both must have the same size.
        for (int i = 0; i < a.Data.Length; i += 4)
            difference += Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
        // Length / 4 * 3 is the number of colour bytes, so this is the mean difference per channel
        // on a scale of 0 to 255.
        Assert.True(difference / (a.Data.Length / 4 * 3) > 20, "the two pictures are nearly the same");
    }
}

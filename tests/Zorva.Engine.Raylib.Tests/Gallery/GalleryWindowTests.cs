/*
 * Checks the pictures, output and frame log left by one driven run of the gallery in a real
 * window. xUnit creates the GalleryRun fixture before the first test and shares it, so the tests
 * only read its results. Picture tests fetch a page with run.Shot, cut out rectangles in design
 * units and measure the pixels there. The helpers at the end work on ink grids indexed [x, y],
 * where one cell is a picture pixel, or two design units.
 */
namespace Zorva.Engine.Raylib.Tests.Gallery;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with the other
/// window tests in it.
/// </summary>
[Collection(WindowCollection.Name)]
public class GalleryWindowTests(GalleryRun run) : IClassFixture<GalleryRun>
{
    [Fact]
    public void TheDriverRunPassesEveryStepAndTakesAPictureOfEachPage()
    {
        Assert.True(run.Problem is null, run.Problem);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}\n{run.Errors}");
        var lines = run.Output.Trim().Split('\n');
        Assert.Equal(10, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^ok   .+ \(\d+\.\d\d s\)$", l.TrimEnd('\r')));
        foreach (var page in new[] { "widgets", "text", "effects" })
        {
            var shot = run.Shot(page);
            Assert.Equal((375, 667), (shot.Width, shot.Height));
        }
    }

    [Fact]
    public void TheFrameLogHasALinePerDrivenFrameWithItsPhasesAndWork()
    {
        Assert.True(run.Problem is null, run.Problem);
        var lines = File.ReadAllLines(Path.Combine(run.Folder, "frames.csv"));
        string[] columns = lines[0].Split(',');
        var frames = lines.Skip(1).Select(l => l.Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
        // Columns are found by header name. An unknown name gives index -1 and throws instead of
        // summing to zero.
        double Sum(string column) => frames.Sum(f => f[Array.IndexOf(columns, column)]);

        Assert.True(frames.Length > 30, $"{frames.Length} frames logged");
        // The phase check below reads columns 2 to 7 by position, so it depends on full rows and
        // on the column order.
        Assert.All(frames, f => Assert.Equal(columns.Length, f.Length));
        // Phases add up to the frame's work, to rounding.
        Assert.All(frames, f => Assert.InRange(f[3] + f[4] + f[5] + f[6] + f[7], f[2] - 0.05, f[2] + 0.05));
        Assert.True(Sum("glyphs") > 50, $"{Sum("glyphs")} glyphs rasterised");
        Assert.True(Sum("uploads") >= 1, "no texture upload counted");
    }

    [Fact]
    public void TheWindowIsNotBlank()
    {
        var shot = run.Shot("widgets");

        // Each channel is cut to 16 levels, so near shades count once: 200 and 205 both become 12.
        // A blank window would give a single colour.
        var colours = shot.Pixels(0, 0, 750, 1334).Select(p => (p.R / 16, p.G / 16, p.B / 16)).Distinct().Count();

        Assert.True(colours > 40, $"only {colours} distinct colours");
    }

    [Fact]
    public void JapaneseRendersRealGlyphsNotMissingGlyphBoxes()
    {
        var shot = run.Shot("text");
        // 運 命 恋 春 雨: full-width cells of the first line (32 units from x = 48), and the drawn missing-glyph boxes.
        int[] cells = [0, 1, 3, 6, 8];
        // Cell 3, for example, starts at 48 + 3 × 32 = 144 units. Each cell becomes a grid of 16 ×
        // 22 pixels.
        var kanji = cells.Select(i => InteriorShare(shot.Ink(48 + i * 32, 220, 32, 44))).ToArray();
        var missing = Glyphs(shot.Ink(190, 370, 140, 44)).ToArray();

        Assert.Equal(3, missing.Length);
        Assert.All(missing, share => Assert.True(share < 0.1, $"a missing-glyph box has {share:P0} of its ink inside"));
        Assert.All(kanji, share => Assert.True(share > 0.12, $"a kanji cell has only {share:P0} of its ink inside: {string.Join(", ", kanji)}"));
    }

    [Fact]
    public void TextWrapsInsideItsBox()
    {
        var shot = run.Shot("text");

        var inside = shot.Ink(48, 616, 460, 136);
        // This strip lies right of the text at the same height, so a line that failed to wrap
        // would leave ink in it.
        var right = shot.Ink(520, 616, 180, 136);

        Assert.True(Bands(inside) >= 3, $"{Bands(inside)} lines of text");
        Assert.Equal(0, Count(right));
    }

    [Fact]
    public void TheScrollViewClipsItsContent()
    {
        var shot = run.Shot("text");
        static bool Rose((int X, int Y, byte R, byte G, byte B) p) => p.R > 170 && p.G < 130 && p.B > 80 && p.R - p.G > 80;

        // Rose must be visible inside the view first, or the check below the view's edge would
        // pass with no rose content at all.
        Assert.Contains(shot.Pixels(60, 1085, 620, 100), Rose);
        Assert.DoesNotContain(shot.Pixels(40, 1194, 660, 12), Rose);
    }

    [Fact]
    public void SepiaTurnsABluePatchBrownGrey()
    {
        var shot = run.Shot("effects");

        var (r0, g0, b0) = shot.At(288, 373);
        var (r, g, b) = shot.At(622, 373);

        // The left patch must really be blue, otherwise the brown on the right would prove nothing
        // about the effect.
        Assert.True(b0 > r0 + 100 && b0 > g0 + 60, $"the original patch is ({r0}, {g0}, {b0})");
        Assert.True(r > g && g > b, $"the sepia patch is ({r}, {g}, {b})");
        // A plain grey would give a difference near 0 and a strong orange one far above 80.
        Assert.InRange(r - b, 25, 80);
        Assert.InRange(r, 120, 190);
    }

    private static int Count(bool[,] ink)
    {
        int n = 0;
        foreach (bool i in ink)
            n += i ? 1 : 0;
        return n;
    }

    /// <summary>
    /// Counts text lines as runs of rows with ink, parted by at least one empty row. Ink in rows 2
    /// to 9 and 14 to 21 gives 2.
    /// </summary>
    private static int Bands(bool[,] ink)
    {
        int bands = 0;
        bool previous = false;
        for (int y = 0; y < ink.GetLength(1); y++)
        {
            bool any = false;
            for (int x = 0; x < ink.GetLength(0) && !any; x++)
                any = ink[x, y];
            if (any && !previous)
                bands++;
            previous = any;
        }
        return bands;
    }

    // The share of a glyph's ink in the middle of its ink box: a hollow box has none there, a kanji plenty.
    private static double InteriorShare(bool[,] ink)
    {
        // The limits start inverted, so the first ink pixel sets all four.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, total = 0;
        for (int y = 0; y < ink.GetLength(1); y++)
        {
            for (int x = 0; x < ink.GetLength(0); x++)
            {
                if (!ink[x, y])
                    continue;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                total++;
            }
        }
        // Stops before an empty grid could lead to meaningless limits and a division by zero.
        Assert.True(total > 8, "no ink where a glyph should be");
        // A quarter is cut from each side and the comparison is strict: for ink from x = 0 to 20,
        // columns 6 to 14 count as inside.
        double insetX = (maxX - minX) * 0.25, insetY = (maxY - minY) * 0.25;
        int inside = 0;
        for (int y = 0; y < ink.GetLength(1); y++)
        {
            for (int x = 0; x < ink.GetLength(0); x++)
            {
                if (ink[x, y] && x > minX + insetX && x < maxX - insetX && y > minY + insetY && y < maxY - insetY)
                    inside++;
            }
        }
        return (double)inside / total;
    }

    // Splits a row of glyphs at empty columns and measures each.
    private static IEnumerable<double> Glyphs(bool[,] ink)
    {
        int start = -1;
        // The loop runs one column past the grid. That column counts as empty and so closes a
        // glyph that touches the right edge.
        for (int x = 0; x <= ink.GetLength(0); x++)
        {
            bool any = false;
            for (int y = 0; x < ink.GetLength(0) && y < ink.GetLength(1) && !any; y++)
                any = ink[x, y];
            if (any && start < 0)
                start = x;
            if (!any && start >= 0)
            {
                // Columns start to x - 1 are copied at full height, as InteriorShare finds the ink
                // box itself. Ink in columns 5 to 12 closes at x = 13 with width 8.
                var glyph = new bool[x - start, ink.GetLength(1)];
                for (int gx = start; gx < x; gx++)
                    for (int y = 0; y < ink.GetLength(1); y++)
                        glyph[gx - start, y] = ink[gx, y];
                yield return InteriorShare(glyph);
                start = -1;
            }
        }
    }
}

using Zorva.App.Home;
using Zorva.Engine.Headless;
using Zorva.Engine.Media;

namespace Zorva.App.Tests.Home;

public sealed class PictureRevealTests
{
    [Theory]
    // Covers of 300 × 420 (126,000 pixels): four fit a frame, the fifth waits for the next.
    [InlineData(new[] { 300, 300, 300, 300, 300 }, 420, new[] { true, true, true, true, false })]
    // A picture larger than the budget still goes, alone, in a frame that has shown nothing yet.
    [InlineData(new[] { 750, 300 }, 1334, new[] { true, false })]
    [InlineData(new[] { 750 }, 300, new[] { true })]
    public void AFrameShowsNewPicturesUpToItsBudgetOfPixels(int[] widths, int height, bool[] shown)
    {
        using var host = HeadlessHost.Start();
        host.Step();
        var gate = PictureReveal.For(host.Engine);

        var taken = widths.Select(w => gate.TryTake(new Texture(w, height))).ToArray();

        Assert.Equal(shown, taken);
    }

    [Fact]
    public void APictureThatWaitedIsShownInTheNextFrame()
    {
        using var host = HeadlessHost.Start();
        host.Step();
        var gate = PictureReveal.For(host.Engine);
        var covers = Enumerable.Range(0, 10).Select(_ => new Texture(300, 420)).ToList();

        var frames = new List<int>();
        while (covers.Count > 0)
        {
            frames.Add(covers.RemoveAll(gate.TryTake));
            host.Step();
        }

        Assert.Equal([4, 4, 2], frames);
    }
}

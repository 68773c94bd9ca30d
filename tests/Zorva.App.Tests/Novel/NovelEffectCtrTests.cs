/*
 * Checks the visual effects of a novel page (colour filter, sepia, flashback, flashes, shakes) by
 * playing short scripts on a stage and reading the page after stepped frames. An effect starts
 * from the effects text of a row or from a direct call on the effect controller. Results are read
 * from the camera's overlay intensity and sepia flag, from active states and from positions. The
 * flash tests record one intensity per frame and look for peaks or onsets afterwards. xUnit builds
 * a new instance per test case, so each case gets its own stage, which Dispose releases.
 */
using System.Numerics;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

public sealed class NovelEffectCtrTests : IDisposable
{
    private readonly NovelStage _stage = NovelStage.Create();

    public void Dispose() => _stage.Dispose();

    private CameraEffects Camera => _stage.Page.GetComponent<CameraEffects>()!;

    [Fact]
    public void FiltersSepiaAndFlashbackFollowTheRowsAndANullFilterKeepsTheOverlay()
    {
        _stage.Open(Script(
            Row("Pink.", effects: "\"color_filter\":{\"color_code\":\"#FF0080\",\"alpha_channel\":40},\"color_effect\":\"sepia\",\"flashback\":true"),
            Row("Kept.", effects: "\"color_effect\":\"other\""),
            Row("Off.", effects: "\"color_filter\":{\"color_code\":\"#000000\",\"alpha_channel\":0}"),
            Row("Bad.", effects: "\"color_filter\":{\"color_code\":\"pink\",\"alpha_channel\":50}")));
        var filter = _stage.Page.Find("Filter")!;
        Assert.True(filter.ActiveSelf);
        var color = filter.GetComponent<Image>()!.Color;
        // The alpha channel is a percentage: 40 becomes 0.4. In the colour code, FF gives a red of
        // 1 and 00 a green of 0.
        Assert.Equal((1f, 0f, 0.4f), (color.R, color.G, color.A));
        Assert.True(Camera.Sepia);
        Assert.True(_stage.Page.Find("ReminiFilter")!.ActiveSelf);

        // The second row names no filter, so the earlier one stays. Its unknown colour effect
        // leaves sepia on, while the missing flashback switches the flashback picture off.
        _stage.Advance();
        Assert.True(filter.ActiveSelf);
        Assert.True(Camera.Sepia);
        Assert.False(_stage.Page.Find("ReminiFilter")!.ActiveSelf);
        // An alpha of 0 hides the filter, and a row with no colour effect at all ends sepia,
        // unlike the unknown effect before it.
        _stage.Advance();
        Assert.False(filter.ActiveSelf);
        Assert.False(Camera.Sepia);
        // "pink" is not a readable colour code, so the filter stays hidden despite its alpha of
        // 50.
        _stage.Advance();
        Assert.False(filter.ActiveSelf);
    }

    [Fact]
    public void TwoFlashesPeakTwiceAndHideTheDialogueBoxAtAPeak()
    {
        _stage.Open(Script(Row("Go."), Row("Flash!", effects: "\"flash\":2")));
        _stage.RunUntilWaiting();
        _stage.Tap();
        var intensities = new List<float>();
        bool boxHidden = false;
        for (int i = 0; i < 100; i++)
        {
            _stage.Host.Step();
            intensities.Add(Camera.OverlayIntensity);
            // The box is hidden for part of the run, so a hit on one frame is remembered for the
            // whole loop.
            boxHidden |= !_stage.Page.Find("TextBox/SelifTextBox")!.ActiveSelf;
        }

        // A peak held over several frames counts once, at its last frame: 1.8, 2, 2, 1.7 gives
        // one. The end frames are left out because they lack a neighbour to compare with.
        int peaks = intensities.Where((v, i) => i > 0 && i < intensities.Count - 1 && v >= 1.9f && v >= intensities[i - 1] && v > intensities[i + 1]).Count();
        Assert.Equal(2, peaks);
        Assert.True(boxHidden);
        Assert.Equal(0, intensities[^1]);
    }

    /// <summary>
    /// The cases are a huge count at a short speed, a plain count at a slow speed, and a speed of
    /// zero, which must neither hang nor flash without pause.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 0.1f)]
    [InlineData(5, 2f)]
    [InlineData(3, 0f)]
    public void FlashesAreCappedInNumberAndNeverComeFasterThanThreeASecond(int count, float speed)
    {
        _stage.Open(Script(Row("Go.")));
        var effect = _stage.Page.GetComponent<Zorva.App.Novel.NovelEffectCtr>()!;
        effect.Flash_Speed = speed;

        effect.Flash(count);
        var intensities = new List<float>();
        // 60 × 30 is 1800 frames, or thirty seconds at 60 frames a second, enough for the capped
        // run to finish and the overlay to return to 0.
        for (int i = 0; i < 60 * 30; i++)
        {
            _stage.Host.Step();
            intensities.Add(Camera.OverlayIntensity);
        }

        // Peaks: frames that rise from the frame before and do not fall short of the one after.
        var peaks = intensities.Select((v, i) => (v, i)).Where(p => p.i > 0 && p.i < intensities.Count - 1 && p.v > 0
            && p.v > intensities[p.i - 1] && p.v >= intensities[p.i + 1]).Select(p => p.i).ToList();
        Assert.InRange(peaks.Count, 1, Math.Min(count, Zorva.App.Novel.NovelEffectCtr.MaxFlashes));
        // Twenty frames at 60 a second is a third of a second. Peaks at frames 10 and 30 pass, 10
        // and 29 fail; a single peak forms no pair and passes.
        Assert.All(peaks.Zip(peaks.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 20, $"peaks {pair.First} and {pair.Second} at 60 frames a second"));
        Assert.Equal(0, intensities[^1]);
    }

    [Fact]
    public void AShakeMovesOnlyShownObjectsAndEndsWhereItStarted()
    {
        _stage.Open(Script(Row("Hidden chars.")));
        var bg = _stage.Page.Find("BackGroundImg")!.Transform;
        var chars = _stage.Page.Find("Character")!;
        chars.SetActive(false);
        var effect = _stage.Page.GetComponent<Zorva.App.Novel.NovelEffectCtr>()!;
        effect.Shake(Zorva.App.Novel.NovelEffectCtr.ShakeLevel.M);
        _stage.Host.Step(3);
        // The second shake starts three frames after the first. If it took the shifted position as
        // its resting place, the background would not end at zero.
        effect.Shake(Zorva.App.Novel.NovelEffectCtr.ShakeLevel.M);
        var moved = false;
        for (int i = 0; i < 20; i++)
        {
            _stage.Host.Step();
            // A shaking object can pass through zero on some frame, so movement is gathered over
            // the loop rather than checked per frame.
            moved |= bg.AnchoredPosition != Vector2.Zero;
            Assert.Equal(Vector2.Zero, chars.Transform.AnchoredPosition);
        }
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(moved);
        Assert.Equal(Vector2.Zero, bg.AnchoredPosition);
    }

    // Starts of flashes: frames where the overlay rises through half of full white.
    private static List<double> Onsets(List<(double Time, float Intensity)> trace, float level) =>
        [.. trace.Zip(trace.Skip(1)).Where(p => p.First.Intensity < level && p.Second.Intensity >= level).Select(p => p.Second.Time)];

    /// <summary>
    /// Compares each onset with the third one after it. Onsets at 0, 0.3, 0.6 and 0.9 fail; 0,
    /// 0.34, 0.68 and 1.02 pass because the gap exceeds 1. Fewer than four onsets pass without a
    /// check.
    /// </summary>
    private static void AtMostThreeInAnySecond(List<double> onsets)
    {
        for (int i = 0; i + 3 < onsets.Count; i++)
            Assert.True(onsets[i + 3] - onsets[i] > 1.0, $"four flashes within a second: {string.Join(", ", onsets.Skip(i).Take(4).Select(t => t.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))}");
    }

    // A script that asks for ten flashes a second: every row flashes ten times and a reader taps on every tenth of a
    // second, at the frame rates of a slow and a fast screen, blinking or (motion reduced) fading.
    [Theory]
    [InlineData(60, false)]
    [InlineData(144, false)]
    [InlineData(30, false)]
    [InlineData(60, true)]
    public void TenFlashesASecondAskedForGiveAtMostThreeInAnySecond(int fps, bool reduceMotion)
    {
        // This case needs its own frame rate, so it uses a local stage instead of the field.
        using var stage = NovelStage.Create(fps);
        Zorva.App.State.GameData.Reader.ReduceMotion = reduceMotion;
        stage.Open(Script([.. Enumerable.Range(0, 30).Select(i => Row("Flash " + i + "!", effects: "\"flash\":10"))]));
        var camera = stage.Page.GetComponent<CameraEffects>()!;
        var effect = stage.Page.GetComponent<Zorva.App.Novel.NovelEffectCtr>()!;
        var trace = new List<(double, float)>();
        double next = 0;
        while (stage.Host.Engine.Time.SinceStart < 8)
        {
            double now = stage.Host.Engine.Time.SinceStart;
            if (now >= next)
            {
                // The next tap is timed from the current frame, so taps are at least 0.1 s apart
                // and a late frame is not made up by a burst.
                next = now + 0.1;
                stage.Mng.OnClickNextActionArea();
                effect.Flash(1); // and a flash of its own, from a second routine
            }
            stage.Host.Step();
            trace.Add((stage.Host.Engine.Time.SinceStart, camera.OverlayIntensity));
        }

        // The threshold is half the peak in use, since a reduced flash stays too low to cross the
        // level for full flashes.
        var onsets = Onsets(trace, reduceMotion ? Zorva.App.Novel.NovelEffectCtr.SoftFlashPeak / 2 : 1f);
        // Without a lower bound, a limiter that dropped all flashes would also pass the check
        // below.
        Assert.True(onsets.Count >= 5, $"only {onsets.Count} flashes in 8 s: the limit should slow them, not stop them");
        AtMostThreeInAnySecond(onsets);
        if (reduceMotion)
            Assert.All(trace, p => Assert.True(p.Item2 <= Zorva.App.Novel.NovelEffectCtr.SoftFlashPeak + 1e-3f, "a reduced flash went to full white"));
    }

    [Fact]
    public void ReducedMotionShakesNothingAndTheNextMarkStandsStill()
    {
        // Set before the script opens, so the quake of the first row already runs under reduced
        // motion.
        Zorva.App.State.GameData.Reader.ReduceMotion = true;
        _stage.Open(Script(Row("Quake.", effects: "\"earthquick\":\"strong\"")));
        var bg = _stage.Page.Find("BackGroundImg")!.Transform;
        for (int i = 0; i < 40; i++)
        {
            _stage.Host.Step();
            // Checked on every frame because a shake ends at zero, so a look at the end alone
            // would miss it.
            Assert.Equal(Vector2.Zero, bg.AnchoredPosition);
        }
        _stage.RunUntilWaiting();
        var mark = _stage.Page.Find("TextBox/SelifTextBox/Image/Text/NextMark")!.Transform;
        // The mark's place is sampled once the page waits for the reader, then compared frame by
        // frame.
        var at = mark.LocalPosition;
        for (int i = 0; i < 40; i++)
        {
            _stage.Host.Step();
            Assert.Equal(at, mark.LocalPosition);
        }
    }
}

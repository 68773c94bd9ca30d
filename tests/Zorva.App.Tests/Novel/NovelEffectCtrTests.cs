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
        Assert.Equal((1f, 0f, 0.4f), (color.R, color.G, color.A));
        Assert.True(Camera.Sepia);
        Assert.True(_stage.Page.Find("ReminiFilter")!.ActiveSelf);

        _stage.Advance();
        Assert.True(filter.ActiveSelf);
        Assert.True(Camera.Sepia);
        Assert.False(_stage.Page.Find("ReminiFilter")!.ActiveSelf);
        _stage.Advance();
        Assert.False(filter.ActiveSelf);
        Assert.False(Camera.Sepia);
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
            boxHidden |= !_stage.Page.Find("TextBox/SelifTextBox")!.ActiveSelf;
        }

        int peaks = intensities.Where((v, i) => i > 0 && i < intensities.Count - 1 && v >= 1.9f && v >= intensities[i - 1] && v > intensities[i + 1]).Count();
        Assert.Equal(2, peaks);
        Assert.True(boxHidden);
        Assert.Equal(0, intensities[^1]);
    }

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
        for (int i = 0; i < 60 * 30; i++)
        {
            _stage.Host.Step();
            intensities.Add(Camera.OverlayIntensity);
        }

        // Peaks: frames that rise from the frame before and do not fall short of the one after.
        var peaks = intensities.Select((v, i) => (v, i)).Where(p => p.i > 0 && p.i < intensities.Count - 1 && p.v > 0
            && p.v > intensities[p.i - 1] && p.v >= intensities[p.i + 1]).Select(p => p.i).ToList();
        Assert.InRange(peaks.Count, 1, Math.Min(count, Zorva.App.Novel.NovelEffectCtr.MaxFlashes));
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
        effect.Shake(Zorva.App.Novel.NovelEffectCtr.ShakeLevel.M);
        var moved = false;
        for (int i = 0; i < 20; i++)
        {
            _stage.Host.Step();
            moved |= bg.AnchoredPosition != Vector2.Zero;
            Assert.Equal(Vector2.Zero, chars.Transform.AnchoredPosition);
        }
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(moved);
        Assert.Equal(Vector2.Zero, bg.AnchoredPosition);
    }
}

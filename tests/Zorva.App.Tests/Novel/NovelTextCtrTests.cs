/*
 * Plays short scripts on a NovelStage and checks how a line of text comes up: its pace, the tap
 * that completes it, the window colour behind it, the keys that read on and colour markup. Each
 * test opens its rows through the stage, moves the engine's clock with Step, Advance or RunUntil,
 * and then reads the line and the scene back. Xunit builds a new instance for each case, so no
 * stage is shared between tests, and Dispose ends it.
 */
using Zorva.Engine.Testing.Input;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

public sealed class NovelTextCtrTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the frame rate theory swaps in a stage of its own.
    /// </summary>
    private NovelStage _stage = NovelStage.Create();

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void FortyCharactersAtTheDefaultIntervalTakeOnePointTwoSeconds(int fps)
    {
        // The stage from the field initialiser goes first, since Dispose will only reach the one
        // that replaces it.
        _stage.Dispose();
        _stage = NovelStage.Create(fps);
        string line = new('a', 40);
        _stage.Open(Script(Row(line)));
        double start = _stage.Mng.Text_Ctr.time_elapsed;
        // Half of the 1.2 seconds: at 1.2 / 40 = 0.03 seconds a character, about 20 are out, with
        // two either way for frame rounding.
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.InRange(_stage.Line.Length, 18, 22);
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/Image/Text/NextMark"));

        _stage.Host.RunUntil(() => _stage.Line.Length == 40, TimeSpan.FromSeconds(3));
        // The last character can only be seen on a frame, so the line may end up to one frame
        // late: about 1.233 seconds at 30 fps.
        Assert.InRange(_stage.Host.Engine.Time.SinceStart - start, 1.2 - 1e-6, 1.2 + 1.0 / fps + 1e-6);
        _stage.Host.Step();
        Assert.True(_stage.Mng.NextAction);
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/Image/Text/NextMark"));
    }

    [Fact]
    public void ATapShowsTheWholeLineOnTheNextFrame()
    {
        _stage.Open(Script(Row(new string('b', 40))));
        _stage.Host.Step(3);
        _stage.Mng.OnClickNextActionArea();
        _stage.Host.Step();
        Assert.Equal(40, _stage.Line.Length);
    }

    [Theory]
    [InlineData("Ren", true, true)]
    [InlineData("", false, false)]
    public void SpeechShowsTheNamePlateOnTheBalloonAndNarrationHidesIt(string speaker, bool balloon, bool plate)
    {
        _stage.Open(Script(Row("Words.", speaker: speaker, balloon: balloon)));
        _stage.RunUntilWaiting();
        var window = _stage.Page.Find("TextBox/SelifTextBox/Image")!.GetComponent<Zorva.Engine.UI.Image>()!;

        Assert.Equal(plate, _stage.Host.IsActive("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/NameBox"));
        Assert.Equal(balloon ? _stage.Mng.Text_Ctr.SerifWindowColor : _stage.Mng.Text_Ctr.TextWindowColor, window.Color);
    }

    [Fact]
    public void EnterAndSpaceAdvanceLikeATapUnlessAPopupIsUp()
    {
        _stage.Open(Script(Row("One."), Row("Two."), Row("Three."), Row("Four.")));
        _stage.RunUntilWaiting();
        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Enter);
        _stage.RunUntilWaiting();
        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Space);
        _stage.RunUntilWaiting();
        // The count starts at zero, so two key presses from "One." give 2, which is "Three.".
        Assert.Equal(2, Zorva.App.Novel.NovelDataManager.Line_Cnt);

        var popup = new Zorva.Engine.Scene.GameObject("NameInput");
        var sub = new Zorva.Engine.Scene.GameObject("SubCanvas");
        _stage.Host.Get("Canvas").Children.Add(sub);
        sub.Children.Add(popup);
        _stage.Mng.Sub_Canvas_Ctr = sub;
        // "Four." is still unread, so a key that got past the popup would raise the count to 3.
        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Enter);
        _stage.Host.Step(3);
        Assert.Equal(2, Zorva.App.Novel.NovelDataManager.Line_Cnt);
    }

    [Fact]
    public void MarkupIsRevealedWithTheTextAndTakesNoPlace()
    {
        _stage.Open(Script(Row("<color=#FE84B2>Rose</color> petals.")));
        _stage.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal("<color=#FE84B2>Rose</color> petals.", _stage.LineText.Value);
        // At 0.03 seconds a character, 0.5 seconds pays for about 16. The opening tag alone has
        // 15, so only the first letters of "Rose" are out: tags cost time but are not counted as
        // shown.
        Assert.InRange(_stage.LineText.CharactersShown, 1, 4);
        _stage.RunUntilWaiting();
        // A finished line has -1, meaning no limit, and not its 12 visible letters.
        Assert.Equal(-1, _stage.LineText.CharactersShown);
    }
}

/*
 * Checks the backlog popup of the novel page: which lines it lists, how its rows are filled, where
 * it scrolls to and how it opens and closes. Most tests play a script on a stage, open the log
 * through its button handler or by input, and read the rows by path. Lines collect in numbered
 * slots of the manager's log while the script runs, and opening the popup copies them into the row
 * with the same number. Tests therefore close and reopen the popup to see lines that arrived
 * later.
 */
using Zorva.App.Novel;
using Zorva.Engine.Testing.Input;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

public sealed class NovelLogCtrTests : IDisposable
{
    /// <summary>
    /// Parent of the backlog rows. A row is addressed by its zero-based slot, so "/1/Text" is the
    /// text of the second line.
    /// </summary>
    private const string Rows = "Canvas/MainCanvas/NovelPage/LogPopup/Frame/Viewport/Content";
    private readonly NovelStage _stage = NovelStage.Create();

    public void Dispose() => _stage.Dispose();

    private NovelLogCtr Log => _stage.Page.GetComponent<NovelLogCtr>()!;

    [Fact]
    public void OpeningTwiceWithoutNewLinesMakesNoNewRowsAndLaterLinesAreAdded()
    {
        _stage.Open(Script(Row("One.", speaker: "Ren", balloon: true), Row("Two."), Row("Three.")));
        _stage.Advance();
        Log.OnClick_LogBtn();
        _stage.Host.Step();
        int first = _stage.Host.Get(Rows).ChildCount;
        Log.OnClick_CloseBtn();
        Log.OnClick_LogBtn();
        // Compared before another frame is stepped, so rows added by the opening call itself would
        // show up here.
        Assert.Equal(first, _stage.Host.Get(Rows).ChildCount);
        _stage.Host.Step();
        var name = _stage.Host.Get(Rows + "/0/Name").Transform;
        // A name can hold the right text and still be squeezed to nothing, so its laid-out width
        // is checked too. The message gives the row and content widths to show where it was lost.
        Assert.True(name.Rect.Width > 100, $"name width {name.Rect.Width}, row {_stage.Host.Get(Rows + "/0").Transform.Rect.Width}, content {_stage.Host.Get(Rows).Transform.Rect.Width}");
        Assert.Equal("Ren", _stage.Host.Input.TextOf(Rows + "/0/Name"));
        Assert.Equal("Two.", _stage.Host.Input.TextOf(Rows + "/1/Text"));

        Log.OnClick_CloseBtn();
        _stage.Advance();
        Log.OnClick_LogBtn();
        // The third line had not been reached at the earlier openings; this one must fill its row.
        Assert.Equal("Three.", _stage.Host.Input.TextOf(Rows + "/2/Text"));
    }

    [Fact]
    public void TheBacklogOverASepiaRowIsNotTurnedSepiaAndThePageIsAgainOnceItCloses()
    {
        _stage.Open(Script(Row("Old days.", effects: "\"color_effect\":\"sepia\""), Row("Still old.", effects: "\"color_effect\":\"sepia\"")));
        _stage.Advance();
        _stage.Host.Step();
        Assert.Contains(SepiaLayers(), owner => owner == "Canvas/MainCanvas/NovelPage");

        Log.OnClick_LogBtn();
        _stage.Host.Step();
        Assert.Empty(SepiaLayers());
        // Shows that the missing sepia comes from an open popup, not from a page that lost its
        // effect for another reason.
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/LogPopup"));

        Log.OnClick_CloseBtn();
        _stage.Host.Step();
        Assert.Contains(SepiaLayers(), owner => owner == "Canvas/MainCanvas/NovelPage");
    }

    /// <summary>
    /// Builds a new draw list per call and gives the owner paths of layers pushed with sepia, so
    /// tests see what is drawn rather than what a flag says. A layer without an owner gives an
    /// empty path.
    /// </summary>
    private IEnumerable<string> SepiaLayers() => _stage.Host.Engine.BuildDrawList().Commands
        .Where(c => c.Kind == Zorva.Engine.UI.Drawing.DrawCommandKind.PushLayer && c.Effects.Sepia)
        .Select(c => c.Owner?.Path ?? "");

    [Fact]
    public void ALongBacklogOpensAtItsNewestLines()
    {
        _stage.Open(Script([.. Enumerable.Range(0, 20).Select(i => Row($"Line {i}, long enough to take a row of its own in the backlog."))]));
        // Opening shows the first of the twenty lines, so nineteen advances reach the last.
        for (int i = 0; i < 19; i++)
            _stage.Advance();
        Log.OnClick_LogBtn();
        _stage.Host.Step(3);

        var scroll = _stage.Host.Get("Canvas/MainCanvas/NovelPage/LogPopup/Frame").GetComponent<Zorva.Engine.UI.Scrolling.ScrollView>()!;
        float content = _stage.Host.Get(Rows).Transform.Rect.Height;
        float viewport = _stage.Host.Get("Canvas/MainCanvas/NovelPage/LogPopup/Frame/Viewport").Transform.Rect.Height;
        // If the rows fitted in the viewport there would be nothing to scroll, and the position
        // below would prove nothing.
        Assert.True(content > viewport * 1.5f, $"content {content}, viewport {viewport}");
        // Zero is the bottom end of the scroll range, where the newest line is.
        Assert.InRange(scroll.VerticalNormalizedPosition, -0.01f, 0.01f);
    }

    [Fact]
    public void ARowShowsUpToThreeOptionsAndAVoiceButtonDisabledWithoutAVoice()
    {
        _stage.Open(Script(Row("Line.")));
        // The row view is taken from the page and filled directly, without going through the log.
        var view = _stage.Page.Find("LogPopup/LogRow")!.GetComponent<View_Log>()!;
        view.GameObject.SetActive(true);
        view.SetDisp(new ListData_Log { Name = "A", Text = "Pick.", ChoiceTexts = ["x", "y", "z"] });

        // Three options fill labels 0 to 2, each with a bullet in front, so the last label reads
        // "• z".
        Assert.Equal("• z", view.textChoice_2!.Value);
        Assert.True(view.textChoice_2.GameObject.ActiveSelf);
        Assert.False(view.btnVoicePlay!.Interactable);
        Assert.True(view.btnVoicePlay.GameObject.ActiveSelf);
        // The same view is filled again: a voice path enables the button, and the option labels of
        // the previous data must disappear.
        view.SetDisp(new ListData_Log { Name = "A", Text = "Said.", VoiceFilePath = "v1" });
        Assert.True(view.btnVoicePlay.Interactable);
        Assert.False(view.textChoice_0!.GameObject.ActiveSelf);
        // Data without any content hides the whole row.
        view.SetDisp(new ListData_Log());
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARowMadeWhileItsSlotWasEmptyGetsItsLineAtTheNextOpening()
    {
        _stage.Open(Script(Row("One."), Row("Two.", system: "\"before_transition\":\"fade_in\"")));
        _stage.RunUntilWaiting();
        // The tap starts the second row, but its fade-in runs first, so the log is opened before
        // the line has reached its slot.
        _stage.Tap();
        Log.OnClick_LogBtn();
        // The row object for slot 1 already exists but stays hidden while the slot is empty. The
        // next opening has to fill it rather than pass it over as already made.
        Assert.False(_stage.Host.IsActive(Rows + "/1"));
        Log.OnClick_CloseBtn();
        _stage.RunUntilWaiting();
        Log.OnClick_LogBtn();
        Assert.Equal("Two.", _stage.Host.Input.TextOf(Rows + "/1/Text"));
        Assert.True(_stage.Host.IsActive(Rows + "/1"));
    }

    [Fact]
    public void TheLineShownWithAChoiceKeepsItsSlotAndTheRowAfterTheChoiceGetsItsOwn()
    {
        // Both options jump to block "b", so either choice passes over "Skipped.", which is
        // outside that block.
        string forms = "{\"choices\":[{\"id\":\"c1\",\"content\":\"Stay\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"b\"}," +
                       "{\"id\":\"c2\",\"content\":\"Go\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"b\"}]}";
        _stage.Open(Script(Row("Pick one.", forms: forms), Row("Skipped."), Row("After.", id: "b"), Row("Later.", id: "b")));
        _stage.RunUntilWaiting();
        // Options are numbered from zero, so this taps "Go".
        _stage.Host.Input.Tap("Canvas/MainCanvas/NovelPage/Choice/Choice_1");
        _stage.RunUntilWaiting();

        var log = _stage.Mng._dataLog;
        Assert.Equal("Pick one.", log[0]!.Text);
        // The slot keeps all options offered, not just the one picked.
        Assert.Equal(["Stay", "Go"], log[0]!.ChoiceTexts!);
        // The row after the jump takes the very next slot, with no gap for the skipped row and no
        // options carried over.
        Assert.Equal("After.", log[1]!.Text);
        Assert.Null(log[1]!.ChoiceTexts);
        Log.OnClick_LogBtn();
        Assert.Equal("• Go", _stage.Host.Input.TextOf(Rows + "/0/Choice_1"));
        Assert.False(_stage.Host.IsActive(Rows + "/1/Choice_0"));
    }

    /// <summary>
    /// The two cases make the row wait in different ways: a fade before it, or a flash with it.
    /// </summary>
    [Theory]
    [InlineData("\"before_transition\":\"fade_in\"", "")]
    [InlineData("", "\"flash\":1")]
    public void ATapDuringARowsWaitKeepsItsVoiceAndItsLineInOneSlot(string system, string effects)
    {
        _stage.AddClip("voice", "v1", 1);
        _stage.Open(Script(Row("One."), Row("Two.", scenes: "\"voice\":{\"id\":\"v1\"}", system: system, effects: effects), Row("Three.")));
        _stage.RunUntilWaiting();
        _stage.Tap();
        // Moves 0.4 s into the wait so that the second tap lands inside it.
        _stage.Host.Advance(TimeSpan.FromSeconds(0.4));
        _stage.Tap();
        _stage.RunUntilWaiting();

        var log = _stage.Mng._dataLog;
        Assert.Equal(("Two.", "v1"), (log[1]!.Text, log[1]!.VoiceFilePath));
        // The counter is the index of the slot in use: 1 for the second line. A tap that opened
        // another slot would make it 2 and part the voice from its text.
        Assert.Equal(1, _stage.Mng.Log_Cnt);
        Log.OnClick_LogBtn();
        Assert.True(_stage.Host.Get(Rows + "/1/VoiceBtn").GetComponent<Zorva.Engine.UI.Widgets.Button>()!.Interactable);
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("page up")]
    public void TheWheelOrPageUpOpensTheBacklogAndEscapeClosesIt(string opener)
    {
        _stage.Open(Script(Row("One.")));
        _stage.RunUntilWaiting();
        // A positive vertical wheel delta, sent at a point over the page, must act like Page Up.
        if (opener == "wheel")
            _stage.Host.Input.Wheel(new System.Numerics.Vector2(375, 667), new System.Numerics.Vector2(0, 120));
        else
            _stage.Host.Input.Key(Zorva.Engine.Input.Key.PageUp);
        _stage.Host.Step();
        Assert.True(Log.IsOpen);
        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
        _stage.Host.Step();
        Assert.False(Log.IsOpen);
        // Neither the opening input nor Escape may move the script on, so the line counter is
        // still at the first row.
        Assert.Equal(0, NovelDataManager.Line_Cnt);
    }
}

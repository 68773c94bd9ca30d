/*
 * Exercises the reading aids of the novel page: skip by key, the reader's auto mode, the backlog
 * and its rollback, and the record of lines already read. Tests write settings into static
 * GameData and read marks into the engine's store, open a script, and then let virtual time pass
 * until the row counter or the skip state changes. Time is measured on the engine's clock, so
 * waits can be checked to within a few frames. The row counter is static on NovelDataManager,
 * while the skip and auto states belong to the manager of the current stage. Most stages use the
 * default chapter ch1, under which the read marks are also filed.
 */
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

/// <summary>Read marks, skip, the readers' auto mode and the backlog's rollback and voice, on the virtual clock.</summary>
public sealed class NovelComfortTests : IDisposable
{
    private const string Page = "Canvas/MainCanvas/NovelPage";
    private const string Indicator = Page + "/UI/SkipIndicator";
    private const string Reader = "reader-1";
    /// <summary>
    /// Not readonly, because the restart test replaces it; Dispose then takes down whichever stage
    /// is current.
    /// </summary>
    private NovelStage _stage = NovelStage.Create();

    /// <summary>
    /// Field initializers run before the constructor body, so the stage exists when the user id is
    /// set. A test that makes a new stage has to set the id again, since read marks are filed by
    /// user.
    /// </summary>
    public NovelComfortTests() => GameData.User_ID = Reader;

    public void Dispose() => _stage.Dispose();

    private NovelDataManager Mng => _stage.Mng;

    private static string[] Lines(int count) => [.. Enumerable.Range(0, count).Select(i => Row($"Line {i}."))];

    /// <summary>
    /// Fills the store as if the reader had seen these rows before. The user and the chapter must
    /// match those the page is opened with, or the marks are not found.
    /// </summary>
    private void MarkRead(params int[] lines)
    {
        var store = ReadLinesStore.For(_stage.Host.Engine);
        foreach (int line in lines)
            store.MarkRead(Reader, "ch1", line);
    }

    /// <summary>
    /// Turns skip on with Tab and runs until the manager ends it by itself, then steps one more
    /// frame so that the page shows the stop.
    /// </summary>
    private void SkipUntilItStops()
    {
        _stage.Host.Input.Key(Key.Tab);
        Assert.True(Mng.Flg_Skip);
        _stage.Host.RunUntil(() => !Mng.Skipping, TimeSpan.FromSeconds(30), "skip to stop");
        _stage.Host.Step();
    }

    [Fact]
    public void SkipOfReadLinesPassesThemAndStopsAtTheFirstUnreadLine()
    {
        // Row 6 is marked beyond a gap: skip has to stop at row 4 and not jump ahead to the next
        // read row.
        MarkRead(0, 1, 2, 3, 6);
        _stage.Open(Script(Lines(8)));
        _stage.RunUntilWaiting();
        _stage.Host.Input.Key(Key.Tab);
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive(Indicator));

        _stage.Host.RunUntil(() => !Mng.Skipping, TimeSpan.FromSeconds(30), "skip to stop");
        _stage.RunUntilWaiting();

        Assert.Equal(4, NovelDataManager.Line_Cnt);
        Assert.Equal("Line 4.", _stage.Line);
        Assert.False(Mng.LineWasRead);
        Assert.False(_stage.Host.IsActive(Indicator));
        // Skipped rows are played one after another, so each reports its progress in order, and
        // the row where skip stopped does too.
        Assert.Equal(["progress ch1 0", "progress ch1 1", "progress ch1 2", "progress ch1 3", "progress ch1 4"],
            _stage.Backend.Calls.Where(c => c.StartsWith("progress", StringComparison.Ordinal)));
        // Seen now, so the next skip starts here; row 5 was never shown and stays unread.
        var store = ReadLinesStore.For(_stage.Host.Engine);
        Assert.True(store.IsRead(Reader, "ch1", 4));
        Assert.False(store.IsRead(Reader, "ch1", 5));
        // A skip that ended stays off: five more seconds do not move the row.
        _stage.Host.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(4, NovelDataManager.Line_Cnt);
    }

    /// <summary>
    /// These choices lead to the block "after". The paid one costs 5 stones, which the backend's 10
    /// would cover, so a careless skip could really spend them.
    /// </summary>
    private const string FreeChoice = "{\"choices\":[{\"id\":\"a\",\"content\":\"Go\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"after\"}]}";
    private const string PaidChoice = "{\"choices\":[{\"id\":\"gold\",\"content\":\"Gold\",\"require_stone_count\":5,\"has_still\":false,\"jump_block_id\":\"after\"}]}";
    /// <summary>
    /// An offer leads to another scenario and not to a block, so its jump_block_id is empty.
    /// </summary>
    private const string Offer = "{\"choices\":[{\"id\":\"ex\",\"content\":\"Extra\",\"require_stone_count\":3,\"has_still\":false,\"jump_block_id\":\"\"," +
        "\"jump_scenario_id\":\"ex1\",\"jump_scenario_title\":\"A night\",\"jump_scenario_description\":\"More.\"}]}";

    /// <summary>
    /// Each entry is a label for the failure message and the row that must stop skip. The test
    /// places that row at index 2.
    /// </summary>
    public static TheoryData<string, string> Stops() => new()
    {
        { "choice", Row("Choose.", forms: FreeChoice) },
        { "paid choice", Row("Choose.", forms: PaidChoice) },
        { "name input", Row("Your name?", type: "\"name_field\"") },
        { "ending popup", Row("Sunrise.", id: "k1", system: "\"isKey\":true", extra: "\"info\":{\"branch\":\"Sunrise\"}") },
        { "offer", Row("An offer.", forms: Offer, system: "\"include_special_scenario\":true") },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void SkipAllStopsWhereTheReaderMustActAndSpendsNothing(string what, string row)
    {
        // In this mode unread lines are passed as well, so no read marks are set and only the
        // special row can end the skip.
        GameData.Reader.SkipMode = ReaderSettings.SkipKind.All;
        _stage.Open(Script(Row("One."), Row("Two."), row, Row("After.", id: "after"), Row("Later.")));
        _stage.RunUntilWaiting();

        SkipUntilItStops();
        // Extra time would reveal a skip that resumes or an option that is taken late.
        _stage.Host.Advance(TimeSpan.FromSeconds(3));

        Assert.True(NovelDataManager.Line_Cnt == 2, what + " at row " + NovelDataManager.Line_Cnt);
        // The trailing space keeps the "choices" call made at opening from matching.
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal) || c.StartsWith("choice ", StringComparison.Ordinal));
        // A name row opens its popup through navigation only when the reader taps on, so no such
        // move shows that skip did not act for the reader.
        Assert.DoesNotContain(_stage.Navigation.Moves, m => m.StartsWith("popup", StringComparison.Ordinal));
        Assert.Equal(10, _stage.Backend.Stones);
    }

    [Fact]
    public void CtrlHeldSkipsOnlyWhileHeldAndAPopupHoldsItBack()
    {
        // All eight rows are marked as read, so an unread line cannot be what stops the skip.
        MarkRead(0, 1, 2, 3, 4, 5, 6, 7);
        // Three lines, the ending row at index 3, then four more lines at indexes 4 to 7.
        _stage.Open(Script(Lines(3).Concat([Row("Sunrise.", id: "k1", system: "\"isKey\":true", extra: "\"info\":{\"branch\":\"Sunrise\"}")])
            .Concat(Lines(4)).ToArray()));
        _stage.RunUntilWaiting();
        var input = _stage.Host.Engine.Input;

        input.PressKey(Key.Control);
        _stage.Host.RunUntil(() => NovelDataManager.Line_Cnt == 3, TimeSpan.FromSeconds(5), "Ctrl to skip to the ending");
        _stage.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(3, NovelDataManager.Line_Cnt);
        Assert.True(_stage.Host.IsActive(Page + "/EndClearPopup"));
        // Held back by the popup, the key skips nothing and nothing says it does.
        Assert.False(_stage.Host.IsActive(Indicator));
        Assert.Equal(NovelPageTemplate.Glass, SkipButtonFace());

        // Closed while Ctrl is still down: skip goes on, and stops with the key.
        _stage.Page.Find("EndClearPopup")!.SetActive(false);
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive(Indicator));
        Assert.Equal(NovelPageTemplate.Accent, SkipButtonFace());
        _stage.Host.RunUntil(() => NovelDataManager.Line_Cnt == 5, TimeSpan.FromSeconds(5), "Ctrl to skip on");
        input.ReleaseKey(Key.Control);
        _stage.Host.Step();
        // The row is read one frame after the release. The test demands that it then stays the
        // same, not that it is a certain row.
        int at = NovelDataManager.Line_Cnt;
        _stage.Host.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(at, NovelDataManager.Line_Cnt);
        Assert.False(_stage.Host.IsActive(Indicator));
    }

    /// <summary>
    /// Holding Ctrl differs from a Tab skip: at an unread line the skip state stays on for as long
    /// as the key is down, but nothing moves, so the indicator and the button must not claim
    /// otherwise.
    /// </summary>
    [Fact]
    public void CtrlHeldAtAnUnreadLineOrAChoiceShowsNoSkip()
    {
        MarkRead(0, 1);
        _stage.Open(Script(Lines(4)));
        _stage.RunUntilWaiting();
        _stage.Host.Engine.Input.PressKey(Key.Control);
        _stage.Host.RunUntil(() => NovelDataManager.Line_Cnt == 2, TimeSpan.FromSeconds(5), "Ctrl to skip to the first unread line");
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, NovelDataManager.Line_Cnt);
        Assert.True(Mng.Skipping);
        Assert.False(_stage.Host.IsActive(Indicator));
        Assert.Equal(NovelPageTemplate.Glass, SkipButtonFace());
        _stage.Host.Engine.Input.ReleaseKey(Key.Control);
    }

    /// <summary>
    /// With null the build decides: shown in a development build, hidden in a release. A value
    /// chosen by the reader wins in both directions.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void TheBacklogButtonFollowsTheBuildUnlessTheReaderChose(bool release, bool? chosen, bool shown)
    {
        OrvaneManager.CurrentRelease_Bild = release;
        GameData.Reader.BacklogButton = chosen;
        _stage.Open(Script(Lines(2)));
        _stage.RunUntilWaiting();
        Assert.Equal(shown, _stage.Host.IsActive(Page + "/UI/LogBtn"));
    }

    /// <summary>
    /// The button's colour is the second sign of skip beside the indicator: Accent while lines are
    /// passed, Glass otherwise.
    /// </summary>
    private Color SkipButtonFace() => _stage.Page.Find("UI/SkipBtn")!.GetComponent<Image>()!.Color;

    [Fact]
    public void ReadMarksSurviveARestart()
    {
        _stage.Open(Script(Lines(6)));
        // The opening and two advances show rows 0, 1 and 2; row 3 is never reached.
        _stage.Advance();
        _stage.Advance();
        // The page is destroyed and a frame runs before the file is read, so the marks must be on
        // disk by then.
        _stage.Page.Destroy();
        _stage.Host.Step();
        string written = Path.Combine(_stage.DataPath, ReadLinesStore.FileName);
        string contents = File.ReadAllText(written);

        // The contents are held in memory across the change of stage, then put into the new
        // stage's data folder before its page opens, so the file is all that links the two runs.
        _stage.Dispose();
        _stage = NovelStage.Create();
        GameData.User_ID = Reader;
        Directory.CreateDirectory(_stage.DataPath);
        File.WriteAllText(Path.Combine(_stage.DataPath, ReadLinesStore.FileName), contents);
        _stage.Open(Script(Lines(6)));
        _stage.RunUntilWaiting();
        Assert.True(Mng.LineWasRead);
        SkipUntilItStops();
        // Rows 0 to 2 were read in the first run, so skip stops at row 3.
        Assert.Equal(3, NovelDataManager.Line_Cnt);
    }

    /// <summary>
    /// The wait is expected to depend on the line's length and to shrink with the speed setting.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(2.0)]
    public void AutoWaitsLongerForALongerLineAndFasterAtAHigherSpeed(double speed)
    {
        GameData.Reader.AutoSpeed = speed;
        string longLine = new('x', 60);
        _stage.Open(Script(Row("Hi."), Row(longLine), Row("End.")));
        _stage.RunUntilWaiting();
        // Auto starts only once the first line is complete, so its typing time stays out of the
        // measured wait.
        Mng.ToggleAuto();

        double shortWait = WaitUntilLine(1);
        _stage.RunUntilWaiting();
        double longWait = WaitUntilLine(2);

        double frame = 1.0 / 60;
        // The lower bound is the computed delay for the 3 characters of "Hi."; the upper bound
        // adds two frames, 2/60 s, for the clock's steps.
        Assert.InRange(shortWait, NovelDataManager.AutoDelaySeconds(3, speed), NovelDataManager.AutoDelaySeconds(3, speed) + 2 * frame);
        Assert.InRange(longWait, NovelDataManager.AutoDelaySeconds(60, speed), NovelDataManager.AutoDelaySeconds(60, speed) + 2 * frame);
        // The 57 extra characters must lengthen the wait by more than 2.5 s at speed 1, or 1.25 s
        // at speed 2. This guards against a delay formula that ignores length, which the ranges
        // above would accept.
        Assert.True(longWait > shortWait + 2.5 / speed, $"{shortWait} then {longWait}");
    }

    /// <summary>
    /// Returns the virtual seconds until the row counter reaches the line. The clock starts at the
    /// call, so callers first let the current line finish typing.
    /// </summary>
    private double WaitUntilLine(int line)
    {
        double start = _stage.Host.Engine.Time.SinceStart;
        _stage.Host.RunUntil(() => NovelDataManager.Line_Cnt == line, TimeSpan.FromSeconds(20), "auto to move on");
        return _stage.Host.Engine.Time.SinceStart - start;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AutoLetsTheVoiceEndFirstWhenAsked(bool waitForVoice)
    {
        GameData.Reader.AutoWaitVoice = waitForVoice;
        // Five seconds is far longer than typing "Hi.", so the voice is what decides when auto may
        // move.
        _stage.AddClip("voice", "v_hello", seconds: 5);
        _stage.Open(Script(Row("Hi.", scenes: "\"voice\":{\"id\":\"v_hello\"}"), Row("End.")));
        double started = _stage.Host.Engine.Time.SinceStart;
        _stage.RunUntilWaiting();
        Mng.ToggleAuto();
        _stage.Host.RunUntil(() => NovelDataManager.Line_Cnt == 1, TimeSpan.FromSeconds(20), "auto to move on");
        double moved = _stage.Host.Engine.Time.SinceStart - started;

        // When auto waits, the delay starts after the voice has ended, giving 5 s plus the delay.
        // Otherwise it starts with the complete line, and 0.2 s leaves room for the typing.
        double delay = NovelDataManager.AutoDelaySeconds(3, 1);
        if (waitForVoice)
            Assert.InRange(moved, 5 + delay, 5 + delay + 0.1);
        else
            Assert.InRange(moved, delay, delay + 0.2);
    }

    [Fact]
    public void AChoiceOrPopupHoldsAutoBackWithoutSwitchingItOff()
    {
        _stage.Open(Script(Row("Choose.", forms: FreeChoice), Row("Not this."), Row("After.", id: "after"), Row("Later.")));
        _stage.RunUntilWaiting();
        Mng.ToggleAuto();
        _stage.Host.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(0, NovelDataManager.Line_Cnt);
        // Auto is only held back by the choice and stays switched on, so the reader need not start
        // it again.
        Assert.True(Mng.Flg_ReaderAuto);

        _stage.Host.Input.Tap(Page + "/Choice/Choice_0");
        // The option leads to row 2; arriving at row 3 therefore takes a further move, made by
        // auto itself.
        _stage.Host.RunUntil(() => NovelDataManager.Line_Cnt == 3, TimeSpan.FromSeconds(10), "auto to go on after the choice");
    }

    private const string Red = "\"color_filter\":{\"color_code\":\"#FF0000\",\"alpha_channel\":30}";

    /// <summary>
    /// Going back has to rebuild the state of the page at that row, since a row names only what it
    /// changes. The three rows each change a different part, so anything left over from a later row
    /// shows up.
    /// </summary>
    [Fact]
    public void RollbackPlaysTheLineAgainWithItsPicturesMusicAndOverlay()
    {
        _stage.StorePicture("background", "room", 30, 40);
        _stage.StorePicture("background", "street", 30, 40, shade: 20);
        _stage.StorePicture("portrait", "ren", 20, 40);
        _stage.AddClip("bgm", "theme");
        _stage.AddClip("bgm", "night");
        string left = "[{\"position\":\"left\",\"portrait\":\"ren\"}]";
        // Row 0 sets the theme, the room, a red overlay and a portrait on the left. Row 1 changes
        // the music and the background, and row 2 only clears the overlay with an alpha of 0.
        _stage.Open(Script(
            Row("Room.", scenes: "\"bgm\":{\"id\":\"theme\",\"transition\":\"play\"},\"background\":\"room\"", effects: Red, inventories: left),
            Row("Street.", scenes: "\"bgm\":{\"id\":\"night\",\"transition\":\"play\"},\"background\":\"street\""),
            Row("Dark.", effects: "\"color_filter\":{\"color_code\":\"#000000\",\"alpha_channel\":0}")));
        _stage.Advance();
        _stage.Advance();
        Assert.False(_stage.Host.IsActive(Page + "/Filter"));

        var log = _stage.Page.GetComponent<NovelLogCtr>()!;
        log.OnClick_LogBtn();
        _stage.Host.Step();
        // Backlog entries are named by their row index, so this one goes back to row 1.
        _stage.Host.Input.Tap(Page + "/LogPopup/Frame/Viewport/Content/1/JumpBtn");
        _stage.RunUntilWaiting();

        Assert.Equal((1, "Street."), (NovelDataManager.Line_Cnt, _stage.Line));
        Assert.False(log.IsOpen);
        Assert.Equal("street", Background.Texture!.Name);
        Assert.False(_stage.Page.Find("Character/Left")!.ActiveSelf);
        // Row 1 names no overlay: it keeps the red of the row before it, as when it was first read.
        Assert.True(_stage.Host.IsActive(Page + "/Filter"));
        Assert.True(Audible("night"));
        Assert.False(Audible("theme"));

        log.OnClick_LogBtn();
        _stage.Host.Step();
        // Row 2 has left the backlog: after going back to row 1, only rows 0 and 1 remain.
        Assert.Equal(2, ShownLogRows());
        _stage.Host.Input.Tap(Page + "/LogPopup/Frame/Viewport/Content/0/JumpBtn");
        _stage.RunUntilWaiting();
        Assert.Equal((0, "Room."), (NovelDataManager.Line_Cnt, _stage.Line));
        Assert.Equal("room", Background.Texture!.Name);
        Assert.Equal("ren", _stage.Page.Find("Character/Left")!.GetComponent<RawImage>()!.Texture!.Name);
        Assert.True(Audible("theme"));
        Assert.False(Audible("night"));
        log.OnClick_LogBtn();
        _stage.Host.Step();
        Assert.Equal(1, ShownLogRows());

        // And it reads on from there as before.
        _stage.Advance();
        Assert.Equal("Street.", _stage.Line);
    }

    private RawImage Background => _stage.Page.Find("BackGroundImg")!.GetComponent<RawImage>()!;

    /// <summary>
    /// A clip counts as heard only if one of its voices is playing, is not paused and has a volume
    /// above zero, so music that was faded out or paused is silent here.
    /// </summary>
    private bool Audible(string clip) => _stage.Mixer.Voices
        .Any(i => _stage.Mixer.IsPlaying(i) && _stage.Mixer.GetVoice(i) is { Paused: false } v && v.Clip.Name == clip && v.Volume > 0);

    /// <summary>
    /// Counts the entries the reader can see. Hidden ones and those waiting to be destroyed are
    /// left out, because they can still be children of the list.
    /// </summary>
    private int ShownLogRows()
    {
        var content = _stage.Page.Find("LogPopup/Frame/Viewport/Content")!;
        return Enumerable.Range(0, content.ChildCount).Count(i => content.GetChild(i) is { ActiveSelf: true, IsDestroyPending: false });
    }

    /// <summary>
    /// A choice bought once is remembered within the session, so going back to it offers it without
    /// a price or a question.
    /// </summary>
    [Fact]
    public void RollbackOverAPaidChoiceOffersItAgainAndNeverChargesTwice()
    {
        const string choice = "Canvas/MainCanvas/NovelPage/Choice";
        _stage.Open(Script(Row("Before."), Row("Choose.", forms: PaidChoice), Row("Skipped."), Row("Gold.", id: "after"), Row("Later.")));
        // The app's own count needs enough stones for the price of 5, or the tap would lead to the
        // shortage window.
        GameData.Zorva_Stone = 10;
        _stage.Advance();
        _stage.Host.Input.Tap(choice + "/Choice_0");
        _stage.Host.Input.Tap(choice + "/Confirm/Window/YesBtn");
        _stage.RunUntilWaiting();
        Assert.Equal("Gold.", _stage.Line);
        // Moves to the row after the block, so the rollback crosses both the choice and the jump
        // that followed it.
        _stage.Advance();
        Assert.Single(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal));

        var log = _stage.Page.GetComponent<NovelLogCtr>()!;
        log.OnClick_LogBtn();
        _stage.Host.Step();
        // Index 1 is the choice row itself, so its options come up again.
        _stage.Host.Input.Tap(Page + "/LogPopup/Frame/Viewport/Content/1/JumpBtn");
        _stage.RunUntilWaiting();

        Assert.Equal("Choose.", _stage.Line);
        Assert.True(_stage.Host.IsActive(choice + "/Choice_0"));
        Assert.Equal("", _stage.Host.Input.TextOf(choice + "/Choice_0/StoneCntText"));
        _stage.Host.Input.Tap(choice + "/Choice_0");
        _stage.RunUntilWaiting();
        Assert.False(_stage.Host.IsActive(choice + "/Confirm"));
        Assert.Equal("Gold.", _stage.Line);
        // Still the one payment from the first time, which leaves the backend at 10 - 5 = 5.
        Assert.Single(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal));
        Assert.Equal(5, _stage.Backend.Stones);
    }

    [Fact]
    public void RollbackFromTheEndRowDoesNotEndTheChapter()
    {
        _stage.Open(Script(Row("One."), Row("Two."), Row("The end.", system: "\"isEnd\":true")));
        _stage.Advance();
        _stage.Advance();
        // The end flag is set as soon as the end row is shown, before the tap that would finish
        // the chapter. A rollback has to clear it, or the next tap would end the chapter from row
        // 0.
        Assert.True(NovelDataManager.Scenario_End_flg);
        Mng.RollBackTo(0);
        _stage.RunUntilWaiting();
        Assert.False(NovelDataManager.Scenario_End_flg);
        _stage.Tap();
        _stage.RunUntilWaiting();
        Assert.Equal("Two.", _stage.Line);
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("finish", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBacklogsVoiceButtonPlaysTheLinesVoiceAgain()
    {
        _stage.AddClip("voice", "v_hello", seconds: 1);
        _stage.Open(Script(Row("Hi.", scenes: "\"voice\":{\"id\":\"v_hello\"}"), Row("End.")));
        _stage.Advance();
        // The clip lasts one second, so after two it has ended and the second play can only come
        // from the button.
        _stage.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Single(_stage.Mixer.PlaysOf("v_hello"));

        _stage.Page.GetComponent<NovelLogCtr>()!.OnClick_LogBtn();
        _stage.Host.Step();
        _stage.Host.Input.Tap(Page + "/LogPopup/Frame/Viewport/Content/0/VoiceBtn");

        Assert.Equal(2, _stage.Mixer.PlaysOf("v_hello").Count());
        Assert.True(Mng.Sound_Mng.VoicePlaying);
    }
}

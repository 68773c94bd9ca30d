/*
 * Tests the manager that runs a chapter: opening and fetching, playing rows, jumps, choices,
 * fades, auto modes, endings and extra scenarios. A script is built from rows, opened on a stage
 * with a recording backend and navigation, and driven by taps, keys or direct calls while virtual
 * time is stepped. Each test then compares the current line, the row counter and the recorded
 * calls and moves. Much of the manager's state is static, such as the row counter and the prologue
 * and extra-scenario flags, so tests set it before opening the page. RunUntilWaiting is the usual
 * pause between two actions, as it lets a row finish before the next input.
 */
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

/// <summary>
/// Behaviour of the manager seen from outside: what it reports, where it moves and what the page
/// shows.
/// </summary>
public sealed class NovelDataManagerTests : IDisposable
{
    private NovelStage _stage = NovelStage.Create();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Swaps the stage for one with another frame rate. The old stage is disposed first, and the
    /// new one is kept in the field so that Dispose still reaches it. A reference taken earlier is
    /// stale afterwards.
    /// </summary>
    private NovelStage Restart(int fps)
    {
        _stage.Dispose();
        return _stage = NovelStage.Create(fps);
    }

    [Fact]
    public void StartUpReportsThePositionFetchesChoicesAndScriptAndShowsTheFirstRow()
    {
        _stage.Open(Script(Row("First."), Row("Second.")), chapterId: "c7", line: 1);

        // The order is part of the check: position first, then past choices and the script, then
        // the tracking event.
        Assert.Equal(["progress c7 1", "choices c7", "script c7", "track chapter_scenario_start c7 "], _stage.Backend.Calls);
        Assert.Equal(1, NovelDataManager.end_line);
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/TextBox"));
        _stage.RunUntilWaiting();
        Assert.Equal("Second.", _stage.Line);
    }

    /// <summary>
    /// The cases are no answer, an empty list, an object in place of the list, and a list whose
    /// entries are not rows.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"data\":[]}")]
    [InlineData("{\"data\":{\"error\":\"no script\"}}")]
    [InlineData("{\"data\":[1,2]}")]
    public void ANullEmptyOrBrokenScriptEndsInThePopupThatLeadsHome(string? answer)
    {
        // A recorder stands beside the main canvas before the page opens, so it is in place to
        // catch the error message.
        var messages = new Zorva.Engine.Scene.GameObject("MessageCanvas");
        var recorder = messages.AddComponent<Zorva.App.Tests.Api.RecordingCanvases>();
        messages.SetParent(_stage.MainCanvas.Parent!);
        _stage.Open(Script(Row("First.")));

        // The page has already opened with a good script; the bad answer is then handed directly
        // to the callback, and exactly one message must follow.
        _stage.Mng.CallBackChaptersAPI(answer is null ? null : JsonNode.Parse(answer));

        var popup = Assert.Single(recorder.Messages);
        Assert.Equal(Zorva.App.Frame.MessageCanvasCtr.MessageType.ServerError, popup.Type);
    }

    [Fact]
    public void PastChoicesReplaceTheSessionList()
    {
        GameData.User_choice_ID = ["stale"];
        var stage = _stage;
        NovelDataManager.Chapter_ID = "c1";
        stage.Open(Script(Row()));
        // Opening the page already drops what an earlier session left behind.
        Assert.Empty(GameData.User_choice_ID);

        stage.Mng.CallBackUserChoiceAPI(JsonNode.Parse("{\"data\":[{\"id\":\"a\"},{\"id\":\"b\"}]}"));
        Assert.Equal(["a", "b"], GameData.User_choice_ID);
        // A missing answer also empties the list, so old ids cannot pass as choices taken before.
        stage.Mng.CallBackUserChoiceAPI(null);
        Assert.Empty(GameData.User_choice_ID);
    }

    /// <summary>
    /// Each name is resolved by itself: the empty first name falls back to Mira, while the last
    /// name Vale is kept over the default Stone.
    /// </summary>
    [Fact]
    public void HeroNamesFallBackToTheTitleDefaultsAndReplacePlaceholdersWhereTheyStand()
    {
        GameData.Choice_Book_json = JsonNode.Parse(
            "{\"data\":{\"book\":{\"title\":{\"setting\":{\"first_name\":\"\",\"last_name\":\"Vale\"},\"default_first_name\":\"Mira\",\"default_last_name\":\"Stone\"}}}}");
        _stage.Open(Script(Row("Hi %first_name%!\\nI'm here.", speaker: "%last_name% %first_name%", balloon: true)));
        _stage.RunUntilWaiting();

        Assert.Equal("Vale Mira", _stage.Host.Input.TextOf("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/NameBox/NameText"));
        Assert.Equal("Hi Mira!\nI'm here.", _stage.Line);
    }

    [Fact]
    public void ATapWhileTypingShowsTheWholeLineAndTheNextTapMovesOn()
    {
        _stage.Open(Script(Row("A rather long line that types out slowly."), Row("Next.")));
        // Five frames are enough to start the line but not to finish it.
        _stage.Host.Step(5);
        Assert.NotEqual("A rather long line that types out slowly.", _stage.Line);

        _stage.Tap();
        Assert.Equal("A rather long line that types out slowly.", _stage.Line);
        // The first tap only completes the text; the row must not change.
        Assert.Equal(0, NovelDataManager.Line_Cnt);

        // A frame passes between the taps so that the second is handled as a separate one.
        _stage.Host.Step();
        _stage.Tap();
        Assert.Equal(1, NovelDataManager.Line_Cnt);
    }

    [Fact]
    public void AJumpGoesToTheFirstRowOfTheBlockAndAMissingBlockRepeatsAtEveryTap()
    {
        // The rows are 0 Jump, 1 Skipped, 2 B1, 3 B2 and 4 Lost. Two rows share block b, and the
        // jump has to land on the first of them, row 2.
        _stage.Open(Script(Row("Jump.", system: "\"jump_block_id\":\"b\""), Row("Skipped."), Row("B1", id: "b"), Row("B2", id: "b"),
            Row("Lost.", id: "c", system: "\"jump_block_id\":\"nowhere\"")));
        _stage.RunUntilWaiting();
        _stage.Tap();
        _stage.Host.RunUntil(() => _stage.Line == "B1", TimeSpan.FromSeconds(3));
        Assert.Equal(2, NovelDataManager.Line_Cnt);

        // A direct jump to block c reaches the row whose own target does not exist.
        _stage.Mng.ScenarioJump("c");
        _stage.RunUntilWaiting();
        _stage.Tap();
        _stage.Tap();
        Assert.Equal(4, NovelDataManager.Line_Cnt);
        // Each of the two taps tried the jump and logged the missing block, and the reader stayed
        // on row 4.
        Assert.Equal(2, _stage.Host.LogEntries.Count(e => e.Message == "ジャンプブロック : nowhere"));
    }

    /// <summary>
    /// Without an end mark the last row is not an ending: the tap plays it again and no page is
    /// opened.
    /// </summary>
    [Fact]
    public void AdvancingPastTheLastRowReplaysItWithoutAnEndMark()
    {
        _stage.Open(Script(Row("One."), Row("Last.")));
        _stage.Advance();
        _stage.Tap();
        _stage.RunUntilWaiting();

        Assert.Equal(1, NovelDataManager.Line_Cnt);
        Assert.Equal("Last.", _stage.Line);
        Assert.Empty(_stage.Navigation.Moves);
    }

    /// <summary>
    /// An ordinary chapter and a prologue chapter both report the finish and open the finish page;
    /// the final prologue chapter reports nothing and leads to the character popup.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "popup FinishChapter")]
    [InlineData(true, false, true, "popup FinishChapter")]
    [InlineData(true, true, false, "popup Character")]
    public void AShortChapterFinishesAtItsEndRow(bool prologue, bool finalPrologue, bool reported, string move)
    {
        NovelDataManager.Prologue = prologue;
        NovelDataManager.Final_Prologue = finalPrologue;
        // The flag is static and would carry over between cases, so it is cleared here and again
        // at the end.
        Zorva.App.Books.FinishChapterCtr.PrologueFlg = false;
        _stage.Open(Script(Row("One."), Row("The end.", system: "\"isEnd\":true")));
        _stage.Advance();
        Assert.True(NovelDataManager.Scenario_End_flg);
        _stage.Tap();

        Assert.False(NovelDataManager.Scenario_End_flg);
        // The reported finish carries the chapter and the end row's index, 1.
        Assert.Equal(reported, _stage.Backend.Calls.Contains("finish ch1 1"));
        Assert.Equal([move], _stage.Navigation.Moves);
        // The finish page is told that a prologue chapter ended; the flag does not outlive the hand-over.
        Assert.Equal(prologue && !finalPrologue, Zorva.App.Books.FinishChapterCtr.PrologueFlg);
        Assert.False(_stage.Mng.EndClear_Ctr.PrologueFinished);
        Zorva.App.Books.FinishChapterCtr.PrologueFlg = false;
    }

    [Fact]
    public void NameInputOpensItsPopupAtTheNextTapAndKeepsTheLine()
    {
        // Auto is on before the row plays; the name row has to switch it off, or the page could
        // move past the input by itself.
        _stage.Open(Script(Row("Your name?", type: "\"name_field\""), Row("Next.")), before: m => m.Flg_Auto = true);
        _stage.RunUntilWaiting();
        Assert.True(_stage.Mng.Name_Input_flg);
        Assert.False(_stage.Mng.Flg_Auto);

        _stage.Tap();
        // The first tap opens the popup and stays on the row. Only the following tap reads on.
        Assert.Equal(["popup NameInput"], _stage.Navigation.Moves);
        Assert.Equal(0, NovelDataManager.Line_Cnt);
        _stage.Tap();
        Assert.Equal(1, NovelDataManager.Line_Cnt);
    }

    [Fact]
    public void AFadeOutRowGoesBlackAtTheTapAndMovesOnOneSecondLater()
    {
        _stage.Open(Script(Row("Fading.", system: "\"after_transition\":\"fade_out\""), Row("In the dark.")));
        _stage.RunUntilWaiting();
        Assert.True(_stage.Mng.Fade_Out_Flg);
        _stage.Tap();
        // The fade takes about a second: at 0.9 s the row is still 0, and at 1.1 s it has become
        // 1.
        _stage.Host.Advance(TimeSpan.FromSeconds(0.9));
        Assert.Equal(0, NovelDataManager.Line_Cnt);
        _stage.Host.Advance(TimeSpan.FromSeconds(0.2));

        Assert.Equal(1, NovelDataManager.Line_Cnt);
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/FadeImg"));
        // The next row asks for no fade-in, so the black stays up however long the reader waits.
        _stage.Host.Advance(TimeSpan.FromSeconds(3));
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/FadeImg"));
    }

    /// <summary>
    /// A row after a fade-out has to remain readable and usable while the black is up, above all
    /// the end row, whose tap finishes the chapter.
    /// </summary>
    [Fact]
    public void ALastLineAfterAFadeOutIsShownAboveTheBlackAndTapsReachTheTapAreaAndTheButtons()
    {
        const string page = "Canvas/MainCanvas/NovelPage";
        _stage.Open(Script(Row("Fading.", system: "\"after_transition\":\"fade_out\""), Row("The closing line.", system: "\"isEnd\":true")));
        _stage.RunUntilWaiting();
        _stage.Tap();
        _stage.Host.Advance(TimeSpan.FromSeconds(2));
        _stage.RunUntilWaiting();

        var input = _stage.Host.Input;
        Assert.True(_stage.Host.IsActive(page + "/FadeImg"));
        Assert.Equal("The closing line.", _stage.Line);
        Assert.True(input.IsVisible(page + "/TextBox/SelifTextBox"));
        // The centre of the page must belong to the tap area and not to the black image, which
        // would otherwise swallow the tap.
        Assert.Same(_stage.Host.Get(page + "/NextActionArea"), input.TopmostAt(input.CentreOf(page)));
        Assert.Same(_stage.Host.Get(page + "/UI/HomeBtn"), input.TopmostAt(input.CentreOf(page + "/UI/HomeBtn")));
        input.Tap(page + "/NextActionArea");
        _stage.Host.Step();
        // The tap really arrived: it finished the chapter at row 1.
        Assert.Contains("finish ch1 1", _stage.Backend.Calls);
    }

    [Fact]
    public void TapsDuringAFadeOutDoNotMoveOnAgain()
    {
        _stage.Open(Script(Row("Fading.", system: "\"after_transition\":\"fade_out\""), Row("Next."), Row("After next.")));
        _stage.RunUntilWaiting();
        _stage.Tap();
        // The mark that invites a tap is hidden once the fade has begun.
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/Image/Text/NextMark"));
        // Five taps, 0.2 s apart, are spread over the one-second fade. If each started a move of
        // its own, the counter would pass row 1.
        for (int i = 0; i < 5; i++)
        {
            _stage.Host.Advance(TimeSpan.FromSeconds(0.2));
            _stage.Tap();
        }
        _stage.RunUntilWaiting();

        Assert.Equal(1, NovelDataManager.Line_Cnt);
        Assert.Equal("Next.", _stage.Line);
    }

    [Fact]
    public void ASlowFadeOutMovesOnOnlyWhenBlackSoTheNextLineStaysInItsWindow()
    {
        _stage.Open(Script(Row("Fading.", system: "\"after_transition\":\"fade_out\""), Row("In the dark.")));
        _stage.RunUntilWaiting();
        // At this lower speed the screen is not yet black after the usual second, which separates
        // waiting for black from waiting a fixed time.
        _stage.Mng.Fade_Ctr.FadeSpeed = 0.01f;
        _stage.Tap();
        _stage.Host.Advance(TimeSpan.FromSeconds(1.2));
        // After 1.2 s a normal fade would have moved on, but this one is still at row 0; by 3.2 s
        // it has reached row 1.
        Assert.Equal(0, NovelDataManager.Line_Cnt);

        _stage.Host.Advance(TimeSpan.FromSeconds(2));

        Assert.Equal(1, NovelDataManager.Line_Cnt);
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox"));
        Assert.Contains("In the dark.", _stage.Host.Find("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/Image/Text")!
            .GetComponent<Zorva.Engine.UI.Text>()!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// A fade-in adds one second and a flash adds one. The flash number does not multiply its
    /// second: a fade-in with flash 2 gives 1 + 1 = 2 s.
    /// </summary>
    [Theory]
    [InlineData(30, "null", 0, 0.0)]
    [InlineData(60, "null", 0, 0.0)]
    [InlineData(30, "\"fade_in\"", 0, 1.0)]
    [InlineData(60, "\"fade_in\"", 2, 2.0)]
    [InlineData(30, "null", 1, 1.0)]
    public void FadeInsAndFlashesDelayTheLineByASecondEach(int fps, string before, int flash, double delay)
    {
        var stage = Restart(fps);
        stage.Open(Script(Row("Go."), Row("Effects.", system: $"\"before_transition\":{before}", effects: $"\"flash\":{flash}")));
        stage.RunUntilWaiting();
        stage.Host.Step();
        double tapped = stage.Host.Engine.Time.SinceStart;
        // The handler is called directly after the clock is read, so no input handling adds to the
        // measured time.
        stage.Mng.OnClickNextActionArea();
        // Waits for the text controller's current_text and not for the line to be typed out on the
        // page.
        stage.Host.RunUntil(() => stage.Mng.Text_Ctr.current_text == "Effects.", TimeSpan.FromSeconds(5));

        // The upper bound allows 1.5 frames, which is 0.05 s at 30 fps and 0.025 s at 60 fps.
        Assert.InRange(stage.Host.Engine.Time.SinceStart - tapped, delay - 1e-6, delay + 1.5 / fps);
    }

    /// <summary>
    /// This auto flag uses a fixed two-second hold. Both frame rates must give the same time, so
    /// the hold cannot be counted in frames.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void AutoModeKeepsEachCompleteLineTwoSeconds(int fps)
    {
        var stage = Restart(fps);
        stage.Open(Script(Row("One."), Row("Two."), Row("Three.")));
        stage.Mng.Flg_Auto = true;
        stage.RunUntilWaiting();
        stage.Host.RunUntil(() => NovelDataManager.Line_Cnt == 1, TimeSpan.FromSeconds(5));
        // The clock is read once the second line is complete, which keeps its typing out of the
        // hold.
        stage.RunUntilWaiting();
        double complete = stage.Host.Engine.Time.SinceStart;
        stage.Host.RunUntil(() => NovelDataManager.Line_Cnt == 2, TimeSpan.FromSeconds(5));

        // The upper bound allows 2.5 frames: about 0.083 s at 30 fps and 0.042 s at 60 fps.
        Assert.InRange(stage.Host.Engine.Time.SinceStart - complete, 2.0 - 1e-6, 2.0 + 2.5 / fps);
    }

    [Fact]
    public void FullAutoTakesTheFirstOptionAndSkipsTheOffer()
    {
        string choices = "{\"choices\":[{\"id\":\"pick\",\"content\":\"Yes\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"x\"}]}";
        // The script has no block x; the row waited for carries the option's own id, pick, as its
        // block.
        _stage.Open(Script(Row("Choose.", forms: choices), Row("No."), Row("Picked.", id: "pick")), before: m => m.Flg_FullAuto = true);
        _stage.Host.RunUntil(() => _stage.Line == "Picked." && _stage.Mng.NextAction, TimeSpan.FromSeconds(10));
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/Choice"));
    }

    /// <summary>
    /// Each letter makes an option c_a, c_b or c_c that jumps to the block of that letter, so the
    /// line reached tells which option was taken.
    /// </summary>
    private static readonly string[] Blocks = ["a", "b", "c"];

    private static string ThreeOptions() =>
        "{\"choices\":[" + string.Join(",", Blocks.Select(b =>
            $"{{\"id\":\"c_{b}\",\"content\":\"Go {b}\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"{b}\"}}")) + "]}";

    /// <summary>
    /// Number keys count from one, so 2 takes b. With nothing marked, the first Down marks a and
    /// the second b, while Up goes straight to the last option, c. Right moves on like Down, and
    /// Space takes the marked option like Enter.
    /// </summary>
    [Theory]
    [InlineData("2", "", "At b.")]
    [InlineData("", "down down enter", "At b.")]
    [InlineData("", "up enter", "At c.")]
    [InlineData("", "down right space", "At b.")]
    public void AChoiceCanBeTakenWithANumberKeyOrWithTheArrowsAndEnter(string typed, string keys, string line)
    {
        _stage.Open(Script(Row("Pick.", forms: ThreeOptions()), Row("At a.", id: "a"), Row("At b.", id: "b"), Row("At c.", id: "c")));
        _stage.RunUntilWaiting();
        var input = _stage.Host.Input;
        if (typed.Length > 0)
            input.Type(typed);
        // An empty key list yields no presses, which leaves only the typed number to act.
        foreach (string key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            input.Key(key switch
            {
                "down" => Zorva.Engine.Input.Key.Down,
                "up" => Zorva.Engine.Input.Key.Up,
                "right" => Zorva.Engine.Input.Key.Right,
                "space" => Zorva.Engine.Input.Key.Space,
                _ => Zorva.Engine.Input.Key.Enter,
            });
        }
        _stage.RunUntilWaiting();

        Assert.Equal(line, _stage.Line);
        Assert.False(_stage.Mng.Choice_Ctr.IsShown);
    }

    [Fact]
    public void EnterBeforeAnyArrowTakesNoOptionAndTheWheelDownReadsOn()
    {
        _stage.Open(Script(Row("One."), Row("Pick.", forms: ThreeOptions()), Row("At a.", id: "a")));
        _stage.RunUntilWaiting();
        // A negative wheel step on y is the scroll down, which reads on like a tap.
        _stage.Host.Input.Wheel(new System.Numerics.Vector2(375, 667), new System.Numerics.Vector2(0, -120));
        _stage.RunUntilWaiting();
        Assert.Equal("Pick.", _stage.Line);
        _stage.Host.Input.Key(Zorva.Engine.Input.Key.Enter);
        _stage.Host.Step();

        // No option is marked yet, so Enter has nothing to take and the choice stays up.
        Assert.True(_stage.Mng.Choice_Ctr.IsShown);
        Assert.False(_stage.Mng.GetComponent<NovelLogCtr>()!.IsOpen);
    }

    [Theory]
    [InlineData("fr", "ACCUEIL", "JOURNAL", "HISTORIQUE", "Fermer")]
    [InlineData("ja", "ホーム", "ログ", "バックログ", "閉じる")]
    public void TheReadersOwnCaptionsAreInTheReadersLanguage(string lang, string home, string log, string backlog, string close)
    {
        // The language is set before the page opens, in time for the captions to be filled in.
        GameData.User_Lang = lang;
        _stage.Open(Script(Row("One.")));
        const string page = "Canvas/MainCanvas/NovelPage";
        _stage.Page.GetComponent<NovelLogCtr>()!.OnClick_LogBtn();
        _stage.Host.Step();

        var input = _stage.Host.Input;
        Assert.Equal((home, log), (input.TextOf(page + "/UI/HomeBtn/Text"), input.TextOf(page + "/UI/LogBtn/Text")));
        Assert.Equal((backlog, close), (input.TextOf(page + "/LogPopup/Frame/Title"), input.TextOf(page + "/LogPopup/Frame/CloseBtn/Text")));
    }

    [Fact]
    public void TheServersWordsComeBeforeTheAppsOwnCaptions()
    {
        GameData.User_Lang = "fr";
        // The server's label for the home button wins over the built-in French caption, ACCUEIL.
        GameData.Now_Label_json = JsonNode.Parse("{\"reader_home_button\":\"MAISON\"}");
        _stage.Open(Script(Row("One.")));

        Assert.Equal("MAISON", _stage.Host.Input.TextOf("Canvas/MainCanvas/NovelPage/UI/HomeBtn/Text"));
    }

    [Fact]
    public void ChoicesShowTheirOptionsAndTakingOneJumpsToItsBlock()
    {
        string choices = "{\"choices\":[{\"id\":\"a\",\"content\":\"Stay, %first_name%\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"stay\"}," +
                         "{\"id\":\"b\",\"content\":\"Leave\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"leave\"}]}";
        _stage.Open(Script(Row("Choose.", forms: choices), Row("Stayed.", id: "stay"), Row("Left.", id: "leave")));
        _stage.RunUntilWaiting();

        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/Choice/Choice_1"));
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/Choice/Choice_2"));
        // While options are shown the tap area is off, so a tap beside them cannot read on past
        // the choice.
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/NextActionArea"));
        // The backlog keeps the option text with its placeholder, while the button shows the name
        // filled in.
        Assert.Equal(["Stay, %first_name%", "Leave"], _stage.Mng._dataLog[0]!.ChoiceTexts!);
        // With an empty first name the text would end in a space; Trim makes the expected value
        // fit that case too.
        Assert.Equal(("Stay, " + _stage.Mng.User_FirstName).Trim(), _stage.Host.Input.TextOf("Canvas/MainCanvas/NovelPage/Choice/Choice_0/Text"));
        Assert.Equal("Leave", _stage.Host.Input.TextOf("Canvas/MainCanvas/NovelPage/Choice/Choice_1/Text"));
        var hit = _stage.Host.Input.TopmostAt(_stage.Host.Input.CentreOf("Canvas/MainCanvas/NovelPage/Choice/Choice_1"));
        // The option itself must be on top at its centre, with no label or overlay taking the tap.
        Assert.Equal("Canvas/MainCanvas/NovelPage/Choice/Choice_1", hit?.Path);
        _stage.Host.Input.Tap("Canvas/MainCanvas/NovelPage/Choice/Choice_1");
        _stage.RunUntilWaiting();
        Assert.Equal("Left.", _stage.Line);
    }

    [Fact]
    public void AKeyRowReportsItsBlockAndNamesTheLatestEndingSeen()
    {
        _stage.Open(Script(Row("Key.", id: "k1", system: "\"isKey\":true"), Row("Info.", extra: "\"info\":{\"branch\":\"Sunrise\"}"),
            Row("Key again.", id: "k2", system: "\"isKey\":true")));
        _stage.RunUntilWaiting();
        // The first key row comes before any row with info, so there is no ending to name and no
        // popup is shown.
        Assert.False(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/EndClearPopup"));
        _stage.Advance();
        _stage.Advance();

        Assert.Contains("block k1", _stage.Backend.Calls);
        Assert.Contains("block k2", _stage.Backend.Calls);
        Assert.True(_stage.Host.IsActive("Canvas/MainCanvas/NovelPage/EndClearPopup"));
        // The name comes from the info row played in between. It is remembered until the next key
        // row, which has none of its own.
        Assert.Equal("Sunrise", _stage.Host.Input.TextOf("Canvas/MainCanvas/NovelPage/EndClearPopup/Content/Text"));
    }

    [Fact]
    public void AnAlbumRowReportsItsStill()
    {
        _stage.Open(Script(Row("Still.", scenes: "\"album\":{\"id\":\"still_9\"}")));
        // The still is reported as soon as its row plays, without a tap.
        Assert.Contains("album still_9", _stage.Backend.Calls);
    }

    [Fact]
    public void BacklogSlotsFollowThePlayedRowsWithTheirVoices()
    {
        _stage.AddClip("voice", "v1", 1);
        _stage.Open(Script(Row("One.", speaker: "Ren", balloon: true, scenes: "\"voice\":{\"id\":\"v1\"}"), Row("Two."), Row("Three.")));
        _stage.Advance();
        _stage.Advance();

        var log = _stage.Mng._dataLog;
        Assert.Equal(("Ren", "One.", "v1"), (log[0]!.Name, log[0]!.Text, log[0]!.VoiceFilePath));
        // A row without a speaker and a voice still gets its slot, with an empty name and a null
        // voice, so slots stay in step with the row indexes.
        Assert.Equal(("", "Two.", (string?)null), (log[1]!.Name, log[1]!.Text, log[1]!.VoiceFilePath));
        Assert.Equal("Three.", log[2]!.Text);
        // Log_Cnt is the index of the latest slot and not the number of slots: three rows give 2.
        Assert.Equal(2, _stage.Mng.Log_Cnt);
    }

    /// <summary>
    /// Where the extra scenario leads depends on how it was reached: from inside a chapter it
    /// reloads at the row after the saved one, 3 + 1 = 4; from the album it goes home; after the
    /// chapter's end it finishes the chapter.
    /// </summary>
    [Theory]
    [InlineData(false, false, "reload", 4)]
    [InlineData(false, true, "home", 3)]
    [InlineData(true, false, "popup FinishChapter", 3)]
    public void TheEndOfAnExtraScenarioReturnsToTheChapterFinishesItOrGoesHome(bool chapterEnded, bool fromAlbum, string move, int chapterLine)
    {
        NovelDataManager.ExScenario = true;
        NovelDataManager.ExScenario_ID = "x1";
        NovelDataManager.AlbumExScenario = fromAlbum;
        NovelDataManager.Scenario_End_flg = chapterEnded;
        NovelDataManager.end_line = 10;
        _stage.Open(Script(Row("Extra."), Row("Extra ends.", system: "\"isEnd\":true")), line: 3);
        // The extra scenario's script is fetched by its own id.
        Assert.Contains("script x1", _stage.Backend.Calls);
        _stage.Advance();
        _stage.Tap();

        Assert.Equal([move], _stage.Navigation.Moves);
        Assert.False(NovelDataManager.ExScenario);
        Assert.Equal(chapterLine, NovelDataManager.Line_Cnt);
        Assert.Equal(chapterEnded, _stage.Backend.Calls.Contains("finish ch1 3"));
        // The album flag is cleared too, or a later extra scenario would wrongly go home.
        Assert.False(NovelDataManager.AlbumExScenario);
    }

    [Theory]
    [InlineData("ch1", true)]
    [InlineData("ch2", false)]
    public void AnExtraScenarioButtonStaysAliveOnlyForTheSameChapter(string chapter, bool alive)
    {
        // Both values are static and are set here as an earlier visit to ch1 would leave them.
        // Opening ch2 has to clear the button, since its extra scenario belongs to the other
        // chapter.
        NovelDataManager.local_chapter_id = "ch1";
        NovelDataManager.ExScenario_Btn = true;
        _stage.Open(Script(Row("Back.")), chapterId: chapter);

        Assert.Equal(alive, NovelDataManager.ExScenario_Btn);
        Assert.Equal(alive, _stage.Host.IsActive("Canvas/MainCanvas/NovelPage/UI/ExScenarioBtn"));
    }
}

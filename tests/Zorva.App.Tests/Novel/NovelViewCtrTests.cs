/*
 * Drives an open novel page through keys, taps, right clicks and a gamepad, and checks what the
 * reader then sees. Most tests open a small script on the NovelStage, change GameData.Reader or
 * send input, let frames pass, and compare the line text, the NovelViewCtr state or the colours of
 * the scene objects. The line text doubles as the sign of whether input read on. Settings go in
 * before the script opens when a test is about the page's start, and after it, mostly followed by
 * Touch, when an open page has to follow the change.
 */
using System.Numerics;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

/// <summary>The reader's view of the page: the hidden interface, the text look, speaker focus, the wide sides, the pad.</summary>
public sealed class NovelViewCtrTests : IDisposable
{
    private const string Page = "Canvas/MainCanvas/NovelPage";
    private readonly NovelStage _stage = NovelStage.Create();

    public void Dispose() => _stage.Dispose();

    private NovelViewCtr View => _stage.Page.GetComponent<NovelViewCtr>()!;

    private bool TextShown => _stage.Host.Input.IsVisible(Page + "/TextBox/SelifTextBox/Image/Text");

    /// <summary>
    /// Builds the JSON array for a row's inventories, one object per portrait slot. Names go in
    /// without escaping, so they must hold no quotes or backslashes; no entries give "[]".
    /// </summary>
    private static string Inventory(params (string Position, string Portrait)[] entries) =>
        "[" + string.Join(",", entries.Select(e => $"{{\"position\":\"{e.Position}\",\"portrait\":\"{e.Portrait}\"}}")) + "]";

    /// <summary>
    /// Leaves the page waiting on "One.", so a test can tell by the line whether later input read
    /// on.
    /// </summary>
    private void OpenTwoLines()
    {
        _stage.Open(Script(Row("One."), Row("Two.")));
        _stage.RunUntilWaiting();
    }

    [Fact]
    public void HKeyHidesTheInterfaceAndATapBringsItBackWithoutReadingOn()
    {
        OpenTwoLines();
        Assert.True(TextShown);

        // Hiding covers the text and the buttons but not the background, which the checks below
        // tell apart.
        _stage.Host.Input.Type("h");
        Assert.True(View.Hidden);
        Assert.False(TextShown);
        Assert.False(_stage.Host.Input.IsVisible(Page + "/UI/HomeBtn"));
        // The picture stays.
        Assert.True(_stage.Host.IsActive(Page + "/BackGroundImg"));

        // This tap is used up by bringing the interface back, so the line must still be "One.";
        // 375 is the middle of the 750 units of page width.
        _stage.Host.Input.Tap(new Vector2(375, 667));
        Assert.False(View.Hidden);
        Assert.True(TextShown);
        Assert.Equal("One.", _stage.Line);

        // The next tap reads on as always.
        _stage.Host.Input.Tap(new Vector2(375, 667));
        _stage.RunUntilWaiting();
        Assert.Equal("Two.", _stage.Line);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void AReadOnKeyWhileHiddenOnlyBringsTheInterfaceBack(Key key)
    {
        OpenTwoLines();
        _stage.Host.Input.RightClick(new Vector2(375, 667));
        Assert.True(View.Hidden);

        _stage.Host.Input.Key(key);
        // The extra frames give the key time to read on if it were passed to the page as well, so
        // an unchanged "One." means something.
        _stage.Host.Step(3);
        Assert.False(View.Hidden);
        Assert.Equal("One.", _stage.Line);
    }

    [Fact]
    public void ARightClickTogglesAndAutoModeWaitsWhileTheReaderLooks()
    {
        // At full text speed the line shows whole at once, so the waits below measure the auto
        // delay and not the typing.
        GameData.Reader.TextSpeed = 100;
        _stage.Open(Script(Row("One."), Row("Two.")), before: m => m.Flg_Auto = true);
        _stage.RunUntilWaiting();
        _stage.Host.Input.RightClick(new Vector2(100, 900));
        // Auto mode is on and the line is complete, so only the hidden interface holds the page on
        // "One." for these six seconds.
        _stage.Host.Advance(TimeSpan.FromSeconds(6));
        Assert.True(View.Hidden);
        Assert.Equal("One.", _stage.Line);

        _stage.Host.Input.RightClick(new Vector2(100, 900));
        Assert.False(View.Hidden);
        // Waits the whole delay and half a second more, so the check holds whether the delay
        // starts again or goes on from where it was.
        _stage.Host.Advance(TimeSpan.FromSeconds(GameData.Reader.AutoDelaySeconds + 0.5));
        Assert.Equal("Two.", _stage.Line);
    }

    [Fact]
    public void NothingHidesWhileTheBacklogIsOpen()
    {
        OpenTwoLines();
        // The log is opened by its button handler and given a frame before the key comes, so that
        // the key finds it already open.
        _stage.Page.GetComponent<NovelLogCtr>()!.OnClick_LogBtn();
        _stage.Host.Step();
        _stage.Host.Input.Type("h");
        Assert.False(View.Hidden);
    }

    [Fact]
    public void TheGamepadReadsOnHidesAndShowsAgain()
    {
        // Pad buttons reach the page through this frame service, so it is added before any button
        // is pressed.
        _stage.Host.Engine.AddFrameService(new Zorva.App.Frame.GamepadKeys());
        OpenTwoLines();
        _stage.Host.Input.Pad(PadButton.West);
        Assert.True(View.Hidden);
        // South does two jobs: while the interface is hidden it only brings it back, and the next
        // press reads on.
        _stage.Host.Input.Pad(PadButton.South);
        _stage.Host.Step();
        Assert.False(View.Hidden);
        Assert.Equal("One.", _stage.Line);

        _stage.Host.Input.Pad(PadButton.South);
        _stage.RunUntilWaiting();
        Assert.Equal("Two.", _stage.Line);
    }

    [Fact]
    public void APadPressShorterThanAFrameStillReadsOn()
    {
        _stage.Host.Engine.AddFrameService(new Zorva.App.Frame.GamepadKeys());
        OpenTwoLines();
        // Down and up again while the host slept between two frames: the latch still feeds one press.
        var latch = new PadLatch();
        // Both samples come before Feed, so the button is already up by then. Reading just its
        // present state would miss the press; the latch has to remember it.
        latch.Sample(PadButton.South, down: true);
        latch.Sample(PadButton.South, down: false);
        latch.Feed(_stage.Host.Engine.Input);
        _stage.Host.Step();
        _stage.RunUntilWaiting();
        Assert.Equal("Two.", _stage.Line);
        // The fed press must also end, or the button would count as held in the frames that
        // follow.
        Assert.False(_stage.Host.Engine.Input.IsPadHeld(PadButton.South));
    }

    [Fact]
    public void ThePadsShouldersAndTriggerWorkSkipAndAuto()
    {
        _stage.Host.Engine.AddFrameService(new Zorva.App.Frame.GamepadKeys());
        // Skip of every line, over a long chapter: nothing stops it on its own within these frames.
        GameData.Reader.SkipMode = ReaderSettings.SkipKind.All;
        _stage.Open(Script([.. Enumerable.Range(0, 40).Select(i => Row("Line " + i + "."))]));
        _stage.RunUntilWaiting();
        // Each shoulder button is a toggle: the first press turns its mode on and the second turns
        // it off.
        _stage.Host.Input.Pad(PadButton.LeftShoulder);
        Assert.True(_stage.Mng.Flg_ReaderAuto);
        _stage.Host.Input.Pad(PadButton.LeftShoulder);
        Assert.False(_stage.Mng.Flg_ReaderAuto);

        _stage.Host.Input.Pad(PadButton.RightShoulder);
        Assert.True(_stage.Mng.Skipping);
        _stage.Host.Input.Pad(PadButton.RightShoulder);
        Assert.False(_stage.Mng.Skipping);

        // The trigger works by being held: skip runs while it is down and ends on release. It is
        // therefore pressed and released in separate steps, with frames between them to see each
        // state.
        _stage.Host.Engine.Input.PressPad(PadButton.RightTrigger);
        _stage.Host.Step(2);
        Assert.True(_stage.Mng.Skipping);
        _stage.Host.Engine.Input.ReleasePad(PadButton.RightTrigger);
        _stage.Host.Step(2);
        Assert.False(_stage.Mng.Skipping);
    }

    [Fact]
    public void WithTheGamepadSwitchedOffItsButtonsDoNothing()
    {
        _stage.Host.Engine.AddFrameService(new Zorva.App.Frame.GamepadKeys());
        // The frame service stays in place, so it is the reader's setting alone that silences the
        // buttons.
        GameData.Reader.Gamepad = false;
        OpenTwoLines();
        _stage.Host.Input.Pad(PadButton.West);
        _stage.Host.Input.Pad(PadButton.South);
        // A whole second passes, so that a late reaction to either button would show as well.
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.False(View.Hidden);
        Assert.Equal("One.", _stage.Line);
    }

    [Fact]
    public void AScreenshotWithoutAWindowSaysWhyAndWritesNothing()
    {
        OpenTwoLines();
        // The label is a template whose {0} takes the reason. The check looks only at the words
        // before it, so the wording of the reason is free to change.
        GameData.Now_Label_json = JsonNode.Parse("{\"reader_screenshot_failed\":\"Not saved: {0}\"}");
        _stage.Host.Input.Key(Key.F12);
        _stage.Host.Step();
        Assert.StartsWith("Not saved: ", View.ToastText, StringComparison.Ordinal);
        Assert.Null(View.LastShot);
        // The toast clears itself on the engine's clock; half a second past its time the text is
        // the empty string, not null.
        _stage.Host.Advance(TimeSpan.FromSeconds(NovelViewCtr.ToastSeconds + 0.5));
        Assert.Equal("", View.ToastText);
    }

    [Theory]
    [InlineData(ReaderSettings.TextSizeStep.Normal, 31)]
    [InlineData(ReaderSettings.TextSizeStep.Large, 37)]
    [InlineData(ReaderSettings.TextSizeStep.Larger, 45)]
    public void TheTextSizeStepsActOnTheLineShownNow(ReaderSettings.TextSizeStep step, float size)
    {
        OpenTwoLines();
        var line = _stage.LineText;
        // The height at the size the page opened with, taken before the change as the measure for
        // the checks below.
        float height = _stage.Page.Find("TextBox/SelifTextBox")!.Transform.SizeDelta.Y;
        GameData.Reader.TextSize = step;
        // The setting is changed first and then announced with Touch. One frame later the line
        // already on screen must have the new size, without the script being opened again.
        GameData.Reader.Touch();
        _stage.Host.Step();
        Assert.Equal(size, line.FontSize);
        Assert.True(_stage.Page.Find("TextBox/SelifTextBox")!.Transform.SizeDelta.Y >= height);
        // Together with the check above: Normal keeps the height exactly, and both larger steps
        // must make the box strictly taller.
        Assert.Equal(step == ReaderSettings.TextSizeStep.Normal, _stage.Page.Find("TextBox/SelifTextBox")!.Transform.SizeDelta.Y == height);
    }

    [Fact]
    public void OpacityAndHighContrastChangeTheWindowAndTheDefaultsLeaveItAsItWas()
    {
        _stage.Open(Script(Row("Narration."), Row("Speech.", speaker: "Ren", balloon: true)));
        _stage.RunUntilWaiting();
        var window = _stage.Page.Find("TextBox/SelifTextBox/Image")!.GetComponent<Image>()!;
        var text = _stage.Page.GetComponent<NovelTextCtr>()!;
        Assert.Equal(text.TextWindowColor, window.Color);

        GameData.Reader.WindowOpacity = 50;
        GameData.Reader.Touch();
        _stage.Host.Step();
        // Opacity scales the window's own alpha and does not replace it: an alpha of 0.8 would
        // become 0.4 at 50.
        Assert.Equal(text.TextWindowColor.A * 0.5f, window.Color.A, 3);

        GameData.Reader.HighContrast = true;
        GameData.Reader.Touch();
        // Moves on to the speech row, whose normal colours differ in name and source from the
        // narration's. High contrast has to override those too.
        _stage.Advance();
        Assert.Equal((0f, 0f, 0f), (window.Color.R, window.Color.G, window.Color.B));
        // WindowOpacity is still 50 here, so high contrast must hold the alpha up by itself to
        // keep the text readable.
        Assert.True(window.Color.A >= 0.85f);
        Assert.Equal(Color.White, _stage.LineText.Color);
        Assert.Equal(Color.White, window.Style!.BorderColor);

        GameData.Reader.HighContrast = false;
        GameData.Reader.WindowOpacity = 100;
        GameData.Reader.Touch();
        _stage.Host.Step();
        // With both settings back, the colours must equal the speech colours exactly. Scaling the
        // current colour instead of the stored one would drift away from them.
        Assert.Equal(text.SerifWindowColor, window.Color);
        Assert.Equal(text.SerifTextColor, _stage.LineText.Color);
    }

    [Fact]
    public void SpeakerFocusDimsTheOneNotSpeakingAndFadesPortraitsInAndOut()
    {
        GameData.Reader.SpeakerFocus = true;
        _stage.StorePicture("portrait", "portrait_lucas_smile", 40, 80);
        _stage.StorePicture("portrait", "portrait_mio_smile", 40, 80);
        // Lucas on the right speaks first, then Mio on the left with the same portraits, then
        // narration in which the right slot is empty. Each step changes one thing: who is lit, and
        // then who is there.
        _stage.Open(Script(
            Row("Bonjour.", speaker: "Lucas", balloon: true, inventories: Inventory(("left", "portrait_mio_smile"), ("right", "portrait_lucas_smile"))),
            Row("Hello.", speaker: "Mio", balloon: true, inventories: Inventory(("left", "portrait_mio_smile"), ("right", "portrait_lucas_smile"))),
            Row("He left.", inventories: Inventory(("left", "portrait_mio_smile")))));
        var left = _stage.Page.Find("Character/Left")!.GetComponent<RawImage>()!;
        var right = _stage.Page.Find("Character/Right")!.GetComponent<RawImage>()!;
        // Fading in: part of the way after a few frames, whole after the fade.
        _stage.Host.RunUntil(() => right.GameObject.ActiveInHierarchy, TimeSpan.FromSeconds(5), "the portrait shown");
        _stage.Host.Step(3);
        Assert.InRange(right.Color.A, 0.05f, 0.95f);
        _stage.Host.Advance(TimeSpan.FromSeconds(NovelCharacterCtr.FadeSeconds + 0.1));
        Assert.Equal(1, right.Color.A);
        Assert.Equal(Color.White, right.Color);
        // The name Lucas fits portrait_lucas_smile, so the right slot keeps full white and Mio on
        // the left is dimmed. One colour channel, to three decimals, is enough to tell the two
        // apart.
        Assert.Equal(NovelCharacterCtr.Dimmed.R, left.Color.R, 3);

        _stage.Advance();
        // Light and dim are checked only after a full fade time, when the colours have settled.
        _stage.Host.Advance(TimeSpan.FromSeconds(NovelCharacterCtr.FadeSeconds + 0.1));
        Assert.Equal(Color.White, left.Color);
        Assert.Equal(NovelCharacterCtr.Dimmed.R, right.Color.R, 3);

        // Narration dims no one; the one who left fades out before the slot empties.
        _stage.RunUntilWaiting();
        // A bare tap and three frames catch the fade-out part of the way. The slot has to stay
        // active until then, because switching it off at once would cut the portrait out.
        _stage.Tap();
        _stage.Host.Step(3);
        Assert.True(right.GameObject.ActiveSelf);
        Assert.InRange(right.Color.A, 0.05f, 0.95f);
        _stage.Host.Advance(TimeSpan.FromSeconds(NovelCharacterCtr.FadeSeconds + 0.1));
        Assert.False(right.GameObject.ActiveSelf);
        Assert.Equal(Color.White, left.Color);
    }

    // A script in another language names its speakers in its own words: the voice, or the face that changed as they
    // began to speak, tells whose portrait it is.
    [Fact]
    public void SpeakersNamedInOtherWordsAreFoundByTheirVoiceOrTheirChangedFace()
    {
        // The speakers' names match no portrait by spelling. Row one has the voice voice_mio_1,
        // which points to mio. In row two only Lucas's face changes, from smile to sad, so its
        // speaker is lucas. Row three changes only Mio's face. Row four has neither voice nor
        // change, so what was learnt in row two must decide.
        GameData.Reader.SpeakerFocus = true;
        foreach (string name in (string[])["portrait_mio_smile", "portrait_mio_normal", "portrait_lucas_smile", "portrait_lucas_sad"])
            _stage.StorePicture("portrait", name, 40, 80);
        string Two(string mio, string lucas) => Inventory(("left", mio), ("right", lucas));
        _stage.Open(Script(
            Row("ねえ。", speaker: "ミオ", balloon: true, scenes: "\"voice\":{\"id\":\"voice_mio_1\"}", inventories: Two("portrait_mio_smile", "portrait_lucas_smile")),
            Row("……", speaker: "ルカ", balloon: true, inventories: Two("portrait_mio_smile", "portrait_lucas_sad")),
            Row("ほら。", speaker: "ミオ", balloon: true, inventories: Two("portrait_mio_normal", "portrait_lucas_sad")),
            Row("うん。", speaker: "ルカ", balloon: true, inventories: Two("portrait_mio_normal", "portrait_lucas_sad"))));
        var left = _stage.Page.Find("Character/Left")!.GetComponent<RawImage>()!;
        var right = _stage.Page.Find("Character/Right")!.GetComponent<RawImage>()!;
        // Waits a little longer than a fade, so that the colours compared are final ones.
        void Settle() => _stage.Host.Advance(TimeSpan.FromSeconds(NovelCharacterCtr.FadeSeconds + 0.1));

        _stage.RunUntilWaiting();
        Settle();
        Assert.Equal((1f, NovelCharacterCtr.Dimmed.R), (left.Color.R, right.Color.R)); // by the voice
        _stage.Advance();
        Settle();
        Assert.Equal((NovelCharacterCtr.Dimmed.R, 1f), (left.Color.R, right.Color.R)); // Lucas's face changed as ルカ spoke
        // Passes over the third row, where Mio speaks. The focus has to move away and come back,
        // so the last check cannot pass on colours left from row two.
        _stage.Advance();
        _stage.Advance();
        Settle();
        Assert.Equal((NovelCharacterCtr.Dimmed.R, 1f), (left.Color.R, right.Color.R)); // ルカ again, learnt, no change
    }

    [Fact]
    public void WhenAllOnStageButOneAreKnownTheUnknownSpeakerIsTheOtherOne()
    {
        GameData.Reader.SpeakerFocus = true;
        foreach (string name in (string[])["portrait_ren_normal", "portrait_lucas_surprised", "portrait_lucas_normal", "portrait_ren_angry"])
            _stage.StorePicture("portrait", name, 40, 80);
        string Two(string lucas, string ren) => Inventory(("left", lucas), ("right", ren));
        // Row one ties its speaker to lucas, the only portrait on stage. The narration then
        // changes both slots, so the new face in row three is no clue. With no voice there either,
        // the speaker can only be ren, the one not yet tied to a name.
        _stage.Open(Script(
            Row("……", speaker: "ルカ", balloon: true, inventories: Inventory(("left", "portrait_lucas_surprised"))),
            Row("二人は走った。", inventories: Two("portrait_lucas_normal", "portrait_ren_angry")),
            Row("一緒に来い。", speaker: "蓮", balloon: true, inventories: Two("portrait_lucas_normal", "portrait_ren_angry"))));
        var left = _stage.Page.Find("Character/Left")!.GetComponent<RawImage>()!;
        var right = _stage.Page.Find("Character/Right")!.GetComponent<RawImage>()!;
        _stage.Advance();
        _stage.Advance();
        _stage.Host.Advance(TimeSpan.FromSeconds(NovelCharacterCtr.FadeSeconds + 0.1));
        Assert.Equal((NovelCharacterCtr.Dimmed.R, 1f), (left.Color.R, right.Color.R));
    }

    /// <summary>
    /// The character is what lies between the "portrait_" prefix and the last part:
    /// "portrait_old_man_angry" gives "old_man". With one part after the prefix there is no
    /// expression to cut, so "portrait_ren" stays "ren", and empty input gives empty output.
    /// </summary>
    [Theory]
    [InlineData("portrait_mio_smile", "mio")]
    [InlineData("portrait_ren", "ren")]
    [InlineData("portrait_old_man_angry", "old_man")]
    [InlineData("", "")]
    public void APortraitsCharacterIsItsNameWithoutTheExpression(string portrait, string character) =>
        Assert.Equal(character, NovelCharacterCtr.CharacterOf(portrait));

    [Fact]
    public void WithoutSpeakerFocusPortraitsCutInAndOutInFullColour()
    {
        _stage.StorePicture("portrait", "portrait_lucas_smile", 40, 80);
        _stage.StorePicture("portrait", "portrait_mio_smile", 40, 80);
        // The second row names no inventories, and the default "[]" empties both slots.
        _stage.Open(Script(
            Row("Bonjour.", speaker: "Lucas", balloon: true, inventories: Inventory(("left", "portrait_mio_smile"), ("right", "portrait_lucas_smile"))),
            Row("Gone.")));
        var left = _stage.Page.Find("Character/Left")!.GetComponent<RawImage>()!;
        // Read straight after opening, with no time given for a fade: the colour must be full
        // already, even for Mio, who is not speaking.
        Assert.Equal(Color.White, left.Color);
        _stage.Advance();
        Assert.False(left.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWideBackdropIsTheBackgroundBlurredAndDimmedAndGoesWithThePage()
    {
        _stage.StorePicture("background", "bg_room", 75, 133, shade: 250);
        _stage.Open(Script(Row("Room.", scenes: "\"background\":\"bg_room\""), Row("Dark.")));
        _stage.Host.Step();
        Assert.Null(_stage.Host.Engine.Window.SidePicture);

        GameData.Reader.WideBackdrop = true;
        // There is no Touch here: the page must pick this setting up by itself on the next frame.
        _stage.Host.Step();
        var sides = _stage.Host.Engine.Window.SidePicture;
        Assert.NotNull(sides);
        Assert.Equal(SideBackdrop.Width, sides.Width);
        // The expected channels are the picture's 250, 60 and 200, each times Dim, with a
        // tolerance of one step for rounding.
        var (r, g, b, _) = sides.GetPixel(sides.Width / 2, sides.Height / 2);
        Assert.Equal(Math.Round(250 * SideBackdrop.Dim), r, 1.0);
        Assert.Equal(Math.Round(60 * SideBackdrop.Dim), g, 1.0);
        Assert.Equal(Math.Round(200 * SideBackdrop.Dim), b, 1.0);

        // No background: plain bars again; and none once the page is gone.
        _stage.Advance();
        Assert.Null(_stage.Host.Engine.Window.SidePicture);
        // The page made this texture, so it has to free it too, and not merely take it off the
        // window.
        Assert.True(sides.IsReleased);
        _stage.Page.Destroy();
        _stage.Host.Step();
        Assert.Null(_stage.Host.Engine.Window.SidePicture);
    }

    /// <summary>
    /// The text spreads only when both conditions hold: a window wider than the page needs, and the
    /// setting switched on. The other two cases each take one of them away.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true, true)]
    [InlineData(450, 800, true, false)]
    [InlineData(1280, 720, false, false)]
    public void InALandscapeWindowTheTextWindowMaySpreadPastThePage(int width, int height, bool wideText, bool spreads)
    {
        var window = new Zorva.Engine.Platform.MemoryWindow(width, height);
        _stage.Host.Engine.Window = window;
        GameData.Reader.WideText = wideText;
        OpenTwoLines();
        var box = _stage.Page.Find("TextBox/SelifTextBox")!;
        _stage.Host.Step();

        Assert.Equal(spreads, View.TextSpread > 0);
        Assert.Equal(spreads, window.DrawBeyondDesign);
        // Commands marked Escapes are the ones drawn past the page's edges. Exactly one is
        // expected when the text spreads and none otherwise, so nothing else on the page may leak
        // into the sides.
        var escapes = _stage.Host.Engine.BuildDrawList().Commands.Where(c => c.Escapes).ToList();
        Assert.Equal(spreads ? 1 : 0, escapes.Count);
        if (spreads)
        {
            // 1280 x 720 holds 2372 design units across: the box reaches its cap on each side, and its clip with it.
            Assert.Equal(NovelViewCtr.MaxSpread, View.TextSpread);
            // The box is the page width less 40 units, 710, and grows by the spread on both sides.
            Assert.Equal(750 - 40 + 2 * NovelViewCtr.MaxSpread, box.Transform.WorldRect.Width, 1);
            // The page's left edge is x = 0, so a negative bound shows that the drawn quad itself
            // reaches out beside the page.
            Assert.True(escapes[0].Quad.Bounds.Min.X < -NovelViewCtr.MaxSpread + 1);
        }
        else
        {
            Assert.Equal(750 - 40, box.Transform.WorldRect.Width, 1);
        }

        // Back in a portrait window, or the page gone, the design clips as before.
        window.Size = (450, 800);
        // The same page has to give the spread back when the window changes shape, without being
        // opened again.
        _stage.Host.Step();
        Assert.False(window.DrawBeyondDesign);
        Assert.Equal(750 - 40, box.Transform.WorldRect.Width, 1);
    }

    /// <summary>
    /// The two points lie 200 units outside the page, which runs from 0 to 750, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-200f)]
    [InlineData(750f + 200f)]
    public void ATapOnTheSpreadTextWindowBesideThePageReadsOnAndTheRoomAroundItTakesNothing(float x)
    {
        var window = new Zorva.Engine.Platform.MemoryWindow(1280, 720);
        _stage.Host.Engine.Window = window;
        GameData.Reader.WideText = true;
        OpenTwoLines();
        _stage.Host.Step();
        var box = _stage.Page.Find("TextBox/SelifTextBox")!.Transform.WorldRect;
        // Makes sure the spread box really covers x; otherwise the taps below would say nothing
        // about it.
        Assert.True(box.X < x && x < box.X + box.Width);

        // Beside the page above the text window nothing is drawn: the tap goes nowhere.
        _stage.Host.Input.Tap(new Vector2(x, 667));
        _stage.Host.Step(3);
        Assert.Equal("One.", _stage.Line);

        // Same x as the tap before, but at the middle of the box, so only the height decides that
        // this one reads on.
        _stage.Host.Input.Tap(new Vector2(x, box.Y + box.Height / 2));
        _stage.RunUntilWaiting();
        Assert.Equal("Two.", _stage.Line);
    }

    [Fact]
    public void BesideAPortraitColumnWithoutTheSpreadATapGoesNowhere()
    {
        _stage.Host.Engine.Window = new Zorva.Engine.Platform.MemoryWindow(1280, 720);
        GameData.Reader.WideText = false;
        OpenTwoLines();
        _stage.Host.Step();
        var box = _stage.Page.Find("TextBox/SelifTextBox")!.Transform.WorldRect;

        // The same height as the text box but 200 units left of the page, where the box does not
        // reach without the spread.
        _stage.Host.Input.Tap(new Vector2(-200, box.Y + box.Height / 2));
        _stage.Host.Step(3);
        Assert.Equal("One.", _stage.Line);
        // The raycast finds no object at all there, which says more than the unchanged line:
        // nothing took the tap and ignored it.
        Assert.Null(_stage.Host.Engine.Events.Raycast(new Vector2(-200, box.Y + box.Height / 2)));
    }
}

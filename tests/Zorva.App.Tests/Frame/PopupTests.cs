/*
 * Checks the message popup and the common popup: their texts, buttons, opening and closing, and
 * the fit of long captions. Tests open a popup, advance past its growth of about half a second,
 * and tap by path, so that the hit test takes part. Both popups are scene objects used again for
 * each opening, and their further buttons come and go with it. That is why several tests open one
 * twice or close it midway, to see that nothing of the earlier use remains.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Tests.Frame;

public sealed class PopupTests : IDisposable
{
    private const string Window = "Canvas/MessageCanvas/Popup/Window";
    private readonly ViewStage _stage = ViewStage.Start();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void MessagePopupGrowsFromThreeQuartersWithItsTextsAndOneButton()
    {
        _stage.Message.ActivePopup(MessageCanvasCtr.MessageType.Normal, "Hello", "A line", "OK");

        Assert.True(_stage.Host.IsActive("Canvas/MessageCanvas/Popup"));
        // Read before any frame has passed, so this is the scale the growth begins with.
        Assert.Equal(0.75f, _stage.Host.Get(Window).Transform.LocalScale.X, 2);
        _stage.Host.Advance(TimeSpan.FromSeconds(0.55));
        Assert.Equal(Vector2.One, _stage.Host.Get(Window).Transform.LocalScale);
        Assert.Equal(["Hello", "A line", "OK"], [_stage.Host.Input.TextOf(Window + "/TitleText"), _stage.Host.Input.TextOf(Window + "/DescriText"),
            _stage.Host.Input.TextOf(Window + "/Btns/Btn/Text")]);
        // A normal message has only its own button; the second one belongs to the error type.
        Assert.Null(_stage.Host.Find(Window + "/Btns/Btn2"));

        _stage.Host.Input.Tap(Window + "/Btns/Btn");
        Assert.False(_stage.Host.IsActive("Canvas/MessageCanvas/Popup"));
    }

    [Fact]
    public void ErrorPopupsArrivingBackToBackShowOneContactButton()
    {
        // Three openings with no frame between them. If each left its contact button behind, the
        // row would hold four buttons and not two.
        _stage.Message.ActivePopup(MessageCanvasCtr.MessageType.Error, "Error", "First", "Quit", "Mail");
        _stage.Message.ActivePopup(MessageCanvasCtr.MessageType.Error, "Error", "Second", "Quit", "Mail");
        _stage.Message.ActivePopup(MessageCanvasCtr.MessageType.Error, "Error", "Third", "Quit", "Mail");
        _stage.Host.Step();

        var row = _stage.Host.Get(Window + "/Btns");
        Assert.Equal(2, row.ChildCount);
        Assert.Equal("Mail", _stage.Host.Input.TextOf(Window + "/Btns/Btn2/Text"));

        _stage.Message.CloseBtn();
        _stage.Host.Step();
        // Closing removes the contact button too, so a later message with one answer does not
        // inherit it.
        Assert.Equal(1, row.ChildCount);
        Assert.False(_stage.Host.IsActive("Canvas/MessageCanvas/Popup"));
    }

    [Fact]
    public void TheForceUpdatePopupStaysOpenAndOnlyOpensTheStorePageOfItsStore()
    {
        _stage.Message.google_play_url = "https://store.example/zorva";
        _stage.Message.ActivePopup(MessageCanvasCtr.MessageType.ForceUpdate, "Update", "Please", "Store");
        _stage.Host.Input.Tap(Window + "/Btns/Btn");
        // Other messages close on this tap, but a forced update must keep the app blocked even
        // after the store page has opened.
        Assert.True(_stage.Host.IsActive("Canvas/MessageCanvas/Popup"));
        Assert.Equal("https://store.example/zorva", Assert.Single(_stage.Host.Engine.Application.OpenedUrls).ToString());

        // The test gave an address only for the other store, so this tap opens nothing: the list
        // still holds the one earlier address.
        App.State.OrvaneManager.CurrentStore = App.State.OrvaneManager.eStore.APP_STORE;
        _stage.Host.Input.Tap(Window + "/Btns/Btn");
        Assert.Single(_stage.Host.Engine.Application.OpenedUrls);
        Assert.True(_stage.Host.IsActive("Canvas/MessageCanvas/Popup"));
    }

    [Theory]
    [InlineData(1, new string[0])]
    [InlineData(3, new[] { "Button1", "Button2" })]
    public void CommonPopupClonesTheFirstButtonForEachFurtherText(int buttons, string[] clones)
    {
        var tapped = new List<int>();
        string[] texts = [.. Enumerable.Range(0, buttons).Select(i => "B" + i)];
        Action[] actions = [.. Enumerable.Range(0, buttons).Select(i => (Action)(() => tapped.Add(i)))];
        _stage.Common.OpenPopup_Normal("Title", "Text", texts, actions);
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));

        var popup = _stage.Host.Get("Canvas/CommonCanvas/Popup");
        // The first three children are the title, the text and the original button, so clones
        // begin at index 3. Three texts give Button, Button1 and Button2.
        Assert.Equal(clones, Enumerable.Range(3, popup.ChildCount - 3).Select(i => popup.GetChild(i).Name).ToArray());
        // Tapped from last to first, so that the recorded order, 2, 1, 0 for three buttons, can
        // only come from each button running its own action.
        for (int i = buttons - 1; i >= 0; i--)
            _stage.Host.Input.Tap("Canvas/CommonCanvas/Popup/" + (i == 0 ? "Button" : "Button" + i));
        Assert.Equal(Enumerable.Range(0, buttons).Reverse(), tapped);
        // A tap only runs the given action. The popup stays open unless that action closes it.
        Assert.True(_stage.Host.IsActive("Canvas/CommonCanvas/Popup"));
    }

    [Fact]
    public void OnlyTheFirstAnswerOfTheCommonPopupLooksPrimary()
    {
        _stage.Common.OpenPopup_Normal("Just checking", "Close the app?", ["Yes", "No"], [() => { }, () => { }]);
        var yes = _stage.Host.Get("Canvas/CommonCanvas/Popup/Button").GetComponent<Zorva.Engine.UI.Image>()!;
        var no = _stage.Host.Get("Canvas/CommonCanvas/Popup/Button1").GetComponent<Zorva.Engine.UI.Image>()!;

        Assert.Equal(AppTheme.Theme.Accent, yes.Color);
        // The second button is a clone of the accented first one, so it needs its own fill and
        // caption colour to look secondary.
        Assert.Equal(AppTheme.Theme.Surface, no.Color);
        Assert.Equal(AppTheme.Theme.AccentDeep, _stage.Host.Get("Canvas/CommonCanvas/Popup/Button1/Text").GetComponent<Zorva.Engine.UI.Text>()!.Color);
    }

    [Fact]
    public void ReopeningTheCommonPopupRemovesTheEarlierClonesAndActions()
    {
        int first = 0, second = 0;
        _stage.Common.OpenPopup_Normal("T", "D", ["a", "b", "c"], [() => first++, () => first++, () => first++]);
        _stage.Common.OpenPopup_Normal("T2", "D2", ["x"], [() => second++]);
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));

        // Only the title, the text and the original button are left of the five children the first
        // opening had.
        Assert.Equal(3, _stage.Host.Get("Canvas/CommonCanvas/Popup").ChildCount);
        _stage.Host.Get("Canvas/CommonCanvas/Popup/Button").GetComponent<Button>()!.Click();
        // The original button is used again, so an action left from the first opening would run
        // here as well.
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void ClosingShrinksThePopupAwayAndAnOpeningMeanwhileIsNotHidden()
    {
        // The popup's own closing method is the action, so the tap starts the shrinking.
        _stage.Common.OpenPopup_Normal("T", "D", ["a"], [_stage.Common.ClosePopup]);
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));
        _stage.Host.Input.Tap("Canvas/CommonCanvas/Popup/Button");
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));
        // The popup is switched off only after it has shrunk, and the blocker behind it has to go
        // as well, or the screen would stay untouchable.
        Assert.False(_stage.Host.IsActive("Canvas/CommonCanvas/Popup"));
        Assert.False(_stage.Host.IsActive("Canvas/CommonCanvas/DontTouch"));

        _stage.Common.OpenPopup_Normal("T", "D", ["a"], [_stage.Common.ClosePopup]);
        _stage.Common.ClosePopup();
        // Stops in the middle of the shrinking, so that the next opening meets a close that is
        // still running.
        _stage.Host.Advance(TimeSpan.FromSeconds(0.2));
        _stage.Common.OpenPopup_Normal("Again", "D", ["a"], [() => { }]);
        // Long enough for the interrupted close to have ended, had it gone on. It must neither
        // hide the new popup nor leave it at a smaller scale.
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.True(_stage.Host.IsActive("Canvas/CommonCanvas/Popup"));
        Assert.Equal("Again", _stage.Host.Input.TextOf("Canvas/CommonCanvas/Popup/Title"));
        Assert.Equal(Vector2.One, _stage.Host.Get("Canvas/CommonCanvas/Popup").Transform.LocalScale);
    }

    [Theory]
    [InlineData("ja", "Book common_check_description missing!!")]
    [InlineData("en", "common_check_description missing!! Book")]
    public void ThePrologueQuestionPutsTheTitleFirstOnlyInJapanese(string lang, string expected)
    {
        // In debug mode a missing label shows as its key with "missing!!", which makes the place
        // of the question visible beside the title.
        App.State.OrvaneManager.CurrentDebugMode = true;
        App.State.GameData.User_Lang = lang;
        bool? toggled = null;
        _stage.Common.OpenPopup_Chapter_Prologue("Book", () => { }, () => { }, on => toggled = on);

        Assert.Equal(expected, _stage.Get<Zorva.Engine.UI.Text>("Canvas/CommonCanvas/Chapter_Prologue/Window/Text").Value);
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));
        _stage.Host.Input.Tap("Canvas/CommonCanvas/Chapter_Prologue/Window/Toggle");
        // The callback receives the new state, so a true after one tap means the toggle began
        // switched off.
        Assert.True(toggled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheContinueQuestionShowsTheNoteOfItsKindAndATapBesideItClosesIt(bool prologue)
    {
        string? chosen = null;
        _stage.Common.OpenPopup_Chapter_LoadGame(prologue, () => chosen = "new", () => chosen = "load");
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));

        const string window = "Canvas/CommonCanvas/Chapter_LoadGame/Window";
        // Just one of the two notes shows: the prologue has its own, and other chapters get the
        // general one.
        Assert.Equal(!prologue, _stage.Host.IsActive(window + "/Note"));
        Assert.Equal(prologue, _stage.Host.IsActive(window + "/PrologueNote"));
        _stage.Host.Input.Tap(window + "/NewGameBtn");
        Assert.Equal("new", chosen);

        // Choosing an answer did not close the popup, so it is still there for this tap above its
        // window.
        _stage.Host.Input.Tap(new Vector2(375, 100));
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.False(_stage.Host.IsActive("Canvas/CommonCanvas/Chapter_LoadGame"));
        Assert.False(_stage.Host.IsActive("Canvas/CommonCanvas/DontTouch"));
    }

    [Theory]
    [InlineData("OK", "", false)]
    [InlineData("Aller sur la boutique", "", false)]
    [InlineData("Envoyer un courriel au support technique", "Quitter l'application maintenant", true)]
    public void MessageButtonsFitTheirCaptionsAndStayInsideTheWindow(string btn, string btn2, bool shared)
    {
        // A second caption needs the error type, as a normal message shows one button only.
        var type = btn2.Length > 0 ? MessageCanvasCtr.MessageType.Error : MessageCanvasCtr.MessageType.Normal;
        _stage.Message.ActivePopup(type, "Titre", "Texte", btn, btn2);
        _stage.Host.Step();

        var row = _stage.Host.Get(Window + "/Btns");
        float rowWidth = row.Transform.SizeDelta.X;
        for (int i = 0; i < row.ChildCount; i++)
        {
            var button = row.GetChild(i).Transform;
            var caption = row.GetChild(i).Find("Text")!.GetComponent<Zorva.Engine.UI.Text>()!;
            // The position is the button's left edge, so the upper limit is the row's width less
            // the button's own; both edges then lie inside.
            Assert.InRange(button.AnchoredPosition.X, 0, rowWidth - button.SizeDelta.X);
            // A button alone in the row grows from the standard width to fit its caption. Two that
            // share the row may be narrower, and their captions are not checked for clipping.
            Assert.True(button.SizeDelta.X >= MessageCanvasCtr.ButtonWidth || shared);
            if (!shared)
                Assert.True(caption.Transform.Size.X >= caption.PreferredWidth, $"{caption.Value} is clipped");
        }
    }

    [Fact]
    public void CommonPopupButtonsWithLongCaptionsStayApartAndInsideTheWindow()
    {
        _stage.Common.OpenPopup_Normal("Titre", "Texte", ["Utiliser un ticket de lecture maintenant", "Plus tard"], [() => { }, () => { }]);
        // One frame is enough here, because the checks read sizes and positions, which the growing
        // scale does not change.
        _stage.Host.Step();

        var popup = _stage.Host.Get("Canvas/CommonCanvas/Popup");
        var first = popup.Find("Button")!.Transform;
        var second = popup.Find("Button1")!.Transform;
        Assert.True(first.AnchoredPosition.X >= 0);
        // The comparison is strict, so the buttons may not even touch.
        Assert.True(first.AnchoredPosition.X + first.SizeDelta.X < second.AnchoredPosition.X);
        Assert.True(second.AnchoredPosition.X + second.SizeDelta.X <= popup.Transform.SizeDelta.X);
        var caption = popup.Find("Button1/Text")!.GetComponent<Zorva.Engine.UI.Text>()!;
        // The long caption may run out of room, but the short one must not be cut to make space
        // for it.
        Assert.True(caption.Transform.Size.X >= caption.PreferredWidth, "the shorter caption is clipped");
        Assert.True(first.SizeDelta.X > second.SizeDelta.X, "the longer caption did not get the room the shorter one left");
    }
}

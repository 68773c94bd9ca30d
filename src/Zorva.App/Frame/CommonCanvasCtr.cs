/*
 * Runs three popups that share one backdrop and one "active" slot. Each Open method calls
 * Initialize to strip the previous opening's captions, listeners and extra buttons, fills in its
 * own, and ends in Show, which displays one popup and scales it up. ClosePopup reverses the
 * scaling and cleans up when the animation completes, while FixClosePopup closes the prologue
 * question at once. Parts are reached by child index, so the order of children in the templates
 * must match the indexes used here.
 */
using System.Numerics;
using Zorva.App.Api;
using Zorva.App.State;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Frame;

/// <summary>The common popup: a general popup with any number of buttons, and the two chapter questions of the book detail.</summary>
public sealed class CommonCanvasCtr : Component, ICommonPopup
{
    /// <summary>
    /// Used for closing as well as opening.
    /// </summary>
    public const float OpenSeconds = 0.5f;

    public Text? Text_Title;
    public Text? Text_Descri;
    public GameObject? Obj_Popup;
    /// <summary>
    /// The backdrop. It closes the two chapter popups when pressed, but gets no listener for the
    /// general popup.
    /// </summary>
    public GameObject? Obj_DontTouch;
    /// <summary>
    /// Both the first button and the template the others are cloned from.
    /// </summary>
    public GameObject? Obj_Button;
    public GameObject? Obj_Chapter_LoadGame;
    public GameObject? Obj_Chapter_Prologue;
    /// <summary>
    /// Awake does not look these two sprites up, so they have to be assigned from outside.
    /// </summary>
    public Sprite? Spr_UseTicket;
    public Sprite? Spr_NoUseTicket;
    /// <summary>
    /// The popup on show, or null. It stays set during the closing animation, which lets that
    /// animation's end detect a newer popup.
    /// </summary>
    public GameObject? Obj_AcitvePopup;

    /// <summary>
    /// Shows one button per caption, with callbacks matched by position. Pressing a button runs its
    /// callback and nothing more, so a callback that should dismiss the popup has to close it.
    /// </summary>
    public void OpenPopup_Normal(string title, string descri, string[] button, Action[] callback)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(callback);
        if (Obj_Popup is null || Obj_Button is null)
            return;
        // Must come before cloning, as it removes every child from index 3 on.
        Initialize();
        Text_Title!.Value = title;
        Text_Descri!.Value = descri;
        // Starts at 1 because caption 0 belongs to the template button, which is reused and not
        // cloned.
        for (int i = 1; i < button.Length; i++)
        {
            var clone = Host.Scenes.Instantiate(Obj_Button, Obj_Popup);
            clone.Name = "Button" + i;
            var cloneButton = clone.GetComponent<Button>()!;
            cloneButton.OnClick.RemoveAllListeners();
            SetCaption(clone, button[i]);
            // Only the first answer is the primary one; the others are drawn as secondary buttons.
            StyleSecondary(clone);
            // Callbacks may be fewer than captions: with three captions and two callbacks the
            // third button appears but does nothing.
            if (i < callback.Length)
                cloneButton.OnClick.AddListener(callback[i]);
        }
        if (button.Length > 0)
            SetCaption(Obj_Button, button[0]);
        if (callback.Length > 0)
            Obj_Button.GetComponent<Button>()!.OnClick.AddListener(callback[0]);
        // The template button remains even with no captions, so at least one button is laid out.
        LayoutButtons(Math.Max(1, button.Length));
        Show(Obj_Popup);
    }

    /// <summary>
    /// Asks whether to continue or start anew. The prologue flag picks the sprite on the new-game
    /// button and which of window children 1 and 2 is visible.
    /// </summary>
    public void OpenPopup_Chapter_LoadGame(bool prologue, Action NewGameBtn, Action LoadGameBtn)
    {
        if (Obj_Chapter_LoadGame is null)
            return;
        // Clears earlier listeners, so reopening does not run an old callback beside the new one.
        Initialize();
        var window = Obj_Chapter_LoadGame.GetChild(0);
        var newGame = window.GetChild(4);
        if (newGame.GetComponent<Image>() is { } image)
            image.Sprite = prologue ? Spr_NoUseTicket : Spr_UseTicket;
        window.GetChild(1).SetActive(!prologue);
        window.GetChild(2).SetActive(prologue);
        window.GetChild(3).GetComponent<Button>()!.OnClick.AddListener(LoadGameBtn);
        newGame.GetComponent<Button>()!.OnClick.AddListener(NewGameBtn);
        Obj_DontTouch!.GetComponent<Button>()!.OnClick.AddListener(ClosePopup);
        Show(Obj_Chapter_LoadGame);
    }

    public void OpenPopup_Chapter_Prologue(string Title, Action YesBtn, Action NoBtn, Action<bool> ToggleAction)
    {
        if (Obj_Chapter_Prologue is null)
            return;
        Initialize();
        var window = Obj_Chapter_Prologue.GetChild(0);
        string description = GameData.UI_Label("common_check_description");
        // Japanese puts the title before the description; other languages put it after.
        if (window.GetChild(1).GetComponent<Text>() is { } text)
            text.Value = GameData.User_Lang == "ja" ? Title + " " + description : description + " " + Title;
        if (window.GetChild(2).GetComponent<Toggle>() is { } toggle)
        {
            // Reset before subscribing, so ToggleAction does not receive the reset as a user's
            // choice.
            toggle.IsOn = false;
            toggle.OnValueChanged.Subscribe(ToggleAction);
        }
        window.GetChild(3).GetComponent<Button>()!.OnClick.AddListener(YesBtn);
        window.GetChild(4).GetComponent<Button>()!.OnClick.AddListener(NoBtn);
        Obj_DontTouch!.GetComponent<Button>()!.OnClick.AddListener(ClosePopup);
        Show(Obj_Chapter_Prologue);
    }

    /// <summary>
    /// Does nothing when no popup is active. The popup stays active while it shrinks and is hidden
    /// at the end.
    /// </summary>
    public void ClosePopup()
    {
        var popup = Obj_AcitvePopup;
        if (popup is null)
            return;
        var target = Window(popup);
        // Stops an opening animation still running on the same target, then starts the shrink from
        // full size.
        Host.Tweens.KillTarget(target);
        target.LocalScale = Vector2.One;
        Host.Tweens.Scale(target, Vector2.One, Vector2.Zero, OpenSeconds).WithEase(Ease.InBack).OnComplete(() =>
        {
            // A popup opened again meanwhile is not the one that was closing.
            if (Obj_AcitvePopup != popup)
                return;
            Initialize();
            Obj_DontTouch?.SetActive(false);
            popup.SetActive(false);
            Obj_AcitvePopup = null;
        });
    }

    /// <summary>
    /// Closes without animation and then runs the callback. Of the three popups it hides the
    /// prologue question alone.
    /// </summary>
    public void FixClosePopup(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Obj_Chapter_Prologue is not null)
        {
            var window = Obj_Chapter_Prologue.GetChild(0);
            ClearToggle(window.GetChild(2));
            window.GetChild(3).GetComponent<Button>()?.OnClick.RemoveAllListeners();
            window.GetChild(4).GetComponent<Button>()?.OnClick.RemoveAllListeners();
            Obj_Chapter_Prologue.SetActive(false);
        }
        Obj_DontTouch?.GetComponent<Button>()?.OnClick.RemoveAllListeners();
        Obj_DontTouch?.SetActive(false);
        // A closing animation that ends later finds null here, not its own popup, and leaves the
        // state alone.
        Obj_AcitvePopup = null;
        // Called last, so the callback can open another popup without this method undoing it.
        callback();
    }

    /// <summary>
    /// Finds parts by name or index but keeps references assigned beforehand, then hides everything
    /// until an Open method is called.
    /// </summary>
    protected override void Awake()
    {
        Obj_Popup ??= GameObject.Find("Popup");
        Obj_DontTouch ??= GameObject.Find("DontTouch");
        Obj_Chapter_LoadGame ??= GameObject.Find("Chapter_LoadGame");
        Obj_Chapter_Prologue ??= GameObject.Find("Chapter_Prologue");
        if (Obj_Popup is not null)
        {
            Text_Title ??= Obj_Popup.GetChild(0).GetComponent<Text>();
            Text_Descri ??= Obj_Popup.GetChild(1).GetComponent<Text>();
            Obj_Button ??= Obj_Popup.GetChild(2);
        }
        Obj_DontTouch?.SetActive(false);
        Obj_Popup?.SetActive(false);
        Obj_Chapter_LoadGame?.SetActive(false);
        Obj_Chapter_Prologue?.SetActive(false);
    }

    private void Initialize()
    {
        if (Obj_Button is not null)
        {
            Obj_Button.GetComponent<Button>()!.OnClick.RemoveAllListeners();
            SetCaption(Obj_Button, "");
        }
        if (Text_Title is not null)
            Text_Title.Value = "";
        if (Text_Descri is not null)
            Text_Descri.Value = "";
        if (Obj_Popup is not null)
        {
            // Children 0 to 2 are title, description and template button; anything after them is a
            // clone from an earlier opening. Counting down keeps the remaining indexes valid as
            // children go.
            for (int i = Obj_Popup.ChildCount - 1; i >= 3; i--)
            {
                var extra = Obj_Popup.GetChild(i);
                // Renamed at once, so the new buttons' names are not shadowed until the end of the frame.
                extra.Name = "Removed";
                extra.SetActive(false);
                extra.Destroy();
            }
        }
        // Covers every child of both chapter windows, so a control added there is cleared without
        // listing it.
        foreach (var chapterPopup in new[] { Obj_Chapter_LoadGame, Obj_Chapter_Prologue })
        {
            if (chapterPopup is null)
                continue;
            var window = chapterPopup.GetChild(0);
            for (int i = 0; i < window.ChildCount; i++)
            {
                window.GetChild(i).GetComponent<Button>()?.OnClick.RemoveAllListeners();
                ClearToggle(window.GetChild(i));
            }
        }
        Obj_DontTouch?.GetComponent<Button>()?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// Makes the given popup the sole visible one, raises the backdrop and records it as active
    /// before animating.
    /// </summary>
    private void Show(GameObject popup)
    {
        foreach (var other in new[] { Obj_Popup, Obj_Chapter_LoadGame, Obj_Chapter_Prologue })
            other?.SetActive(other == popup);
        Obj_DontTouch?.SetActive(true);
        Obj_AcitvePopup = popup;
        var target = Window(popup);
        // Stops a closing animation on the same target, which would otherwise shrink the popup
        // being opened.
        Host.Tweens.KillTarget(target);
        target.LocalScale = new Vector2(0, 0);
        Host.Tweens.Scale(target, Vector2.Zero, Vector2.One, OpenSeconds).WithEase(Ease.OutBack);
    }

    // The general popup scales as a whole; the chapter popups scale their window.
    private RectTransform Window(GameObject popup) => popup == Obj_Popup ? popup.Transform : popup.GetChild(0).Transform;

    /// <summary>
    /// Drops the handlers but leaves the toggle's on or off state as it is.
    /// </summary>
    private static void ClearToggle(GameObject node)
    {
        if (node.GetComponent<Toggle>() is { } toggle)
            toggle.OnValueChanged.UnsubscribeAll();
    }

    private static void SetCaption(GameObject button, string caption)
    {
        if (button.GetChild(0).GetComponent<Text>() is { } text)
            text.Value = caption;
    }

    /// <summary>
    /// Places the first live buttons in one row, 20 units in from each side of the popup.
    /// </summary>
    private void LayoutButtons(int count)
    {
        const float width = 230, gap = 24, top = 380, margin = 20;
        var buttons = new List<GameObject>();
        // Starts at the template button. Clones awaiting destruction can still be among the
        // children, so when three buttons give way to two, the two old clones are passed over and
        // the new one is found behind them.
        for (int i = 2; i < Obj_Popup!.ChildCount && buttons.Count < count; i++)
        {
            var node = Obj_Popup.GetChild(i);
            if (!node.IsDestroyPending)
                buttons.Add(node);
        }
        UiKit.LayOutRow(buttons, left: margin, top: top, width: Obj_Popup.Transform.SizeDelta.X - 2 * margin, minWidth: width, gap: gap);
    }

    /// <summary>
    /// Clones take on the template's look, so the face and caption are recoloured here; the
    /// template itself is left alone.
    /// </summary>
    private static void StyleSecondary(GameObject button)
    {
        if (button.GetComponent<Image>() is { } face)
        {
            face.Color = AppTheme.Theme.Surface;
            face.Style = AppTheme.Theme.Pill(false, button.Transform.SizeDelta.Y);
        }
        if (button.GetChild(0).GetComponent<Text>() is { } caption)
            caption.Color = AppTheme.Theme.AccentDeep;
    }
}

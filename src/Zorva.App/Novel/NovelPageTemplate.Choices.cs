using System.Numerics;
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Novel;

public static partial class NovelPageTemplate
{
    // Option faces are dark, so that the pink and gold option texts read on them.
    private static readonly Color OptionFace = new(0.14f, 0.10f, 0.19f, 0.97f);
    private static readonly Color PaidFace = new(0.20f, 0.09f, 0.18f, 0.97f);
    private static readonly Color StillFace = new(0.12f, 0.12f, 0.24f, 0.97f);
    private static readonly Color Gold = Color.FromBytes(0xD9, 0xB8, 0x5C);

    /// <summary>An option text's margin on each side.</summary>
    public const float OptionTextInset = 40;

    // The price and the taken mark stand at the option's right end.
    private const float MarkRight = 78, MarkWidth = 124;

    /// <summary>An option text's right margin while a price or taken mark shows: clear of the mark, and a gap.</summary>
    public const float OptionMarkInset = MarkRight + MarkWidth + 14;

    private static void BuildChoices(GameObject page, NovelChoiceCtr choice)
    {
        var root = UiKit.Node(page, "Choice", Place.Fill, new Image { Color = new Color(0, 0, 0, 0.45f) });
        var balance = Ui.Box(root, "HaveStone", Place.Pinned(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(240, 60)), OptionFace,
            Raised(30), raycast: false);
        choice.textHaveStone = Ui.Label(balance, "Text", Place.Fill, "◆ 0", size: 30, color: Gold, align: TextAnchor.MiddleCenter, bold: true);
        for (int i = 0; i < 3; i++)
        {
            var option = Ui.Button(root, "Choice_" + i, Place.Pinned(new Vector2(0.5f), new Vector2(0, 210 - i * 150), new Vector2(640, 116)), "",
                size: 30, fill: OptionFace, ink: Color.White, style: Raised(58) with { BorderWidth = 3, BorderColor = new Color(1, 1, 1, 0.35f) }).GameObject;
            // The option text is centred; NovelChoiceCtr moves its right edge clear of a price or taken mark.
            if (option.FindChild("Text") is { } caption)
                Place.Inset(OptionTextInset, 8, OptionTextInset, 8).ApplyTo(caption.Transform);
            var mark = Ui.Box(option, "StoneMark", Place.Pinned(new Vector2(1, 0.5f), new Vector2(-MarkRight, 0), new Vector2(MarkWidth, 64)), Theme.Accent,
                new ShapeStyle { CornerRadius = 32 }, raycast: false);
            mark.SetActive(false);
            Ui.Label(option, "StoneCntText", Place.Pinned(new Vector2(1, 0.5f), new Vector2(-MarkRight, 0), new Vector2(MarkWidth, 64)), "", size: 28,
                color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
            var still = Ui.Box(option, "StillMark", Place.Pinned(new Vector2(0, 1), new Vector2(70, 4), new Vector2(110, 36)), Gold,
                new ShapeStyle { CornerRadius = 18 }, raycast: false);
            Ui.Label(still, "Text", Place.Fill, "STILL", size: 20, color: new Color(0.2f, 0.12f, 0.05f), align: TextAnchor.MiddleCenter, bold: true);
            still.SetActive(false);
            var taken = Ui.Label(option, "TakenMark", Place.Pinned(new Vector2(1, 0.5f), new Vector2(-MarkRight, 0), new Vector2(MarkWidth, 64)), "✓", size: 34,
                color: Gold, align: TextAnchor.MiddleCenter, bold: true).GameObject;
            taken.SetActive(false);
            option.SetActive(false);
            choice.Btn_Choice[i] = option;
        }
        choice.FreeChoice_Spr = OptionFace;
        choice.StoneChoice_Spr = PaidFace;
        choice.Still_Stone_Choice_Spr = StillFace;
        choice.UserChoiced_Stone_Spr = OptionFace;
        choice.UserChoiced_Still_Spr = StillFace;

        // The question's text is written with the price when it opens.
        var confirm = Question(root, "Confirm", null, ("NoBtn", "common_no_btn", false), ("YesBtn", "common_yes_btn", true));
        choice.Obj_Confirm = confirm;
        choice.Text_Confirm = confirm.FindChild("Window")!.FindChild("Text")!.GetComponent<Text>();
        choice.Obj_Shortage = Question(root, "Shortage", "adv_choice_shortage", ("BackBtn", "common_back_btn", false),
            ("ItemsBtn", "adv_choice_to_items", true));
        root.SetActive(false);
        choice.Obj_Choice = root;
        BuildCallOverlays(page, choice);
    }

    // A small window over the options: a text and two buttons, hidden until asked.
    private static GameObject Question(GameObject parent, string name, string? textKey, params (string Name, string Key, bool Primary)[] buttons)
    {
        var veil = Ui.Blocker(parent, name, new Color(0, 0, 0, 0.55f));
        var window = Ui.Card(veil, "Window", Place.Centre(600, 380), radius: Theme.WindowRadius);
        var text = Ui.Label(window, "Text", Place.At(40, 40, 520, 190), "", size: 30, align: TextAnchor.MiddleCenter);
        if (textKey is not null)
            text.GameObject.AddComponent(new MenuLabel { Key = textKey });
        var built = buttons.Select(b =>
        {
            var button = Ui.Button(window, b.Name, Place.At(0, 250, 250, 92), "", primary: b.Primary, size: 28);
            button.GameObject.FindChild("Text")?.AddComponent(new MenuLabel { Key = b.Key });
            return button.GameObject;
        }).ToList();
        UiKit.LayOutRow(built, left: 40, top: 250, width: 520, minWidth: 230, gap: 24);
        veil.SetActive(false);
        return veil;
    }

    // The in-call overlays lie over the scene and the text window, under the page's buttons.
    private static void BuildCallOverlays(GameObject page, NovelChoiceCtr choice)
    {
        var blur = UiKit.Node(page, "CallEffect_Blur", Place.Fill, new Image { Color = new Color(0.39f, 0.39f, 0.45f, 0.35f), RaycastTarget = false },
            new TransparencyGroup());
        blur.SetActive(false);
        var noise = UiKit.Node(page, "CallEffect_Noise", Place.Fill, new Image
        {
            Color = new Color(1, 1, 1, 0.06f),
            RaycastTarget = false,
            Style = new ShapeStyle { GradientEnd = new Color(0, 0, 0, 0.12f), GradientDirection = GradientDirection.Vertical },
        });
        noise.SetActive(false);
        choice.objCallChoice_Effect_Blur = blur;
        choice.objCallChoice_Effect_Noise = noise;
    }

    /// <summary>The call screen's margin on each side of the caller's name.</summary>
    public const float CallNameInset = 40;

    // The incoming call fills the screen, over the page's buttons as well (built after them).
    private static void BuildCall(GameObject page, NovelChoiceCtr choice)
    {
        // An opaque layer under the dimming hides the page while the phone rings; both fade in as the call opens.
        var call = UiKit.Node(page, "CallChoice", Place.Fill);
        choice.imgBlur = UiKit.Node(call, "Blur", Place.Fill, new Image { Color = new Color(1, 1, 1, 0) }).GetComponent<Image>();
        choice.imgBackGround = UiKit.Node(call, "BackGround", Place.Fill, new Image { Color = new Color(0, 0, 0, 0), RaycastTarget = false })
            .GetComponent<Image>();
        var group = new TransparencyGroup { Alpha = 0 };
        var content = UiKit.Node(call, "Content", Place.Fill, group);
        choice.groupCallChoiceContent = group;
        var caption = Ui.Label(content, "Incoming", Place.At(0, 200, 750, 50), "", size: 28, color: new Color(1, 1, 1, 0.85f), align: TextAnchor.MiddleCenter);
        caption.GameObject.AddComponent(new MenuLabel { Key = "adv_call_incoming" });
        var ring = Ui.Box(content, "Ring", Place.At(215, 290, 320, 320), new Color(1, 1, 1, 0.12f), new ShapeStyle { CornerRadius = 160 }, raycast: false);
        // The caller's square picture sits inside the round ring (the square a circle of 320 holds is 226 wide).
        choice.rawCharaImg = UiKit.Node(ring, "CharaImg", Place.Inset(47, 47, 47, 47), new RawImage { Color = Color.White, RaycastTarget = false })
            .GetComponent<RawImage>();
        // A long caller line ("Mio (calling from three metres away)") takes two lines inside the screen's margins, above the dots.
        choice.textCharaName = Ui.Label(content, "CharaName", Place.At(CallNameInset, 622, 750 - 2 * CallNameInset, 112), "", size: 40, color: Color.White,
            align: TextAnchor.MiddleCenter, bold: true);
        choice.textCharaName.Overflow = TextOverflow.Ellipsis;
        choice.textTenTen = Ui.Label(content, "TenTen", Place.At(0, 734, 750, 50), "", size: 40, color: Color.White, align: TextAnchor.MiddleCenter);

        var box = Ui.Box(content, "StoneBox", Place.At(255, 790, 240, 56), OptionFace, Raised(28), raycast: false);
        choice.textHaveZorvaStoneCnt = Ui.Label(box, "Text", Place.Fill, "◆ 0", size: 28, color: Gold, align: TextAnchor.MiddleCenter, bold: true);
        choice.objStoneBox = box;

        var no = PageButton(content, "NoBtn", "", new Vector2(0, 0), new Vector2(130, 180), new Vector2(220, 220), new Color(0.85f, 0.25f, 0.3f), 26);
        choice.textDeclineCaption = no.GameObject.FindChild("Text")!.GetComponent<Text>();
        var yes = PageButton(content, "YesBtn", "", new Vector2(1, 0), new Vector2(-130, 180), new Vector2(220, 220), new Color(0.2f, 0.62f, 0.38f), 26);
        choice.objYesBtn = yes.GameObject;
        choice.textAnswerCaption = yes.GameObject.FindChild("Text")!.GetComponent<Text>();
        choice.textUseStoneCnt = Ui.Label(yes.GameObject, "UseStoneCnt", Place.Pinned(new Vector2(0.5f, 0), new Vector2(0, -40), new Vector2(220, 44)), "",
            size: 28, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
        var paid = PageButton(content, "PurchaseBtn", "", new Vector2(1, 0), new Vector2(-130, 180), new Vector2(220, 220), new Color(0.2f, 0.62f, 0.38f), 26);
        choice.objPurchaseBtn = paid.GameObject;
        call.SetActive(false);
        choice.objCallChoice = call;
    }
}

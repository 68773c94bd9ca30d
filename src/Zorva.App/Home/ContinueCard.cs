using System.Numerics;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Home;

/// <summary>
/// The home page's card for the chapter in progress: its line where the reader left it; a tap opens the chapter there.
/// It lives on the home page itself, so that it looks again each time the home page is shown.
/// </summary>
public sealed class ContinueCard : Component
{
    public const float Width = 690;
    public const float Height = 148;

    public GameObject? Obj_Card;
    public Text? Text_Line;
    public GameObject? Trns_Content;

    /// <summary>The chapter the card offers now, if any.</summary>
    public ResumePoint? Shown { get; private set; }

    protected override void Start()
    {
        Obj_Card?.GetComponent<Button>()?.OnClick.AddListener(OnClick_Continue);
        Refresh();
    }

    protected override void OnEnable()
    {
        if (Obj_Card is not null && Host is not null)
            Refresh();
    }

    /// <summary>Shows the chapter in progress, or hides the card when there is none or the reader turned it off.</summary>
    public void Refresh()
    {
        var resume = GameData.Reader.ContinueOnHome && GameData.User_ID is { Length: > 0 } user
            ? ReadLinesStore.For(Host).ResumeOf(user)
            : null;
        Shown = resume;
        if (Obj_Card is null)
            return;
        if (resume is not null && Text_Line is not null)
            Text_Line.Value = resume.Speaker.Length > 0 ? resume.Speaker + "  " + Quoted(resume.Text) : resume.Text;
        if (Obj_Card.ActiveSelf != (resume is not null))
        {
            Obj_Card.SetActive(resume is not null);
            ContentStack.Stack(Trns_Content);
        }
    }

    // Speech as each language quotes it.
    private static string Quoted(string text) => GameData.User_Lang switch
    {
        "ja" => "「" + text + "」",
        "fr" => "« " + text + " »",
        _ => "“" + text + "”",
    };

    /// <summary>Opens the chapter in progress at its line.</summary>
    public void OnClick_Continue()
    {
        if (Shown is not { } resume)
            return;
        Host.Log.Info("続きから : " + resume.ChapterId + " " + resume.Line);
        ChapterPreviewCtr.Begin(Host, resume.BookId, resume.ChapterId, resume.Line);
    }

    /// <summary>Builds the card into the home page's content, under the top space.</summary>
    internal static ContinueCard Build(GameObject home, GameObject content)
    {
        var card = UiKit.Node(content, "Continue", Place.At(30, 0, Width, Height));
        var face = Ui.Box(card, "Face", Place.At(0, 0, Width, Height), Theme.Surface.WithAlpha(0.97f),
            Theme.Card(Theme.PanelRadius) with { BorderWidth = 3, BorderColor = Theme.Accent.WithAlpha(0.7f) });
        card.AddComponent(new Button { TargetGraphic = face.GetComponent<Image>() });
        var title = Ui.Label(face, "Title", Place.At(32, 18, 520, 40), "Continue reading", size: 26, color: Theme.AccentDeep,
            align: TextAnchor.MiddleLeft, bold: true);
        title.GameObject.AddComponent(new MenuLabel { Key = "reader_continue_title" });
        var line = Ui.Label(face, "Line", Place.At(32, 62, 540, 70), "", size: 24, color: Theme.Ink, align: TextAnchor.UpperLeft);
        line.Wrap = true;
        line.Overflow = TextOverflow.Ellipsis;
        var play = Ui.Box(face, "Play", Place.At(Width - 104, (Height - 72) / 2, 72, 72), Theme.Accent, new Zorva.Engine.UI.Drawing.ShapeStyle { CornerRadius = 36 },
            raycast: false);
        Ui.Label(play, "Text", Place.Inset(6, 0, 0, 0), "▶", size: 30, color: Color.White, align: TextAnchor.MiddleCenter);
        card.SetActive(false);
        return home.AddComponent(new ContinueCard { Obj_Card = card, Text_Line = line, Trns_Content = content });
    }
}

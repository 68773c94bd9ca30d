using System.Numerics;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;

namespace Zorva.App.Novel;

/// <summary>The text window: the speaker's name plate and the line revealed character by character.</summary>
public sealed partial class NovelTextCtr : Component
{
    public GameObject? objSelifTextBox;
    public float intervalForCharacterDisplay = 0.03f;
    public NovelSoundManager? mngSound;
    public Text? Selif_text;
    public Text? Name_text;
    public GameObject? Name_Window_Obj;
    public GameObject? Next_MarkObj;
    public Image? Text_Window_Img;
    public Sprite? Serif_Window_Spr;
    public Sprite? Text_Window_Spr;
    public NovelDataManager? NovelDataMng;
    public string current_text = "";
    public float time_until_display;
    public double time_elapsed;
    public int current_line;
    public int last_update_character = -1;

    /// <summary>Frame colours for speech and narration, used when the layout gives no sprites.</summary>
    public Color SerifWindowColor = Color.White;
    public Color TextWindowColor = Color.Black;

    /// <summary>Text colours for speech and narration.</summary>
    public Color SerifTextColor = Color.Black;
    public Color NarrationTextColor = Color.White;

    private bool _revealing;
    private bool _serif;
    private bool _bobbing;
    private Vector2? _markAnchored;

    /// <summary>Starts the mark's bob again from its place, after the window changed its size.</summary>
    public void RestartMarkBob()
    {
        if (Next_MarkObj is null || _markAnchored is not { } anchored)
            return;
        Host.Tweens.KillTarget(this);
        _bobbing = false;
        Next_MarkObj.Transform.AnchoredPosition = anchored;
        OnTouchAnimation();
    }
    private (float Line, float Name, float Height, ShapeStyle? Style)? _base;

    /// <summary>Whether the line is still being revealed.</summary>
    public bool Revealing => _revealing;

    /// <summary>Whether a line is still being revealed.</summary>
    public bool IsRevealing => _revealing;

    protected override void Start()
    {
        NovelDataMng = GetComponent<NovelDataManager>();
        Next_MarkObj ??= GameObject.Find("TextBox/SelifTextBox/Image/Text/NextMark");
        OnTouchAnimation();
    }

    /// <summary>Starts the bobbing of the "next" mark, for as long as the page lives.</summary>
    public void OnTouchAnimation()
    {
        if (Next_MarkObj is null || _bobbing || State.GameData.Reader.ReduceMotion)
            return;
        _bobbing = true;
        var mark = Next_MarkObj.Transform;
        _markAnchored ??= mark.AnchoredPosition;
        // The layout's units are design units, so the bob is scaled up from the small scene units it was tuned in.
        Host.Tweens.LocalMove(mark, mark.LocalPosition + new Vector2(0, 10), 0.5f)
            .WithEase(Ease.InOutBack).WithLoops(-1, LoopType.PingPong).WithTarget(this);
    }

    /// <summary>Shows a new line: speech balloon when <paramref name="serif"/> is set, narration window otherwise.</summary>
    public void SetText(string load_name, string load_selif, bool serif)
    {
        if (Text_Window_Img is not null)
        {
            var sprite = serif ? Serif_Window_Spr : Text_Window_Spr;
            if (sprite is not null)
                Text_Window_Img.Sprite = sprite;
            else
                Text_Window_Img.Color = serif ? SerifWindowColor : TextWindowColor;
        }
        if (Selif_text is not null)
            Selif_text.Color = serif ? SerifTextColor : NarrationTextColor;
        // The "next" mark is read like the line: in the line's colour, which stands out on either window.
        if (Next_MarkObj?.GetComponent<Text>() is { } mark)
            mark.Color = serif ? SerifTextColor : NarrationTextColor;
        Name_Window_Obj?.SetActive(load_name != "");
        if (Name_text is not null)
        {
            Name_text.Value = load_name;
            // The plate grows with a long name, within the window's width.
            if (Name_Window_Obj is not null && load_name != "")
                Name_Window_Obj.Transform.SizeDelta = Name_Window_Obj.Transform.SizeDelta with { X = Math.Clamp(Name_text.PreferredWidth + 96, 220, 560) };
        }
        _serif = serif;
        ApplyReaderLook();
        current_text = load_selif ?? "";
        if (Selif_text is not null)
        {
            Selif_text.Value = current_text;
            Selif_text.CharactersShown = 0;
        }
        intervalForCharacterDisplay = State.GameData.Reader.CharacterSeconds;
        time_until_display = current_text.Length * intervalForCharacterDisplay;
        time_elapsed = Host.Time.SinceStart;
        current_line += 1;
        last_update_character = -1;
        _revealing = true;
        Next_MarkObj?.SetActive(false);
        objSelifTextBox?.SetActive(true);
    }

    /// <summary>
    /// The reader's look on the window: text size, the window's opacity and the high-contrast window (black, white
    /// text, a white border). At the defaults the window is exactly the line's own.
    /// </summary>
    public void ApplyReaderLook()
    {
        var reader = State.GameData.Reader;
        if (reader.ReduceMotion && _bobbing && Next_MarkObj is not null)
        {
            Host.Tweens.KillTarget(this);
            _bobbing = false;
            if (_markAnchored is { } rest)
                Next_MarkObj.Transform.AnchoredPosition = rest;
        }
        else if (!reader.ReduceMotion && GameObject.Host is not null)
        {
            OnTouchAnimation();
        }
        _base ??= (Selif_text?.FontSize ?? 31, Name_text?.FontSize ?? 29, objSelifTextBox?.Transform.SizeDelta.Y ?? 330, Text_Window_Img?.Style);
        var (line, name, height, style) = _base.Value;
        float scale = reader.TextScale;
        if (Selif_text is not null)
            Selif_text.FontSize = MathF.Round(line * scale);
        if (Name_text is not null)
            Name_text.FontSize = MathF.Round(name * Math.Min(scale, 1.25f));
        // A larger text gets a taller window, so that a long line still fits.
        if (objSelifTextBox is not null)
            objSelifTextBox.Transform.SizeDelta = objSelifTextBox.Transform.SizeDelta with { Y = MathF.Round(height * (1 + (scale - 1) * 0.8f)) };
        if (Text_Window_Img is null)
            return;
        float opacity = reader.WindowOpacity / 100f;
        if (reader.HighContrast)
        {
            Text_Window_Img.Sprite = null;
            Text_Window_Img.Color = new Color(0, 0, 0, Math.Max(opacity, 0.85f));
            Text_Window_Img.Style = (style ?? new ShapeStyle()) with { BorderColor = Color.White, BorderWidth = 4 };
            if (Selif_text is not null)
                Selif_text.Color = Color.White;
            if (Next_MarkObj?.GetComponent<Text>() is { } mark)
                mark.Color = Color.White;
            return;
        }
        if (style is not null)
            Text_Window_Img.Style = style;
        var own = _serif ? SerifWindowColor : TextWindowColor;
        if ((_serif ? Serif_Window_Spr : Text_Window_Spr) is not null)
            own = Color.White;
        Text_Window_Img.Color = own.WithAlpha(own.A * opacity);
        if (Selif_text is not null)
            Selif_text.Color = _serif ? SerifTextColor : NarrationTextColor;
        if (Next_MarkObj?.GetComponent<Text>() is { } plain)
            plain.Color = _serif ? SerifTextColor : NarrationTextColor;
    }

    /// <summary>Empties the name and the line and hides the "next" mark.</summary>
    public void ResetText()
    {
        if (Name_text is not null)
            Name_text.Value = "";
        if (Selif_text is not null)
        {
            Selif_text.Value = "";
            Selif_text.CharactersShown = -1;
        }
        current_text = "";
        _revealing = false;
        Next_MarkObj?.SetActive(false);
    }

    /// <summary>Shows the whole line on the next frame.</summary>
    public void TextAllView() => time_until_display = 0;

    protected override void Update()
    {
        if (!_revealing)
            return;
        double progress = time_until_display <= 0 ? 1 : Math.Clamp((Host.Time.SinceStart - time_elapsed) / time_until_display, 0, 1);
        int shown = (int)(progress * current_text.Length);
        if (shown == last_update_character)
            return;
        if (Selif_text is not null)
        {
            // The whole line is laid out once and revealed in place, so a word being typed never jumps to the next line.
            Selif_text.Value = current_text;
            Selif_text.CharactersShown = shown == current_text.Length ? -1 : PlainLength(current_text[..shown]);
        }
        last_update_character = shown;
        if (shown != current_text.Length)
            return;
        _revealing = false;
        if (NovelDataMng is not null)
            NovelDataMng.TextComplete = true;
        Next_MarkObj?.SetActive(true);
        mngSound?.SE_TextEnd();
    }

    // Characters of a prefix that the reader sees: markup tags are revealed with the text but take no place.
    private static int PlainLength(string prefix) => MarkupTag().Replace(prefix, "").Length;

    [System.Text.RegularExpressions.GeneratedRegex("</?(color|size)(=[^>]*)?>")]
    private static partial System.Text.RegularExpressions.Regex MarkupTag();
}

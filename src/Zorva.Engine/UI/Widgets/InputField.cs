using System.Text;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Events;

namespace Zorva.Engine.UI.Widgets;

/// <summary>A text a person types: focus by tapping, caret, character limit, password masking, paste, and an
/// end-of-edit event when Enter is pressed or focus leaves.</summary>
/// <remarks>Typed text is shown with markup off, so that what a person types is shown as typed.</remarks>
public class InputField : Selectable, IFocusHandler, IDrawable
{
    private double _caretClock;

    /// <summary>Creates an empty field.</summary>
    public InputField() => OnValueChanged = new ObservableValue<string>("");

    /// <summary>The text; subscribers hear every change.</summary>
    public ObservableValue<string> OnValueChanged { get; private set; }

    /// <summary>Runs with the text when editing ends (Enter on a one-line field, Escape, or focus moving away).</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The text component that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>What the field accepts and how it shows it.</summary>
    public InputContentType ContentType { get; set; }

    /// <summary>Character shown for each character of a password.</summary>
    public char MaskCharacter { get; set; } = '*';

    /// <summary>Whether Enter starts a new line instead of ending the edit.</summary>
    public bool MultiLine { get; set; }

    /// <summary>Whether the text can only be read.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Whether the field has keyboard focus.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Caret position in UTF-16 units of <see cref="Text"/>.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The text; a new value is filtered by the content type and cut to the limit.</summary>
    public string Text
    {
        get => OnValueChanged.Value;
        set
        {
            var filtered = Filter(value ?? "");
            OnValueChanged.Value = CharacterLimit > 0 ? Cut(filtered, CharacterLimit) : filtered;
            CaretPosition = Math.Min(CaretPosition, Text.Length);
            Refresh();
        }
    }

    /// <summary>What the text component shows: the text, or the mask for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password
        ? new string(MaskCharacter, Text.EnumerateRunes().Count())
        : Text;

    /// <summary>Inserts <paramref name="text"/> at the caret as if pasted (filtered and cut to the limit).</summary>
    public void Paste(string text)
    {
        if (!ReadOnly && IsInteractable())
            Insert(text);
    }

    /// <inheritdoc/>
    public void OnFocus()
    {
        IsFocused = true;
        CaretPosition = Text.Length;
        _caretClock = GameObject.Host?.Time.RealSinceStart ?? 0;
    }

    /// <inheritdoc/>
    public void OnBlur()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        OnEndEdit.Invoke(Text);
    }

    /// <inheritdoc/>
    public void OnKeyboard(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.IsKeyPressed(Key.Escape) || (input.IsKeyPressed(Key.Enter) && !MultiLine))
        {
            Host.Events.SetFocus(null);
            return;
        }
        if (ReadOnly || !IsInteractable())
            return;
        if (input.IsKeyPressed(Key.Enter))
            Insert("\n");
        if (input.PastedText is { } pasted)
            Insert(pasted);
        if (input.TypedText.Length > 0)
            Insert(input.TypedText);
        if (input.IsKeyPressed(Key.Backspace) && CaretPosition > 0)
            Remove(CaretPosition - StepBack(CaretPosition), StepBack(CaretPosition));
        if (input.IsKeyPressed(Key.Delete) && CaretPosition < Text.Length)
            Remove(CaretPosition, StepForward(CaretPosition));
        if (input.IsKeyPressed(Key.Left))
            MoveCaret(CaretPosition - StepBack(CaretPosition));
        if (input.IsKeyPressed(Key.Right))
            MoveCaret(CaretPosition + StepForward(CaretPosition));
        if (input.IsKeyPressed(Key.Home))
            MoveCaret(0);
        if (input.IsKeyPressed(Key.End))
            MoveCaret(Text.Length);
    }

    /// <summary>Draws the caret while focused (it blinks on the real clock, and shows at once after each edit).</summary>
    public void Draw(DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!IsFocused || TextComponent is not { IsActiveAndEnabled: true } text)
            return;
        double since = context.Host.Time.RealSinceStart - _caretClock;
        if (since % 1.0 >= 0.5)
            return;
        var layout = text.Layout;
        int shown = ContentType == InputContentType.Password ? Text[..CaretPosition].EnumerateRunes().Count() : CaretPosition;
        var line = layout.Lines.Count > 0 ? layout.Lines[^1] : default;
        float x = line.X, top = line.Top, height = line.Height > 0 ? line.Height : context.Host.TextMeasurer.GetLineHeight(text.FontSize);
        foreach (var l in layout.Lines)
        {
            for (int g = l.FirstGlyph; g < l.FirstGlyph + l.GlyphCount; g++)
            {
                if (layout.Glyphs[g].CharIndex < shown)
                    (x, top, height) = (layout.Glyphs[g].X + layout.Glyphs[g].Advance, l.Top, l.Height);
            }
        }
        if (shown == 0 && layout.Lines.Count > 0)
            (x, top) = (layout.Lines[0].X, layout.Lines[0].Top);
        var rect = text.Transform.Rect;
        var caret = new Rect(rect.X + x, rect.Y + rect.Height - top - height, 2, height);
        context.AddShape(context.QuadOf(text.Transform, caret), text.Color, null, GameObject.Path + "#caret");
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Refresh();

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused && GameObject.Host is { } host && ReferenceEquals(host.Events.Focused, this))
            host.Events.SetFocus(null);
    }

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        base.OnCopied(source, map);
        OnValueChanged = new ObservableValue<string>(((InputField)source).Text);
        OnEndEdit = new UiEvent<string>();
        IsFocused = false;
    }

    private void Insert(string text)
    {
        var clean = Filter(text);
        if (clean.Length == 0)
            return;
        if (CharacterLimit > 0)
            clean = Cut(clean, Math.Max(0, CharacterLimit - Text.Length));
        if (clean.Length == 0)
            return;
        int at = CaretPosition;
        OnValueChanged.Value = Text.Insert(at, clean);
        MoveCaret(at + clean.Length);
        Refresh();
    }

    private void Remove(int start, int count)
    {
        OnValueChanged.Value = Text.Remove(start, count);
        MoveCaret(start);
        Refresh();
    }

    private void MoveCaret(int position)
    {
        CaretPosition = Math.Clamp(position, 0, Text.Length);
        _caretClock = GameObject?.Host?.Time.RealSinceStart ?? 0;
    }

    private int StepBack(int at) => at >= 2 && char.IsSurrogatePair(Text[at - 2], Text[at - 1]) ? 2 : 1;

    private int StepForward(int at) => at + 1 < Text.Length && char.IsSurrogatePair(Text[at], Text[at + 1]) ? 2 : 1;

    private string Filter(string text)
    {
        var result = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            bool keep = rune.Value switch
            {
                '\n' => MultiLine,
                _ when Rune.IsControl(rune) => false,
                _ => ContentType switch
                {
                    InputContentType.IntegerNumber => Rune.IsDigit(rune) || (rune.Value == '-' && result.Length == 0 && CaretPosition == 0 && !Text.StartsWith('-')),
                    InputContentType.EmailAddress => !Rune.IsWhiteSpace(rune),
                    _ => true,
                },
            };
            if (keep)
                result.Append(rune.ToString());
        }
        return result.ToString();
    }

    // Cuts to at most max UTF-16 units without splitting a surrogate pair.
    private static string Cut(string text, int max)
    {
        if (text.Length <= max)
            return text;
        int length = max;
        if (length > 0 && char.IsHighSurrogate(text[length - 1]))
            length--;
        return text[..length];
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Value = DisplayText;
        }
        if (Placeholder is not null)
            Placeholder.Enabled = Text.Length == 0;
    }
}

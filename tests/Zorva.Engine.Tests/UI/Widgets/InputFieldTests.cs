/*
 * Drives a text input widget through a headless host: simulated taps, typing, pasting and key
 * presses go in, and the tests read back the field's text, caret, focus and draw list. xUnit
 * builds a new instance for each test, so the constructor gives each one a fresh host and tree. A
 * test that types first taps "Canvas/Field", because an unfocused field ignores typing.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;
using static Zorva.Engine.Tests.UI.UiTestScene;
using Key = Zorva.Engine.Input.Key;

namespace Zorva.Engine.Tests.UI.Widgets;

public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly InputField _field = new();
    private readonly Text _shown = new();
    private readonly Text _placeholder = new() { Value = "Password" };

    public InputFieldTests()
    {
        var canvas = Canvas(_host);
        var box = Box(canvas, "Field", Vector2.Zero, new Vector2(400, 60), _field);
        Node(box, "Text", Vector2.Zero, new Vector2(380, 50), _shown);
        Node(box, "Placeholder", Vector2.Zero, new Vector2(380, 50), _placeholder);
        // The field has to be told which Text shows its content and which is the placeholder, so
        // these links go with the child nodes built above.
        _field.TextComponent = _shown;
        _field.Placeholder = _placeholder;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TypingStopsAtTheCharacterLimitWhetherTypedPastedOrSet()
    {
        _field.CharacterLimit = 5;
        _host.Input.Tap("Canvas/Field");

        _host.Input.Type("abc");
        // Three characters are held, so just "de" of the pasted text fits; the paste is cut short,
        // not refused.
        _host.Input.Paste("defgh");
        Assert.Equal("abcde", _field.Text);

        _host.Input.Type("z");
        Assert.Equal("abcde", _field.Text);

        // The setter replaces the text and keeps the first five characters.
        _field.Text = "123456789";
        Assert.Equal("12345", _field.Text);
    }

    [Fact]
    public void TheLimitNeverSplitsASurrogatePair()
    {
        _field.CharacterLimit = 3;
        _host.Input.Tap("Canvas/Field");

        // The limit counts UTF-16 units and each emoji takes two: "a" plus one emoji is exactly 3,
        // leaving no room for the second.
        _host.Input.Type("a😀😀");

        Assert.Equal("a😀", _field.Text);
    }

    [Fact]
    public void APasswordIsShownMaskedAndThePlaceholderOnlyWhileEmpty()
    {
        _field.ContentType = InputContentType.Password;
        Assert.True(_placeholder.Enabled);

        _host.Input.Tap("Canvas/Field");
        _host.Input.Type("s3cret");

        Assert.Equal("s3cret", _field.Text);
        Assert.Equal("******", _shown.Value);
        Assert.False(_placeholder.Enabled);
        // Searches the dump of the whole draw list, so the plain password may not turn up in any
        // drawn command, not just in the Text checked above.
        Assert.DoesNotContain("s3cret", _host.Engine.BuildDrawList().Dump(), StringComparison.Ordinal);
    }

    [Fact]
    public void EditingKeysMoveTheCaretAndDelete()
    {
        _host.Input.Tap("Canvas/Field");
        _host.Input.Type("hello");

        // From "hello" with the caret at 5, Left moves it to 4, Backspace leaves "helo" with the
        // caret at 3, Home goes to 0, Delete leaves "elo", and "J" lands in front with the caret
        // at 1.
        _host.Input.Key(Key.Left);
        _host.Input.Key(Key.Backspace);
        _host.Input.Key(Key.Home);
        _host.Input.Key(Key.Delete);
        _host.Input.Type("J");

        Assert.Equal("Jelo", _field.Text);
        Assert.Equal(1, _field.CaretPosition);
    }

    [Fact]
    public void EnterEndsTheEditOnceWithTheText()
    {
        var ended = new List<string>();
        _field.OnEndEdit.AddListener(ended.Add);
        _host.Input.Tap("Canvas/Field");
        _host.Input.Type("name");

        // Enter drops the focus, so "more" reaches no field and the listener hears a single
        // "name".
        _host.Input.Key(Key.Enter);
        _host.Input.Type("more");

        Assert.Equal(["name"], ended);
        Assert.Equal("name", _field.Text);
        Assert.False(_field.IsFocused);
    }

    [Fact]
    public void TypedMarkupAndControlCharactersAreNotInterpreted()
    {
        _host.Input.Tap("Canvas/Field");
        // The bell and the newline are dropped, while the colour tag stays as literal text both in
        // the field and in what is shown.
        _host.Input.Type("<color=#ff0000>x\u0007\n");

        Assert.Equal("<color=#ff0000>x", _field.Text);
        Assert.Equal("<color=#ff0000>x", _shown.ShownText);
    }

    [Fact]
    public void ANonInteractableFieldTakesNoFocus()
    {
        _field.Interactable = false;

        _host.Input.Tap("Canvas/Field");
        _host.Input.Type("x");

        Assert.False(_field.IsFocused);
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void TheCaretIsDrawnAfterTheLastTypedCharacterAndBlinksOnTheClock()
    {
        _host.Input.Tap("Canvas/Field");
        _host.Input.Type("ab");

        // Single also fails if there are no carets or several.
        var caret = _host.Engine.BuildDrawList().Commands.Single(c => c.Source == "Canvas/Field#caret");
        var text = _shown.Layout;
        float textLeft = _shown.Transform.WorldRect.X;
        // Glyph positions count from the text's left edge, so the X of "b" (index 1) plus its
        // advance is where the next character would start.
        Assert.Equal(textLeft + text.Glyphs[1].X + text.Glyphs[1].Advance, caret.Quad.Bounds.Min.X, 2);

        // Moves the host's own clock, so the blink is tested without real waiting; 0.6 seconds on,
        // the caret is in its hidden phase.
        _host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.DoesNotContain(_host.Engine.BuildDrawList().Commands, c => c.Source == "Canvas/Field#caret");
    }
}

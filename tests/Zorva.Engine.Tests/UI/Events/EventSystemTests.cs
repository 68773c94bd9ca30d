/*
 * Checks which object receives a tap, drag or typed text when UI elements overlap, are disabled,
 * masked or scrollable. ButtonOn creates buttons that add their names to a shared list when
 * clicked, so the tests read both who was hit and in what order. Objects are built first, then one
 * step runs before input is sent. Pointer positions here share the upward Y of the node offsets.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Scrolling;
using Zorva.Engine.UI.Widgets;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.UI.Events;

public sealed class EventSystemTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly List<string> _clicks = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The name serves as both the object name for input paths and the entry written to the click
    /// list.
    /// </summary>
    private Button ButtonOn(Zorva.Engine.Scene.GameObject parent, string name, Vector2 offset, Vector2 size)
    {
        var button = new Button();
        Box(parent, name, offset, size, button);
        button.OnClick.AddListener(() => _clicks.Add(name));
        return button;
    }

    [Fact]
    public void TheLaterSiblingAndTheHigherCanvasAreOnTop()
    {
        var front = Canvas(_host, "Front", sortOrder: 5);
        var back = Canvas(_host, "Back", sortOrder: 0);
        ButtonOn(back, "Under", Vector2.Zero, new Vector2(300, 300));
        ButtonOn(back, "Over", new Vector2(100, 0), new Vector2(300, 300));
        ButtonOn(front, "Top", new Vector2(0, 300), new Vector2(200, 200));
        ButtonOn(back, "Hidden", new Vector2(0, 300), new Vector2(200, 200));
        _host.Step();

        // Under spans -150 to 150 and Over spans -50 to 250 across the centre. The tap at -100
        // reaches Under alone, the one at 50 is over both and goes to the later sibling, and at
        // (0, 300) the canvas with order 5 beats the one with order 0.
        _host.Input.Tap(ScreenCentre + new Vector2(-100, 0));
        _host.Input.Tap(ScreenCentre + new Vector2(50, 0));
        _host.Input.Tap(ScreenCentre + new Vector2(0, 300));

        Assert.Equal(["Under", "Over", "Top"], _clicks);
        Assert.Equal("Over", _host.Input.TopmostAt(ScreenCentre)!.Name);
    }

    [Fact]
    public void AFullScreenTransparentBlockerStopsTaps()
    {
        var canvas = Canvas(_host);
        ButtonOn(canvas, "Button", Vector2.Zero, new Vector2(200, 100));
        // The zero size does not matter, because Stretch makes the node fill its parent. A fully
        // transparent image still catches the pointer.
        var blocker = Node(canvas, "Blocker", Vector2.Zero, Vector2.Zero, new Image { Color = Color.Clear });
        blocker.Transform.Stretch();
        _host.Step();

        _host.Input.Tap("Canvas/Button");
        Assert.Empty(_clicks);

        // Removing the blocker shows that it alone had stopped the first tap.
        blocker.SetActive(false);
        _host.Input.Tap("Canvas/Button");
        Assert.Equal(["Button"], _clicks);
    }

    [Fact]
    public void ADisabledButtonGetsNoClickAndStillCoversWhatIsBehind()
    {
        var canvas = Canvas(_host);
        ButtonOn(canvas, "Behind", Vector2.Zero, new Vector2(400, 400));
        var front = ButtonOn(canvas, "Front", Vector2.Zero, new Vector2(200, 100));
        front.Interactable = false;
        _host.Step();

        _host.Input.Tap("Canvas/Front");
        // A click made from code must be ignored as well, not just one from the pointer.
        front.Click();

        // An empty list also proves that the tap did not fall through to Behind.
        Assert.Empty(_clicks);
        Assert.Equal(front.DisabledColor, front.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void ANonInteractableGroupSwallowsTapsOnItsChildrenAndANonBlockingOneLetsThemThrough()
    {
        var canvas = Canvas(_host);
        ButtonOn(canvas, "Behind", Vector2.Zero, new Vector2(400, 400));
        var group = new TransparencyGroup { Interactable = false };
        var panel = Node(canvas, "Panel", Vector2.Zero, new Vector2(300, 300), group);
        ButtonOn(panel, "Child", Vector2.Zero, new Vector2(200, 100));
        _host.Step();

        _host.Input.Tap("Canvas/Panel/Child");
        Assert.Empty(_clicks);

        // Interactable stays false, so Child still gets nothing, but the panel no longer stops the
        // ray and Behind receives the tap.
        group.BlocksRaycasts = false;
        _host.Input.Tap("Canvas/Panel/Child");
        Assert.Equal(["Behind"], _clicks);
    }

    [Fact]
    public void AMaskHidesTheOutsideOfItsChildrenFromThePointer()
    {
        var canvas = Canvas(_host);
        var viewport = Node(canvas, "Viewport", Vector2.Zero, new Vector2(200, 200), new Mask());
        ButtonOn(viewport, "Wide", Vector2.Zero, new Vector2(600, 100));
        _host.Step();

        // The button reaches 300 units to the side, so 250 lies on it but outside the mask, which
        // ends at 100. The tap at 50 is inside both and gives the single click.
        _host.Input.Tap(ScreenCentre + new Vector2(250, 0));
        _host.Input.Tap(ScreenCentre + new Vector2(50, 0));

        Assert.Equal(["Wide"], _clicks);
    }

    [Fact]
    public void AClickNeedsTheReleaseOnTheSameButton()
    {
        var canvas = Canvas(_host);
        var button = ButtonOn(canvas, "Button", Vector2.Zero, new Vector2(200, 100));
        _host.Step();

        // The release 300 units up is far beyond the button's half height of 50, so the press is
        // dropped.
        _host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(0, 300), seconds: 0.2);
        Assert.Empty(_clicks);
        Assert.False(button.IsPressed);

        // Moving 30 units stays within the half width of 100: movement by itself does not cancel a
        // click when nothing scrolls.
        _host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(30, 0), seconds: 0.2);
        Assert.Equal(["Button"], _clicks);
    }

    [Fact]
    public void ADragThatStartsOnAButtonInAScrollViewScrollsAndDoesNotClick()
    {
        var canvas = Canvas(_host);
        var scroll = new ScrollView { Inertia = false };
        var view = Box(canvas, "Scroll", Vector2.Zero, new Vector2(400, 400), scroll, new Mask());
        // Content 1000 high in a view of 400 can travel 600. At -300 its top edge meets the view's
        // top, and the item at +300 inside it lies at the view's centre. A drag of 150 therefore
        // stays clear of both ends.
        var content = Node(view, "Content", new Vector2(0, -300), new Vector2(400, 1000));
        scroll.Content = content.Transform;
        var button = ButtonOn(content, "Item", new Vector2(0, 300), new Vector2(300, 100));
        _host.Step();
        float before = content.Transform.AnchoredPosition.Y;

        _host.Input.Drag("Canvas/Scroll/Content/Item", new Vector2(0, 150), seconds: 0.25);

        // The item moves along with the pointer, so the release happens over the same button; the
        // drag itself has to cancel the click.
        Assert.Empty(_clicks);
        Assert.False(button.IsPressed);
        // Inertia is off, so the content stops exactly where the pointer left it.
        Assert.Equal(before + 150, content.Transform.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void PressingAnInputFieldFocusesItAndPressingElsewhereEndsTheEdit()
    {
        var canvas = Canvas(_host);
        var field = new InputField();
        Box(canvas, "Field", Vector2.Zero, new Vector2(300, 60), field);
        Box(canvas, "Elsewhere", new Vector2(0, 300), new Vector2(300, 60));
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _host.Step();

        _host.Input.Tap("Canvas/Field");
        _host.Input.Type("hello");
        Assert.True(field.IsFocused);
        _host.Input.Tap("Canvas/Elsewhere");

        Assert.False(field.IsFocused);
        // Losing focus reports the text once, with what was typed up to then.
        Assert.Equal(["hello"], ended);
    }
}

/*
 * Checks on/off toggles that share a group, by tapping them by path or setting them in code. The
 * constructor lays out "ja", "en" and "fr" in a row, and their order there is the index into the
 * toggle array that the tests use. The group links them: turning one on turns the others off, and
 * each toggle shows or hides its own mark.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.UI.Widgets;

public sealed class ToggleTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly ToggleGroup _group = new();
    private readonly Toggle[] _toggles;

    public ToggleTests()
    {
        var canvas = Canvas(_host);
        var row = Node(canvas, "Languages", Vector2.Zero, new Vector2(600, 100), _group);
        string[] names = ["ja", "en", "fr"];
        _toggles = [.. names.Select((name, i) =>
        {
            // The same image is both the toggle's Graphic and the CheckMark node, so its Enabled
            // flag tells whether the mark is seen.
            var check = new Image();
            var toggle = new Toggle { Group = _group, Graphic = check };
            // Centres at -200, 0 and 200 with a width of 150 leave gaps of 50, so a tap hits one
            // toggle.
            var box = Box(row, name, new Vector2(-200 + 200 * i, 0), new Vector2(150, 80), toggle);
            Node(box, "CheckMark", Vector2.Zero, new Vector2(40, 40), check);
            return toggle;
        })];
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TurningOneOnInAGroupTurnsTheOthersOffAndShowsOnlyItsMark()
    {
        _host.Input.Tap("Canvas/Languages/ja");
        _host.Input.Tap("Canvas/Languages/fr");

        Assert.Equal([false, false, true], _toggles.Select(t => t.IsOn));
        Assert.Equal([false, false, true], _toggles.Select(t => t.Graphic!.Enabled));
    }

    [Fact]
    public void TheLastToggleOnStaysOnUnlessTheGroupAllowsSwitchingOff()
    {
        _host.Input.Tap("Canvas/Languages/en");
        // The second tap would leave the group with none on, so it is ignored until AllowSwitchOff
        // is set.
        _host.Input.Tap("Canvas/Languages/en");
        Assert.True(_toggles[1].IsOn);

        _group.AllowSwitchOff = true;
        _host.Input.Tap("Canvas/Languages/en");
        Assert.False(_group.AnyTogglesOn);
    }

    [Fact]
    public void SubscribersMayAskForTheCurrentValueAndHearEachChange()
    {
        var heard = new List<bool>();
        _toggles[0].IsOn = true;

        // callNow delivers the current true at once. Turning on the second toggle then switches
        // this one off, giving false, and the silent set adds nothing.
        _toggles[0].OnValueChanged.Subscribe(heard.Add, callNow: true);
        _toggles[1].IsOn = true;
        _toggles[0].SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], heard);
    }
}

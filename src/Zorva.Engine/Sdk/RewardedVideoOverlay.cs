/*
 * Builds the full-screen countdown as a tree of boxes and labels under one overlay root, and
 * rewrites two of those labels as the video runs. CountdownRewardedVideo drives it: Open comes
 * first, then ShowRemaining on each tick while time is left, ShowFinished once at the end, and
 * Close. It keeps no time and decides no reward; a tap on the button only goes out as CloseTapped.
 */
using System.Globalization;
using System.Numerics;
using Zorva.Engine.Platform;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.Sdk;

/// <summary>The full-screen countdown a rewarded video shows: it covers the app and blocks its taps until closed.</summary>
internal sealed class RewardedVideoOverlay(EngineHost host) : IVideoScreen
{
    public const string RootName = "RewardedVideoOverlay";
    public const int SortOrder = 30000;

    private GameObject? _root;
    private Text? _countdown;
    private Text? _caption;

    public event Action? CloseTapped;

    public void Open(string placement)
    {
        _root = PlatformOverlays.CreateRoot(host, RootName, SortOrder);
        var ui = PlatformOverlays.Ui;
        // A video fills the screen: nothing of the page under it shows through its texts.
        ui.Box(_root, "Backdrop", Place.Fill, ui.Palette.Veil.WithAlpha(1));
        ui.Label(_root, "Title", Place.Pinned(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(680, 60)), Word("video_title", "Sponsored video · {0}", placement),
            size: 30, color: ui.Palette.Muted, align: TextAnchor.MiddleCenter);

        // A corner radius of 150 on a 300 by 300 box is half its side, which rounds the box into a
        // circle.
        var disc = ui.Box(_root, "Disc", Place.Pinned(new Vector2(0.5f), new Vector2(0, 80), new Vector2(300, 300)), ui.Palette.Tint, new ShapeStyle
        {
            CornerRadius = 150,
            BorderWidth = 6,
            BorderColor = ui.Palette.Accent,
        });
        _countdown = ui.Label(disc, "Countdown", Place.Fill, "", size: 120, align: TextAnchor.MiddleCenter);
        _caption = ui.Label(_root, "Caption", Place.Pinned(new Vector2(0.5f), new Vector2(0, -160), new Vector2(680, 60)), "", size: 34,
            align: TextAnchor.MiddleCenter);

        var close = PlatformOverlays.TextButton(_root, "CloseButton", Place.Pinned(Vector2.One, new Vector2(-40, -40), new Vector2(200, 72)), Word("video_close", "Close"),
            new Color(1, 1, 1, 0.18f));
        // The tap leaves the tree standing: the listener ends its own showing state first-hand and
        // calls Close back, so screen and state end together.
        close.OnClick.AddListener(() => CloseTapped?.Invoke());
    }

    public void ShowRemaining(int seconds)
    {
        // Before Open there are no labels to write to, so the call does nothing.
        if (_countdown is null || _caption is null)
            return;
        _countdown.Value = seconds.ToString(CultureInfo.InvariantCulture);
        _caption.Value = Word("video_reward_in", "Reward in {0} s", seconds.ToString(CultureInfo.InvariantCulture));
    }

    public void ShowFinished()
    {
        if (_countdown is null || _caption is null)
            return;
        _countdown.Value = "✓";
        _caption.Value = Word("video_reward_earned", "Reward earned");
    }

    // The app's word when it has one, else the English one.
    private string Word(string key, string english, string value = "")
    {
        // A null or empty word falls back to the English one. The placeholder is replaced as plain
        // text, so a translation without {0} or with stray braces cannot throw: "Reward in {0} s"
        // with "5" gives "Reward in 5 s".
        string word = host.OverlayWords?.Invoke(key) is { Length: > 0 } own ? own : english;
        return word.Replace("{0}", value, StringComparison.Ordinal);
    }

    public void Close()
    {
        // Clearing the root makes a second Close do nothing.
        _root?.Destroy();
        _root = null;
    }
}

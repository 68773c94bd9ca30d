using System.Globalization;
using System.Numerics;
using Zorva.Engine.Platform;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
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
        var backdrop = PlatformOverlays.Panel(_root, "Backdrop", new Color(0.05f, 0.04f, 0.08f, 0.94f));
        backdrop.Transform.Stretch();

        var title = PlatformOverlays.Label(_root, "Title", $"Sponsored video · {placement}", 30, new Color(0.8f, 0.78f, 0.86f), TextAnchor.MiddleCenter);
        PlatformOverlays.Place(title.GameObject, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(680, 60));

        var disc = PlatformOverlays.Panel(_root, "Disc", new Color(1, 1, 1, 0.08f), new ShapeStyle
        {
            CornerRadius = 150,
            BorderWidth = 6,
            BorderColor = new Color(0.95f, 0.55f, 0.7f),
        });
        PlatformOverlays.Place(disc, new Vector2(0.5f), new Vector2(0, 80), new Vector2(300, 300));
        _countdown = PlatformOverlays.Label(disc, "Countdown", "", 120, Color.White, TextAnchor.MiddleCenter);
        _countdown.Transform.Stretch();

        _caption = PlatformOverlays.Label(_root, "Caption", "", 34, Color.White, TextAnchor.MiddleCenter);
        PlatformOverlays.Place(_caption.GameObject, new Vector2(0.5f), new Vector2(0, -160), new Vector2(680, 60));

        var close = PlatformOverlays.TextButton(_root, "CloseButton", "Close", new Vector2(200, 72), new Color(1, 1, 1, 0.18f));
        PlatformOverlays.Place(close.GameObject, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(200, 72));
        close.OnClick.AddListener(() => CloseTapped?.Invoke());
    }

    public void ShowRemaining(int seconds)
    {
        if (_countdown is null || _caption is null)
            return;
        _countdown.Value = seconds.ToString(CultureInfo.InvariantCulture);
        _caption.Value = $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} s";
    }

    public void ShowFinished()
    {
        if (_countdown is null || _caption is null)
            return;
        _countdown.Value = "✓";
        _caption.Value = "Reward earned";
    }

    public void Close()
    {
        _root?.Destroy();
        _root = null;
    }
}

/*
 * Bridges the host's rewarded-video events to the rest of the app. Start subscribes the handlers
 * and OnDestroy removes the same ones, so the SDK object does not keep calling a component that is
 * gone. Availability changes write GameData.statusAds and refresh the present page and the menu
 * badge; a reward or a failed show goes out through the CallBack fields. The connecting overlay is
 * raised on Opened or Started and lowered on Ended or Closed.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Scene;
using Zorva.Engine.Sdk;

namespace Zorva.App.Ads;

/// <summary>Listens to the rewarded-video SDK: keeps the availability in the session, covers the app while a video runs, reports failures.</summary>
public sealed class Mng_RewardAds : Component
{
    public const string Placement = "DefaultRewardedVideo";
    public const int NoFillCode = 524;

    /// <summary>The one-time token of the video being shown.</summary>
    public static string Ad_Token { get => SessionState.Current.Ad_Token; set => SessionState.Current.Ad_Token = value; }

    public Action? CallBack_AdStart;
    public Action? CallBack_AdError;
    public Action? CallBack_AdEnd;
    public IConnectingOverlay? Conect_Ctr;

    /// <summary>
    /// Null until Start has run: Show then falls back to the host's SDK, and OnDestroy takes null
    /// to mean that nothing was subscribed.
    /// </summary>
    private IRewardedVideo? _sdk;

    protected override void Start()
    {
        _sdk = Host.RewardedVideo;
        _sdk.Opened += Cover;
        _sdk.Started += Cover;
        _sdk.Ended += Uncover;
        _sdk.Closed += Uncover;
        _sdk.AvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        _sdk.Rewarded += RewardedVideoAdRewardedEvent;
        _sdk.ShowFailed += RewardedVideoAdShowFailedEvent;
        // Adapter debugging is on when CurrentRelease_Bild is false.
        _sdk.SetAdaptersDebug(!OrvaneManager.CurrentRelease_Bild);
        // The SDK may have told its first availability before this scene was up.
        if (_sdk.IsInitialized)
            RewardedVideoAvailabilityChangedEvent(_sdk.IsAvailable);
    }

    protected override void OnDestroy()
    {
        if (_sdk is null)
            return;
        _sdk.Opened -= Cover;
        _sdk.Started -= Cover;
        _sdk.Ended -= Uncover;
        _sdk.Closed -= Uncover;
        _sdk.AvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        _sdk.Rewarded -= RewardedVideoAdRewardedEvent;
        _sdk.ShowFailed -= RewardedVideoAdShowFailedEvent;
    }

    /// <summary>Shows a video for the app's placement; the token for it is already in <see cref="Ad_Token"/>.</summary>
    public void Show() => (_sdk ?? Host.RewardedVideo).Show(Placement);

    public void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Host.Log.Info("Rewarded video available: " + available);
        // No video gives Impossible, a video whose placement is capped gives Limit, and a video
        // with room under the cap gives Possible. The status is written before the pages below are
        // told to refresh.
        GameData.statusAds = !available ? GameData.StatusAds.Impossible
            : Host.RewardedVideo.IsPlacementCapped(Placement) ? GameData.StatusAds.Limit : GameData.StatusAds.Possible;
        Host.Scenes.Find(ScenePaths.PresentPage)?.GetComponent<Menu.PresentPageCtr>()?.Ads_Ctr();
        Host.Scenes.Find(ScenePaths.FooterCanvas)?.GetComponent<FooterCanvasCtr>()?.Get_MenuBadge();
    }

    public void RewardedVideoAdRewardedEvent(RewardedPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        Host.Attribution.TrackEvent("ad_revenue", new Dictionary<string, string> { ["Placement_Name"] = placement.Name });
        CallBack_AdEnd?.Invoke();
    }

    public void RewardedVideoAdShowFailedEvent(AdError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        // Runs before the popup lookup, so the subscriber hears of the failure even when no
        // message canvas is found.
        CallBack_AdError?.Invoke();
        var message = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
        // The no-fill code has texts of its own; other errors show the SDK's description under the
        // general connection title.
        if (error.Code == NoFillCode)
            message?.ActivePopup(MessageCanvasCtr.MessageType.Normal, GameData.UI_Label("common_ads_error_524_title"), GameData.UI_Label("common_ads_error_524"),
                GameData.UI_Label("common_user_name_ok_btn"));
        else
            message?.ActivePopup(MessageCanvasCtr.MessageType.Normal, GameData.UI_Label("connection_error"), error.Description,
                GameData.UI_Label("common_user_name_ok_btn"));
    }

    private void Cover() => Overlay()?.ActiveCreateing(true);

    private void Uncover() => Overlay()?.ActiveCreateing(false);

    /// <summary>
    /// The overlay is kept in Conect_Ctr once found. While the canvas is absent each call searches
    /// again, and Cover and Uncover do nothing.
    /// </summary>
    private IConnectingOverlay? Overlay() => Conect_Ctr ??= Host.Scenes.Find(ScenePaths.ConnectingCanvas)?.GetComponent<IConnectingOverlay>();
}

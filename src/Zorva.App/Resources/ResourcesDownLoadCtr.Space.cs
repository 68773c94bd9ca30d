/*
 * Decides whether the popup may start downloading. Start applies the loading look if asked, then
 * runs the space check, which either starts the download at once or shows the panel; from there OK
 * starts it and Retry checks again. The size comes from KiloByteCnt, which the resource check sets
 * before the popup opens.
 */
using Zorva.App.Api;
using Zorva.App.State;
using Zorva.Engine.UI;

namespace Zorva.App.Resources;

public sealed partial class ResourcesDownLoadCtr
{
    public const string OutOfDiskEvent = "view_out_of_disk";

    /// <summary>The tint of the popup's background in its plain loading look (alpha 200 of 255).</summary>
    public static readonly Color LoadingTint = Color.FromBytes(0, 0, 0, 200);

    /// <summary>Free space must exceed the download strictly; short of it the user may retry or quit, never skip.</summary>
    public void CheckSpace()
    {
        AvailableSpaceCnt = FreeSpaceMegabytes(Host);
        // Decimal units, as in SizeText: 2500 KB needs 2.5, so 3 free megabytes pass and 2 do not.
        float needed = KiloByteCnt / 1000f;
        string size = SizeText(KiloByteCnt);
        if (AvailableSpaceCnt > needed)
        {
            if (OrvaneManager.CurrentCheck_Storage)
                ShowPanel(GameData.UI_Label("asset_download_success_title"), size, enough: true);
            else
            {
                Obj_Popup?.SetActive(false);
                StartDownLoad();
            }
            return;
        }
        TrackingEvents.Report(Host, OutOfDiskEvent, null);
        ShowPanel(GameData.UI_Label("asset_download_error_title"), size, enough: false);
    }

    private void ShowPanel(string title, string size, bool enough)
    {
        if (Obj_Popup is null)
            return;
        SetText("Content/TitleText", title);
        SetText("Content/WantSpeceText", size);
        // OK shows only with enough space, because its handler starts the download without
        // checking again.
        Trns_Btns?.Find("OKBtn")?.SetActive(enough);
        Trns_Btns?.Find("RetryBtn")?.SetActive(!enough);
        Trns_Btns?.Find("QuitBtn")?.SetActive(!enough);
        Obj_Popup.SetActive(true);
    }

    private void SetText(string path, string value)
    {
        if (Obj_Popup?.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    private void ShowLoadingLook()
    {
        if (GetComponent<Image>() is { } background)
        {
            background.Sprite = null;
            background.Color = LoadingTint;
        }
        // ReStart skips the bar and count while Loading is set, so neither needs to be visible.
        GameObject.Find("ProgressBar")?.SetActive(false);
        GameObject.Find("Frame")?.SetActive(false);
        GameObject.Find("Loading")?.SetActive(true);
    }
}

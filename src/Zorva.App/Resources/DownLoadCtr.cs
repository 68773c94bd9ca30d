/*
 * Shows download progress from two counters that outside code writes, Now_DL_Cnt and Max_Dl_Cnt.
 * Start finds the bar and text under Progress unless they are already assigned, then copies the
 * count into now_dl_cnt. Update redraws only when the count differs from that copy, so a new total
 * alone changes nothing on screen.
 */
using System.Globalization;
using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Resources;

/// <summary>A progress panel: whoever drives it sets the files done and the files total, and it shows the share.</summary>
public sealed class DownLoadCtr : Component
{
    public int Now_DL_Cnt;
    public int Max_Dl_Cnt;
    public float percent;
    public Slider? Progress_Bar;
    public Text? Progress_Text;
    public int now_dl_cnt;

    protected override void Start()
    {
        Progress_Bar ??= GameObject.Find("Progress/ProgressBar")?.GetComponent<Slider>();
        Progress_Text ??= GameObject.Find("Progress/ProgressText")?.GetComponent<Text>();
        if (Progress_Bar is not null && Progress_Bar.FillRect is null)
            Progress_Bar.FillRect = Progress_Bar.GameObject.Find("Fill Area/Fill")?.Transform;
        Host.Tweens.Scale(Transform, new Vector2(0.75f, 0.75f), Transform.LocalScale, 0.5f).WithEase(Ease.OutBack);
        now_dl_cnt = Now_DL_Cnt;
        if (Progress_Bar is not null)
            Progress_Bar.Value = 0;
    }

    protected override void Update()
    {
        if (Now_DL_Cnt == now_dl_cnt)
            return;
        // Tested before the division, so a zero total with a non-negative count takes this branch
        // and shows as complete.
        if (Now_DL_Cnt >= Max_Dl_Cnt)
        {
            if (Progress_Bar is not null)
                Progress_Bar.Value = 100;
            if (Progress_Text is not null)
                Progress_Text.Value = Frame.MenuLabel.Caption(Host, "download_complete");
        }
        else
        {
            // The cast comes first to avoid integer division: 1 of 4 gives 0.25 and then 25, where
            // whole numbers would give 0.
            percent = (float)Now_DL_Cnt / Max_Dl_Cnt * 100;
            if (Progress_Bar is not null)
                Progress_Bar.Value = percent;
            if (Progress_Text is not null)
                Progress_Text.Value = string.Format(CultureInfo.InvariantCulture, Frame.MenuLabel.Caption(Host, "download_progress"), percent.ToString("0", CultureInfo.InvariantCulture));
        }
        now_dl_cnt = Now_DL_Cnt;
    }
}

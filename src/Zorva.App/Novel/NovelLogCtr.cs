using Zorva.App.State;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Scrolling;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

/// <summary>The backlog: the lines already shown on this page, in the order played.</summary>
public sealed class NovelLogCtr : Component
{
    public NovelDataManager? Mng;
    public GameObject? objPopup;
    public GameObject? objTemp;
    public GameObject? objBtn;
    public GameObject? TrnsContent;
    public ListData_Log?[] _data = [];

    /// <summary>Whether the backlog popup is open.</summary>
    public bool IsOpen => objPopup is { ActiveSelf: true };

    protected override void Start()
    {
        Mng ??= GetComponent<NovelDataManager>();
        objBtn?.SetActive(GameData.Reader.BacklogButtonShown(OrvaneManager.CurrentRelease_Bild));
        objBtn?.GetComponent<Button>()?.OnClick.AddListener(OnClick_LogBtn);
        objPopup?.Find("Frame/CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClick_CloseBtn);
    }

    /// <summary>Opens the backlog, adding rows for the entries written since the last opening.</summary>
    public void OnClick_LogBtn()
    {
        if (Mng is null || objTemp is null || TrnsContent is null)
            return;
        _data = Mng._dataLog;
        for (int i = 0; i < _data.Length && _data[i] is { } entry; i++)
        {
            if (i < TrnsContent.ChildCount)
            {
                // A row made while its slot was still empty (opened during a row's wait) gets its line now.
                var made = TrnsContent.GetChild(i);
                if (!made.ActiveSelf && !string.IsNullOrEmpty(entry.Text))
                    made.GetComponent<View_Log>()?.SetDisp(entry);
                continue;
            }
            var row = Instantiate(objTemp, TrnsContent);
            row.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.SetActive(true);
            var view = row.GetComponent<View_Log>()!;
            view.Slot = i;
            view.btnVoicePlay?.OnClick.AddListener(view.OnClick_PlayVoice);
            view.btnJump?.OnClick.AddListener(view.OnClick_Jump);
            view.SetDisp(entry);
        }
        objPopup?.SetActive(true);
        // The backlog lies inside the page's picture effects; a sepia or flash row must not tint what it lists.
        PageEffects(on: false);
        StartRoutine(ShowLatest());
    }

    // The reader opens the backlog to see what was just said: the newest lines, once the rows are laid out.
    private IEnumerator<Wait> ShowLatest()
    {
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        if (objPopup?.Find("Frame")?.GetComponent<ScrollView>() is { } scroll)
            scroll.VerticalNormalizedPosition = 0;
    }

    public void OnClick_CloseBtn()
    {
        objPopup?.SetActive(false);
        PageEffects(on: true);
    }

    private void PageEffects(bool on)
    {
        if (GetComponent<CameraEffects>() is { } effects)
            effects.Enabled = on;
    }

    /// <summary>Takes away the rows from <paramref name="slot"/> on: after a rollback they are played again.</summary>
    public void Truncate(int slot)
    {
        if (TrnsContent is null)
            return;
        for (int i = TrnsContent.ChildCount - 1; i >= Math.Max(0, slot); i--)
        {
            var row = TrnsContent.GetChild(i);
            row.SetParent(null);
            row.Destroy();
        }
    }
}

/*
 * Lets testers switch the reader's automatic modes: the button handlers go through Set, which
 * writes both flags on the NovelDataManager and then updates the buttons to match, while the
 * see-through switch only changes the panel's opacity.
 */
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

/// <summary>The testers' auto-advance panel: full auto, auto, stop, and a see-through switch.</summary>
public sealed class NovelAutoCtr : Component
{
    public NovelDataManager? Mng;
    public Button? Btn_FullAuto;
    public Button? Btn_Auto;
    public Button? Btn_Stop;
    public Button? Btn_Alpha;
    public TransparencyGroup? Group;

    protected override void Start()
    {
        // A manager assigned beforehand is kept; otherwise it is looked up among the parents.
        Mng ??= GameObject.GetComponentInParent<NovelDataManager>();
        Btn_FullAuto?.OnClick.AddListener(OnClick_FullAutoBtn);
        Btn_Auto?.OnClick.AddListener(OnClick_AutoBtn);
        Btn_Stop?.OnClick.AddListener(OnClick_StopBtn);
        Btn_Alpha?.OnClick.AddListener(OnClick_AlphaBtn);
    }

    public void OnClick_FullAutoBtn() => Set(auto: false, fullAuto: true);

    public void OnClick_AutoBtn() => Set(auto: true, fullAuto: false);

    public void OnClick_StopBtn() => Set(auto: false, fullAuto: false);

    public void OnClick_AlphaBtn()
    {
        // Anything below 0.9 becomes fully visible, so 0.5 goes to 1 and only then to 0.
        if (Group is not null)
            Group.Alpha = Group.Alpha < 0.9f ? 1 : 0;
    }

    /// <summary>
    /// The active mode's button is disabled, and Stop is enabled only while a mode runs.
    /// </summary>
    private void Set(bool auto, bool fullAuto)
    {
        if (Mng is not null)
        {
            Mng.Flg_Auto = auto;
            Mng.Flg_FullAuto = fullAuto;
        }
        if (Btn_FullAuto is not null)
            Btn_FullAuto.Interactable = !fullAuto;
        if (Btn_Auto is not null)
            Btn_Auto.Interactable = !auto;
        if (Btn_Stop is not null)
            Btn_Stop.Interactable = auto || fullAuto;
    }
}

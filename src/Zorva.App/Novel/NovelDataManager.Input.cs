using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Routines;

namespace Zorva.App.Novel;

// The reader's input on the page besides taps: desktop keys and the wheel, and the auto-advance timer.
public sealed partial class NovelDataManager
{
    /// <summary>Seconds a complete line waits before auto mode moves on, unless the reader set another delay.</summary>
    public const float AutoAdvanceSeconds = (float)ReaderSettings.DefaultAutoDelay;

    protected override void Update()
    {
        ReadKeys();
        if (TextComplete)
        {
            TextComplete = false;
            NextAction = true;
            LineCompleted();
        }
        RunComforts();
        if (!NextAction)
            return;
        currentTime += Host.Time.DeltaTime;
        if (currentTime <= GameData.Reader.AutoDelaySeconds)
            return;
        currentTime = 0;
        // A reader looking at the picture is not read on from.
        if ((Flg_Auto || Flg_FullAuto) && !InterfaceHidden)
            OnClickNextActionArea();
    }

    // Desktop keys do what a tap on the page does; they stay quiet while a popup or the choices are up.
    private void ReadKeys()
    {
        var input = Host.Input;
        _skipHeld = input.IsKeyHeld(Key.Control);
        if (InterfaceHidden)
            return;
        var log = GetComponent<NovelLogCtr>();
        if (log is { IsOpen: true })
        {
            if (input.IsKeyPressed(Key.Escape))
                log.OnClick_CloseBtn();
            return;
        }
        if (EndClear_Ctr.Obj_Popup is { ActiveSelf: true } ending)
        {
            if (input.IsKeyPressed(Key.Escape))
                ending.SetActive(false);
            return;
        }
        // The wheel turned up (back through the text) opens the backlog, as in desktop readers; down reads on.
        if ((input.Wheel.Y > 0 || input.IsKeyPressed(Key.PageUp)) && log is not null && log.objBtn is { ActiveInHierarchy: true })
        {
            log.OnClick_LogBtn();
            return;
        }
        if (Sub_Canvas_Ctr is { } sub && Enumerable.Range(0, sub.ChildCount).Any(i => sub.GetChild(i).ActiveSelf))
            return;
        ReadComfortKeys(input);
        if (Choice_Ctr.IsShown)
        {
            Choice_Ctr.ReadKeys(input);
            return;
        }
        bool tapAreaShown = GameObject.Find("NextActionArea") is { ActiveInHierarchy: true };
        if (tapAreaShown && (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || input.Wheel.Y < 0))
            OnClickNextActionArea();
    }
}

namespace Zorva.App.Novel;

// Going back from the backlog to an earlier line of the same script: the row is played again, so its background,
// portraits and music come back; a choice on it is offered again, and an option already paid for is free.
public sealed partial class NovelDataManager
{
    private NovelEffectCtr.FilterState _filterBefore;

    /// <summary>Whether the backlog's slot <paramref name="slot"/> can be gone back to now.</summary>
    public bool CanRollBackTo(int slot) =>
        Settings.Rollback && Script_json is not null && slot >= 0 && slot <= Log_Cnt && slot < _dataLog.Length
        && _dataLog[slot] is { Line: >= 0, Text.Length: > 0 } && !Choice_Ctr.IsBusy;

    /// <summary>Goes back to the line of backlog slot <paramref name="slot"/>; the lines after it leave the backlog.</summary>
    public void RollBackTo(int slot)
    {
        if (!CanRollBackTo(slot))
            return;
        var entry = _dataLog[slot]!;
        var log = GetComponent<NovelLogCtr>();
        log?.OnClick_CloseBtn();
        log?.Truncate(slot);
        Host.Log.Info("ロールバック : " + entry.Line);

        // What the rows after it left running or pending goes: waits, a fade-out, the marks for the next tap.
        StopAllRoutines();
        _fadingOut = false;
        Fade_Ctr.Clear();
        Choice_Ctr.ActiveCtr(false);
        Choice_Ctr.Obj_NextActionArea?.SetActive(true);
        EndClear_Ctr.Obj_Popup?.SetActive(false);
        Fade_Out_Flg = Name_Input_flg = ExScenarioPopup_Flg = EpiloguePopup_Flg = Flg_AutoChoice = false;
        if (ExScenario)
            ExScenario_End_flg = false;
        else
            Scenario_End_flg = false;
        Flg_Skip = false;
        Flg_ReaderAuto = false;
        ShowComfortState();

        Sound_Mng.AllStop();
        Effect_Ctr.Filter = entry.FilterBefore;
        for (int i = slot + 1; i < _dataLog.Length; i++)
            _dataLog[i] = null;
        _dataLog[slot] = new ListData_Log();
        Log_Cnt = slot;
        Flg_LogNext = false;
        Text_Ctr.ResetText();
        NextAction = false;
        CurrentLine = entry.Line;
        ScenarioAction();
    }
}

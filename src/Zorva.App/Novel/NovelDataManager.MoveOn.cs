using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Routines;

namespace Zorva.App.Novel;

// The tap handler and the rules of moving on: next row, jump, popups, fade-out, the ends of a chapter and an extra scenario.
public sealed partial class NovelDataManager
{
    /// <summary>The tap on the page: complete the line, or move on by the first case that applies.</summary>
    public void OnClickNextActionArea()
    {
        // While the page fades out the move on is already under way: the fade-out finish taps by itself.
        if (_fadingOut)
            return;
        // The next slot is opened before the next row starts: that row writes its line at once, and must not
        // overwrite the line of the row being left.
        if (!NextAction)
        {
            Text_Ctr.time_until_display = 0;
            OpenNextLogSlot();
        }
        else
        {
            OpenNextLogSlot();
            MoveOn();
        }
    }

    private void MoveOn()
    {
        if (Flg_AutoChoice)
        {
            Flg_AutoChoice = false;
            ScenarioJump(Choice_Number);
        }
        string jump = ViewScript_System["jump_block_id"].AsString();
        if (Name_Input_flg && !Flg_FullAuto)
        {
            Host.Log.Info("名前入力Popup表示");
            Name_Input_flg = false;
            OpenNameInput();
        }
        else if (ExScenarioPopup_Flg && !Flg_FullAuto)
        {
            Host.Log.Info("エクストラシナリオPopup表示");
            ExScenarioPopup_Flg = false;
            ExScenario_Ctr.SetExScenario(ViewScript_Forms["choices"][0]);
        }
        else if (EpiloguePopup_Flg && !Flg_FullAuto)
        {
            Host.Log.Info("エピローグシナリオPopup表示");
            EpiloguePopup_Flg = false;
            Epilogue_Ctr.SetExScenario(ViewScript_Forms["choices"][0]);
        }
        else if (Fade_Out_Flg)
        {
            Host.Log.Info("フェードアウト開始");
            Fade_Out_Flg = false;
            _fadingOut = true;
            Text_Ctr.Next_MarkObj?.SetActive(false);
            Fade_Ctr.StartFadeOut(false);
            StartRoutine(FadeOutFinish());
        }
        else if (jump.Length > 0)
        {
            Text_Ctr.ResetText();
            Host.Log.Info("ジャンプブロック : " + jump);
            ScenarioJump(jump);
        }
        else if (ExScenario)
        {
            MoveOnInExScenario();
        }
        else if (Scenario_End_flg)
        {
            EndChapter();
        }
        else
        {
            if (ExScenario_Btn)
                ExScenario_Ctr.NoActiveExScenarioBtn();
            NextRow();
        }
        Host.ReleaseUnusedAssets();
    }

    private void NextRow()
    {
        Sound_Mng.AllStop();
        Text_Ctr.ResetText();
        NextAction = false;
        CurrentLine += 1;
        ScenarioAction();
    }

    private void MoveOnInExScenario()
    {
        if (!ExScenario_End_flg)
        {
            NextRow();
            return;
        }
        if (Name_Input_flg)
            return;
        Sound_Mng.AllStop();
        ExScenario_Ctr.HideExScenarioBtn();
        ExScenario = false;
        ExScenario_End_flg = false;
        ExScenario_Line_Cnt = 0;
        if (AlbumExScenario)
        {
            AlbumExScenario = false;
            Flg_Auto = Flg_FullAuto = false;
            Main_Canvas_Ctr?.ActiveHome();
            ReturnToAlbum();
            return;
        }
        if (Scenario_End_flg)
        {
            Scenario_End_flg = false;
            Flg_Auto = Flg_FullAuto = false;
            Host.Log.Info("Exシナリオ終了で通常チャプターも終了");
            ForgetResume();
            EndClear_Ctr.PostChoiceAfter();
            return;
        }
        Host.Log.Info("Exシナリオ終了で通常チャプターへ戻る");
        Line_Cnt += 1;
        Main_Canvas_Ctr?.ReloadNovelPage();
    }

    // An extra story read from an album leads back to that album, above the home page.
    private void ReturnToAlbum()
    {
        string popup = SessionState.Current.AlbumExScenario_Return;
        SessionState.Current.AlbumExScenario_Return = "";
        if (popup.Length > 0)
            Main_Canvas_Ctr?.OpenSubPopup(popup);
    }

    // The chapter ends at its end row whatever that row's index: a short chapter must be finishable too.
    private void EndChapter()
    {
        Host.Log.Info(Name_Input_flg ? "True" : "False");
        if (Name_Input_flg)
            return;
        Sound_Mng.AllStop();
        ExScenario_Ctr.HideExScenarioBtn();
        Scenario_End_flg = false;
        Flg_Auto = Flg_FullAuto = false;
        Flg_ReaderAuto = false;
        StopSkip();
        ForgetResume();
        if (!Prologue)
        {
            Host.Log.Info("チャプター終了");
            EndClear_Ctr.PostChoiceAfter();
        }
        else if (Final_Prologue)
        {
            Final_Prologue = false;
            Host.Log.Info("キャラクター選択画面");
            OpenSubPopup("Character");
        }
        else
        {
            Host.Log.Info("プロローグチャプターの一部が終了");
            EndClear_Ctr.PrologueFinished = true;
            EndClear_Ctr.PostChoiceAfter();
        }
    }

    // The next row may only start once the fade has hidden the text window; otherwise the window would be
    // hidden under the next row's line, which could then never be read.
    private IEnumerator<Wait> FadeOutFinish()
    {
        yield return Wait.Seconds(1);
        yield return Wait.Until(() => !Fade_Ctr.IsFadingOut);
        Text_Ctr.ResetText();
        _fadingOut = false;
        OnClickNextActionArea();
    }

    private bool _fadingOut;

    private void OpenNameInput()
    {
        if (!OpenSubPopup("NameInput"))
            StartRoutine(TapNextFrame(this));
    }

    /// <summary>A tap on the page one frame later, for popups that close without being shown.</summary>
    public static IEnumerator<Wait> TapNextFrame(NovelDataManager? mng)
    {
        yield return Wait.NextFrame;
        mng?.OnClickNextActionArea();
    }

    private bool OpenSubPopup(string name)
    {
        if (Main_Canvas_Ctr is null)
        {
            Host.Log.Warning("ポップアップを開けません : " + name);
            return false;
        }
        Main_Canvas_Ctr.OpenSubPopup(name);
        return true;
    }

    /// <summary>Jumps to the first row whose block id is <paramref name="block_id"/>; without one nothing happens.</summary>
    public void ScenarioJump(string block_id)
    {
        var data = (Script_json ?? Zorva.Engine.Json.JsonNode.Missing)["data"];
        for (int i = 0; i < data.Count; i++)
        {
            if (data[i]["id"].AsString() == block_id)
            {
                CurrentLine = i;
                ScenarioAction();
                return;
            }
        }
    }
}

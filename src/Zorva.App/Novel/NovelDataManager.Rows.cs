/*
 * Plays one script row: its sounds, pictures, filters, transitions, text and choices.
 * ScenarioAction starts ScenarioRow as a routine, which counts itself as running and passes on the
 * waits of RowSteps. RowSteps first brings the line counters into range, reports the position and
 * splits the row into the ViewScript_ fields, which the Apply methods then read. Sounds and
 * pictures come before the transition pauses, the line and its choices after them. Flags set on
 * the way, such as those for popups and the scenario's end, outlive the routine for the code that
 * handles the next tap.
 */
using System.Globalization;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Routines;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

public sealed partial class NovelDataManager
{
    /// <summary>Starts the row routine for the current line.</summary>
    public void ScenarioAction() => StartRoutine(ScenarioRow());

    private IEnumerator<Wait> ScenarioRow()
    {
        // Above zero while a row is being played; StepSkip and StepReaderAuto do not tap until it
        // is back at zero. The finally block lowers it even when a step throws or the enumerator
        // is disposed during a wait; a count left raised would hold both modes back for good.
        _rowsRunning++;
        try
        {
            foreach (var wait in RowSteps())
                yield return wait;
        }
        finally
        {
            _rowsRunning--;
        }
    }

    private int _rowsRunning;

    private IEnumerable<Wait> RowSteps()
    {
        // A saved position may lie past the end of the script. With 40 rows end_line is 39, so a
        // Line_Cnt of 45 becomes 39 and the last row is played. This must precede ReportRow and
        // the row lookup, which both use the counter.
        if (Line_Cnt > end_line)
            Line_Cnt = end_line;
        if (ExScenario_Line_Cnt > ExScenario_end_line)
            ExScenario_Line_Cnt = ExScenario_end_line;
        if (ExScenario_Btn)
            ExScenario_Ctr.ActiveExScenarioBtn();
        ReportRow();

        var row = (Script_json ?? JsonNode.Missing)["data"][CurrentLine];
        ViewScript = row;
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, ExScenario ? "{0}行目中{1}行目のエクストラシナリオJson\n{2}\n" : "{0}行目中{1}行目のシナリオJson\n{2}\n",
            ExScenario ? ExScenario_end_line : end_line, CurrentLine, row.ToJson()));
        // From here on the Apply methods see this row; called earlier, they would repeat the
        // previous one.
        PickRowParts(row);

        if (ViewScript_Scenes.HasKey("album"))
        {
            Host.Log.Info("アルバム検知");
            EndClear_Ctr.PostAlbumOpen(ViewScript_Scenes["album"]["id"].AsString());
        }
        if (ViewScript_System["after_transition"].AsString() == "fade_out")
        {
            Host.Log.Info("フェードアウトフラグを検知");
            // Only noted here: the row itself is still shown in full.
            Fade_Out_Flg = true;
        }
        ApplySounds();
        if (ViewScript_System["isEnd"].AsBool())
        {
            Host.Log.Info(ExScenario ? "ExScenario = end" : "scenario = end");
            if (ExScenario)
                ExScenario_End_flg = true;
            else
                Scenario_End_flg = true;
        }
        // Must run before ApplyForms, which shows no ordinary choices once either popup flag is
        // set. Full auto passes this by, so such a row falls through to its automatic pick of the
        // first choice.
        if (ViewScript_System["include_special_scenario"].AsBool() && !Flg_FullAuto)
        {
            Flg_Auto = false;
            if (ViewScript_Forms["choices"][0]["is_epilogue"].AsBool())
            {
                Host.Log.Info("エピローグシナリオ検知");
                EpiloguePopup_Flg = true;
            }
            else
            {
                Host.Log.Info("エクストラシナリオ検知");
                ExScenarioPopup_Flg = true;
            }
        }
        if (ViewScript_Forms["choice_action_stop"].AsBool())
            Choice_Ctr.Talking(false);

        ApplyPictures();
        // Taken before this row changes the filter, because a row without a color_filter inherits
        // the one in force. RollBackTo restores an entry's FilterBefore and then plays the row
        // again, so the state must not yet include the row's own change.
        _filterBefore = Effect_Ctr.Filter;
        ApplyFilters();
        if (ViewScript_System["before_transition"].AsString() == "fade_in")
        {
            Main_Fade_Ctr?.ForceFadeIn();
            Host.Log.Info("フェードインを検知、実行開始");
            Fade_Ctr.StartFadeIn();
            // Skip passes the row's pause; the fade itself goes on under the line.
            yield return Skipping ? Wait.NextFrame : Wait.Seconds(1);
        }
        else
        {
            Main_Fade_Ctr?.StartFadeIn();
        }
        if (ViewScript_Effects["flashback"].AsBool())
            Host.Log.Info("回想モード");
        // Called on every row, so a row that does not ask for flashback passes false.
        Effect_Ctr.ReminiFilter(ViewScript_Effects["flashback"].AsBool());
        // Skip passes shakes and flashes: a run of rows would otherwise flash and shake many times a second.
        if (!Skipping)
            ApplyShake();
        int flash = ViewScript_Effects["flash"].AsInt();
        if (flash != 0 && !Skipping)
        {
            Host.Log.Info("フラッシュ！");
            Effect_Ctr.Flash(flash);
            yield return Wait.Seconds(1);
        }

        // ShowLine goes before ApplyForms, since a phone choice shows the Text_str that ShowLine
        // sets.
        ShowLine(row);
        ApplyForms();
        if (row["type"].AsString() == "name_field")
        {
            Flg_Auto = false;
            Host.Log.Info("名前入力画面検知");
            Name_Input_flg = true;
        }
        if (ViewScript_System["isKey"].AsBool())
        {
            EndClear_Ctr.Post_EndBook(row["id"].AsString());
            if (!ViewScript_Info.IsMissing)
                EndClear_Ctr.Set_EndClearPopup(ViewScript_Info["branch"].AsString());
        }
    }

    // Every row a reader may leave from is where the chapter continues: a crash or a kill loses at most that row.
    private void ReportRow()
    {
        // StartUp has already reported the opening position, so the first row is not sent twice.
        // If the clamp moved the line, the pair differs and the corrected position is sent.
        if (_reported == (CurrentId, CurrentLine))
            return;
        PostScenarioProgress(false);
    }

    private void PickRowParts(JsonNode row)
    {
        ViewScript_Scenes = row["scenes"];
        ViewScript_Effects = ViewScript_Scenes["effects"];
        ViewScript_Inventories = row["inventories"];
        ViewScript_Forms = row["forms"];
        ViewScript_System = row["system"];
        // Unlike the other parts, info stays from an earlier row when this one has none, so an
        // isKey row can use a branch named before it.
        if (row.HasKey("info"))
            ViewScript_Info = row["info"];
    }

    private void ApplySounds()
    {
        if (ViewScript_Scenes.HasKey("bgm"))
        {
            Host.Log.Info("BGM命令");
            var bgm = ViewScript_Scenes["bgm"];
            string id = bgm["id"].AsString();
            // A transition not listed here gives no music command.
            switch (bgm["transition"].AsString())
            {
                case "fade_in": Sound_Mng.Set_BGM(id, NovelSoundManager.Type_BGMChange.Fade); break;
                case "cross_fade": Sound_Mng.Set_BGM(id, NovelSoundManager.Type_BGMChange.CrossFade); break;
                case "play": Sound_Mng.Set_BGM(id, NovelSoundManager.Type_BGMChange.Play); break;
                case "fade_out": Sound_Mng.Stop_BGM(NovelSoundManager.Type_BGMChange.Fade); break;
                case "stop": Sound_Mng.Stop_BGM(NovelSoundManager.Type_BGMChange.Stop); break;
            }
        }
        // Music held over the tap goes on only when the row named it again.
        Sound_Mng.SettleHeldBgm();

        var se = ViewScript_Scenes["se"];
        for (int i = 0; i < se.Count; i++)
        {
            Host.Log.Info("SE再生命令");
            var order = se[i];
            // Timings other than "end" count as start. In an order play_count wins over loop, and
            // an order with neither plays nothing; loop set to false stops the sound, so { id,
            // timing: "end", loop: false } becomes Stop_SE with End.
            var timing = order["timing"].AsString() == "end" ? NovelSoundManager.Type_SETiming.End : NovelSoundManager.Type_SETiming.Start;
            string id = order["id"].AsString();
            if (order.HasKey("play_count"))
                Sound_Mng.Set_SE_Normal(id, timing, order["play_count"].AsInt());
            else if (order.HasKey("loop"))
            {
                if (order["loop"].AsBool())
                    Sound_Mng.Set_SE_Loop(id, timing);
                else
                    Sound_Mng.Stop_SE(id, timing);
            }
        }
        if (ViewScript_Scenes.HasKey("voice"))
        {
            string voice = ViewScript_Scenes["voice"]["id"].AsString();
            Host.Log.Info(voice + "を再生");
            LogVoice(voice);
            Sound_Mng.Set_Voice(voice);
        }
    }

    /// <summary>
    /// A missing color_filter leaves the current filter alone, and an alpha of 0 switches it off. A
    /// missing color_effect, by contrast, switches sepia off, so sepia has to be named again on
    /// each row that keeps it.
    /// </summary>
    private void ApplyFilters()
    {
        var filter = ViewScript_Effects["color_filter"];
        if (!filter.IsNullOrMissing)
        {
            int alpha = filter["alpha_channel"].AsInt();
            if (alpha != 0)
            {
                Host.Log.Info("カラーフィルターだ！");
                // The script gives alpha in percent: 50 becomes 0.5. A color code that cannot be
                // parsed leaves the filter unchanged.
                if (Color.TryParseHtml(filter["color_code"].AsString(), out var color))
                    Effect_Ctr.NormalFilter(true, color.R, color.G, color.B, (float)(filter["alpha_channel"].AsDouble() / 100));
            }
            else
            {
                Effect_Ctr.NormalFilter(false, 0, 0, 0, 0);
            }
        }
        var effect = ViewScript_Effects["color_effect"];
        if (effect.IsNullOrMissing)
            Effect_Ctr.Sepia(false);
        else if (effect.AsString() == "sepia")
        {
            Host.Log.Info("セピアモード");
            Effect_Ctr.Sepia(true);
        }
    }

    private void ApplyShake()
    {
        var quake = ViewScript_Effects["earthquick"];
        if (quake.IsNullOrMissing)
            return;
        Host.Log.Info("揺れろ大地！");
        switch (quake.AsString())
        {
            case "weak": Effect_Ctr.Shake(NovelEffectCtr.ShakeLevel.S); break;
            case "medium": Effect_Ctr.Shake(NovelEffectCtr.ShakeLevel.M); break;
            case "strong": Effect_Ctr.Shake(NovelEffectCtr.ShakeLevel.L); break;
        }
    }

    private void ShowLine(JsonNode row)
    {
        // Both strings are kept with the names filled in but still escaped; readers such as
        // ApplyForms unescape Text_str themselves.
        Name_str = PutNames(row["speaker_name"].AsString());
        Text_str = PutNames(row["query"].AsString());
        string name = GameData.UnEscape(Name_str);
        string text = GameData.UnEscape(Text_str);
        LogLine(name, text);
        Text_Ctr.SetText(name, text, row["show_balloon"].AsBool());
        // Settles LineWasRead while the row still counts as running, so skip judges this line and
        // not the one before.
        LineShown();
    }

    private string PutNames(string text) => text.Replace("%last_name%", User_LastName, StringComparison.Ordinal)
                                                .Replace("%first_name%", User_FirstName, StringComparison.Ordinal);

    /// <summary>
    /// The order of the cases matters: a phone call is handled before full auto, a special-scenario
    /// popup holds back the choices, and full auto picks the first choice without showing any. What
    /// remains is shown to the reader and logged, with auto switched off so that the page waits for
    /// an answer.
    /// </summary>
    private void ApplyForms()
    {
        if (ViewScript_Forms.Count == 0)
            return;
        if (ViewScript_Forms["choice_type"].AsString() == "phone")
        {
            string caller = ViewScript_Inventories.Count > 0 ? ViewScript_Inventories[0]["portrait"].AsString() : "";
            Choice_Ctr.SetCallChoice(GameData.UnEscape(Text_str), caller, ViewScript_Forms["choices"]);
            return;
        }
        if (ExScenarioPopup_Flg || EpiloguePopup_Flg || !ViewScript_Forms.HasKey("choices"))
            return;
        var choices = ViewScript_Forms["choices"];
        if (Flg_FullAuto)
        {
            Flg_AutoChoice = true;
            Choice_Number = choices[0]["id"].AsString();
            return;
        }
        Flg_Auto = false;
        Host.Log.Info("選択肢表示");
        Choice_Ctr.SetChoice(choices);
        LogChoices(choices);
    }
}

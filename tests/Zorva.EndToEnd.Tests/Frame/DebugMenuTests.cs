/*
 * Taps through the testers' debug menu in a running app against a real backend. A test first lets
 * a reader run create an account, has the operator's admin request mark it as a tester, and then
 * starts the app again on the same data folder, which brings that account back with its mark. From
 * there it opens the menu and checks its texts, the save file, a restart or the scenario player.
 * Account and settings are read from static members such as GameData and OrvaneManager, so they
 * belong to whichever run started last.
 */
using Zorva.App.Debug;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>The testers' debug menu: only for an account the operator marked, only outside release builds.</summary>
public sealed class DebugMenuTests : BackendRunStage
{
    private const string Root = DebugScene.Root;
    private const string Window = Root + "/Menu/Window";
    private const string Detail = Window + "/MoreDetail";

    // A reader's first run; the app's session is set up here, outside any async method, so that it lasts.
    private string ReaderRun()
    {
        // Disposed on return, so this run has let go of the folder before Restarted opens it
        // again.
        using var first = AppRun.Start(Backend, Data.Path);
        first.RunUntilSettled();
        Assert.True(first.HomeShown);
        first.Host.Advance(TimeSpan.FromSeconds(1));
        // Nobody is a tester to begin with: no debug scene, no button.
        Assert.Null(first.Host.Engine.Scenes.GetScene(DebugScene.Name));
        Assert.Null(first.Host.Find(Root));
        return GameData.User_ID!;
    }

    // The app started again on the same folder, after the operator's tester mark.
    private AppRun Restarted(bool release = false)
    {
        var run = AppRun.Start(Backend, Data.Path);
        // Set before the start is played out, because whether the debug scene exists is checked
        // right after it. The member is static, so it is written for false too; otherwise a
        // release test's true could reach a later restart.
        OrvaneManager.CurrentRelease_Bild = release;
        run.RunUntilSettled();
        Assert.True(run.HomeShown);
        run.Host.Advance(TimeSpan.FromSeconds(1));
        return run;
    }

    /// <summary>
    /// The short advance gives the app frames in which to handle the tap before the next check or
    /// tap.
    /// </summary>
    private static void Tap(AppRun run, string path)
    {
        run.Host.Input.Tap(path);
        run.Host.Advance(TimeSpan.FromSeconds(0.1));
    }

    /// <summary>
    /// Expects the menu to be closed: the debug button toggles the window, so on an open one this
    /// tap would close it and the assertion would fail. The name in main is that of a button under
    /// DataTab/Mains.
    /// </summary>
    private static void Open(AppRun run, string main)
    {
        Tap(run, Root + "/DebugBtn");
        Assert.True(run.Host.IsActive(Window));
        Tap(run, Window + "/DataTab/Mains/" + main);
    }

    [Fact]
    public async Task ATesterAccountGetsTheDebugButtonAndItsMenuOpensAndCloses()
    {
        // The path is built first, so ReaderRun has created the account and closed its app before
        // the mark is sent. The restart has to come after it, as the run that is to show the menu
        // must start with the mark set.
        await Backend.AdminAsync($"admin/users/{ReaderRun()}/tester", "on=True");
        using var run = Restarted();
        Assert.True(run.Host.IsActive(Root + "/DebugBtn"));
        Assert.False(run.Host.IsActive(Window));

        Tap(run, Root + "/DebugBtn");
        Assert.True(run.Host.IsActive(Window + "/DataTab"));
        Assert.False(run.Host.IsActive(Window + "/ScenarioTab"));
        Assert.False(run.Host.IsActive(Detail));
        // The starting value is read, not assumed, and both expected labels follow from it: if it
        // is true, the label ends in "true" now and in "false" after the tap on the storage
        // button.
        bool storage = OrvaneManager.CurrentCheck_Storage;
        Assert.Equal("DLリソース確認\n" + (storage ? "true" : "false"), run.Text(Window + "/CheckStorageText"));
        Assert.Equal("<color=yellow>開発環境</color>", run.Text(Window + "/ServerTypeText"));
        // Only the form is matched, since the value depends on the clock; months, days, hours and
        // minutes may have one digit or two.
        Assert.Matches(@"^\d{4}年 \d{1,2}月 \d{1,2}日  \d{1,2} : \d{1,2}$", run.Text(Window + "/NowDataTimeText"));

        Tap(run, Window + "/DataTab/Mains/Tools");
        Assert.True(run.Host.IsActive(Window + "/DataTab/DiscriArea/Panel_Tools"));
        Assert.False(run.Host.IsActive(Window + "/DataTab/DiscriArea/Panel_Local"));
        Tap(run, Window + "/DataTab/DiscriArea/Panel_Tools/DiscriArea_CheckStorage");
        Assert.Equal(!storage, OrvaneManager.CurrentCheck_Storage);
        Assert.Equal("DLリソース確認\n" + (storage ? "false" : "true"), run.Text(Window + "/CheckStorageText"));
        Tap(run, Window + "/DataTab/DiscriArea/Panel_Tools/MoreDetail_SystemMemory");
        // The figures differ from run to run, so only their layout is fixed: "512/1024 kb(50.0%)"
        // would pass, while a percentage without its one decimal would not.
        Assert.Matches(@"^mono:  \d+/\d+ kb\(\d+\.\d%\)\ntotal: \d+/\d+ kb\(\d+\.\d%\)\n$", run.Text(Detail + "/Text"));
        Tap(run, Detail + "/MoreDetail_CloseBtn");
        Assert.False(run.Host.IsActive(Detail));

        // Opening again hides the panel the last visit left open.
        Tap(run, Root + "/DebugBtn");
        // The window was still open, so this tap closes it and the next one opens it anew.
        Assert.False(run.Host.IsActive(Window));
        Tap(run, Root + "/DebugBtn");
        Assert.False(run.Host.IsActive(Window + "/DataTab/DiscriArea/Panel_Tools"));
    }

    [Fact]
    public async Task EvenATesterGetsNothingOfItInAReleaseBuild()
    {
        await Backend.AdminAsync($"admin/users/{ReaderRun()}/tester", "on=True");
        using var run = Restarted(release: true);
        // Shows that the mark did arrive, so the missing scene and button come from the release
        // flag and not from an account that is no tester.
        Assert.True(GameData.Is_Tester);
        Assert.Null(run.Host.Engine.Scenes.GetScene(DebugScene.Name));
        Assert.Null(run.Host.Find(Root));
    }

    [Fact]
    public async Task TheSaveDataIsShownAndItsEditorWritesItsKeysInOrderKeepingTheOthers()
    {
        await Backend.AdminAsync($"admin/users/{ReaderRun()}/tester", "on=True");
        using var run = Restarted();
        Open(run, "Local");
        Tap(run, Window + "/DataTab/DiscriArea/Panel_Local/ShowSaveData");
        string shown = run.Text(Detail + "/Text");
        // Only the start and the end of the text are compared, which leaves out the device details
        // in between. The reader has signed in to the development server alone, so the ids of the
        // other two environments are empty.
        Assert.StartsWith("環境 : DEV_SERVER\n開発環境のユーザーID : " + GameData.User_ID + "\n本番環境のユーザーID : \nテスト環境のユーザーID : \n端末情報 : ", shown, StringComparison.Ordinal);
        Assert.EndsWith("ミュートか : false\n端末振動ありか : false\nデータ連携ずみか : false\n選択言語 : en\nプロローグスキップ : false\n", shown, StringComparison.Ordinal);
        Tap(run, Detail + "/Btn");

        Tap(run, Window + "/DataTab/DiscriArea/Panel_Local/EditSaveData");
        const string editor = Window + "/SaveDataEdit";
        Assert.True(run.Host.IsActive(editor));
        Assert.Equal(GameData.User_ID, run.Host.Find(editor + "/DevUserID")!.GetComponent<InputField>()!.Text);
        Tap(run, editor + "/ReleUserIDClear");
        run.Host.Find(editor + "/ReleUserID")!.GetComponent<InputField>()!.Text = "r-77";
        Tap(run, editor + "/SoundMute");
        Tap(run, editor + "/Lang_fr");
        Assert.Equal("言語 : fr", run.Text(editor + "/UserLangLabel"));
        Tap(run, editor + "/SaveBtn");

        // Read back from disk, so the checks cover what the save button wrote and not just what
        // the editor shows.
        var saved = JsonNode.Parse(File.ReadAllText(run.SaveFile));
        // The first eight keys must come in just this order; what follows them is left open here,
        // and one such key is checked below to have been kept.
        Assert.Equal(["rele_user_id", "dev_user_id", "sound_mute", "vibration", "user_lang", "bookchoice_read_prologue", "first_time", "data_link"],
            saved.Keys.Take(8));
        // One tap on the mute switch gives true, because the save data shown earlier had it as
        // false.
        Assert.Equal(("r-77", GameData.User_ID, true, "fr"), (saved["rele_user_id"].AsString(), saved["dev_user_id"].AsString(), saved["sound_mute"].AsBool(), saved["user_lang"].AsString()));
        Assert.True(saved.HasKey("NewsPopup_Before"));
        Assert.False(run.Host.IsActive(editor));
        Assert.Equal("ローカルデータを更新しました。\nアプリを終了後、再度起動して下さい。", run.Text(Detail + "/Text"));
        Assert.Equal("終了", run.Text(Detail + "/Btn/Text"));
        Tap(run, Detail + "/Btn");
        Assert.True(run.Host.Engine.Application.IsQuitRequested);
    }

    [Fact]
    public async Task DeletingTheLocalDataRemovesTheSaveFileAndOffersToQuit()
    {
        await Backend.AdminAsync($"admin/users/{ReaderRun()}/tester", "on=True");
        using var run = Restarted();
        Open(run, "Local");
        Tap(run, Window + "/DataTab/DiscriArea/Panel_Local/DeleteLocalData");
        // The file is gone after the delete tap alone; the button of the message that follows only
        // asks the app to quit.
        Assert.False(File.Exists(run.SaveFile));
        Assert.Equal("ローカルデータを削除しました。\nアプリを終了後、再度起動して下さい。", run.Text(Detail + "/Text"));
        Tap(run, Detail + "/Btn");
        Assert.True(run.Host.Engine.Application.IsQuitRequested);
    }

    [Fact]
    public async Task AServerSwitchSaysSoAndItsRestartStartsTheAppAgain()
    {
        await Backend.AdminAsync($"admin/users/{ReaderRun()}/tester", "on=True");
        using var run = Restarted();
        Open(run, "Server");
        // The app is on the development server already, so this switch keeps the same environment,
        // and the same user id is expected after the restart.
        Tap(run, Window + "/DataTab/DiscriArea/Panel_Server/DiscriArea_ServerSelectDev");
        Assert.Equal("通信先を<color=yellow>開発環境</color>へ変更した事によるリセットを行います。", run.Text(Detail + "/Text"));
        Assert.Equal("再起動", run.Text(Detail + "/Btn/Text"));
        string user = GameData.User_ID!;
        // Counts how often the home page was logged as shown. The page is active before the
        // restart too, so waiting for it alone would end at once; a higher count proves a new
        // start.
        int Homes() => run.Log.Count(l => l == "ホーム表示");
        int before = Homes();
        Tap(run, Detail + "/Btn");
        run.RunUntil(() => Homes() > before && run.Host.IsActive("Canvas/MainCanvas/Home"), "the app started again");
        Assert.False(run.Host.IsActive(Root + "/Menu"));
        Assert.Equal(user, GameData.User_ID);
        Assert.NotNull(run.Host.Engine.Scenes.GetScene(DebugScene.Name));
    }

    [Fact]
    public async Task TheScenarioSkipMovesThePlayerToTheNextChoice()
    {
        await Backend.AdminAsync($"admin/users/{ReaderRun()}/tester", "on=True");
        using var run = Restarted();
        await Backend.OpenChapterThreeAsync(GameData.Access_Token!);
        // Clears popups off the home page: one press of Escape closes only one, so four are sent,
        // each with time to take effect.
        for (int i = 0; i < 4; i++)
        {
            run.Host.Input.Key(Zorva.Engine.Input.Key.Escape);
            run.Host.Advance(TimeSpan.FromSeconds(0.8));
        }
        ChapterPreviewCtr.Begin(run.Host.Engine, "b_prologue", "c3", 0);
        // Waits for the first text box for at most 400 steps of 0.25 s, which is 100 s of app
        // time. Running out does not throw here; the assertion after the loop fails and lists the
        // active buttons and the last log lines.
        for (int i = 0; i < 400 && !run.Host.IsActive("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox"); i++)
        {
            // A tester's build asks before each download.
            if (run.Host.IsActive("Canvas/SubCanvas/DownLoad/Popup/Btns/OKBtn"))
                run.Host.Input.Tap("Canvas/SubCanvas/DownLoad/Popup/Btns/OKBtn");
            run.Host.Advance(TimeSpan.FromSeconds(0.25));
        }
        Assert.True(run.Host.IsActive("Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox"), string.Join(", ", run.Host.Engine.Scenes.Find("Canvas")!
            .GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject.Path)) + string.Join("\n", run.Log.TakeLast(5)));
        var rows = DebugMenuCtr.ScenarioJSON!["data"];
        // The expected row is worked out from the script the player loaded: the index of the first
        // row with choices. The preview began at row 0, so that is the next choice ahead; a script
        // without one would throw here.
        int choice = Enumerable.Range(0, rows.Count).First(i => rows[i]["forms"].HasKey("choices"));

        Tap(run, Root + "/DebugBtn");
        Tap(run, Window + "/Footer/Scenario");
        Assert.True(run.Host.IsActive(Window + "/ScenarioTab"));
        Assert.False(run.Host.IsActive(Window + "/DataTab"));
        Tap(run, Window + "/ScenarioTab/Mains/Skip");
        Tap(run, Window + "/ScenarioTab/DiscriArea/Panel_Skip/DiscriArea_Scenario_Skip_Choice");
        run.Host.Advance(TimeSpan.FromSeconds(1));

        // The line counter must equal the row index, and the choice's first button must be on
        // screen, so a skip that only moved the counter would fail.
        Assert.Equal(choice, NovelDataManager.Line_Cnt);
        Assert.True(run.Host.IsActive("Canvas/MainCanvas/NovelPage/Choice/Choice_0"));
    }
}

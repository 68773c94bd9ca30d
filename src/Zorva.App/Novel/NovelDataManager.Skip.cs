using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

// The reader's comforts on the page: lines already read, skip (toggled, or held with Ctrl) and auto mode for every reader.
public sealed partial class NovelDataManager
{
    /// <summary>Seconds each line stays at least while skip passes over it.</summary>
    public const float SkipLineSeconds = 0.06f;

    /// <summary>Reader auto mode's wait after a complete line at speed 1: a base and a share per character.</summary>
    public const float AutoBaseSeconds = 1.2f;
    public const float AutoSecondsPerCharacter = 0.05f;

    /// <summary>Seconds between writes of the read marks while reading.</summary>
    public const float ReadMarksWriteSeconds = 2f;

    /// <summary>Skip switched on by Tab or the page's button; it stays on until something stops it.</summary>
    public bool Flg_Skip { get; private set; }

    /// <summary>Auto mode switched on by the reader (the testers' auto and full auto are apart from it).</summary>
    public bool Flg_ReaderAuto { get; private set; }

    /// <summary>Skip goes on now: switched on, or Ctrl held.</summary>
    public bool Skipping => Flg_Skip || _skipHeld;

    /// <summary>Whether this user had read the current line before it was shown this time.</summary>
    public bool LineWasRead { get; private set; }

    private bool _skipHeld;
    private double _skipShownAt;
    private double? _autoSince;
    private double _marksWrittenAt;

    private static ReaderSettings Settings => GameData.Reader;

    private ReadLinesStore ReadMarks => ReadLinesStore.For(Host);

    private static string ReaderId => GameData.User_ID ?? "";

    /// <summary>Switches skip on or off, as Tab and the page's button do.</summary>
    public void ToggleSkip()
    {
        if (Flg_Skip)
        {
            StopSkip();
            return;
        }
        Flg_Skip = true;
        Flg_ReaderAuto = false;
        ShowComfortState();
    }

    /// <summary>Switches reader auto mode on or off.</summary>
    public void ToggleAuto()
    {
        Flg_ReaderAuto = !Flg_ReaderAuto;
        _autoSince = null;
        if (Flg_ReaderAuto)
            Flg_Skip = false;
        ShowComfortState();
    }

    /// <summary>Stops a switched-on skip (Ctrl still held goes on skipping).</summary>
    public void StopSkip()
    {
        Flg_Skip = false;
        ShowComfortState();
    }

    /// <summary>The delay reader auto mode gives a complete line of <paramref name="length"/> characters.</summary>
    public static double AutoDelaySeconds(int length, double speed) =>
        (AutoBaseSeconds + AutoSecondsPerCharacter * Math.Max(0, length)) / Math.Clamp(speed, ReaderSettings.MinAutoSpeed, ReaderSettings.MaxAutoSpeed);

    // Called as a line is put in the window, before it counts as read.
    private void LineShown()
    {
        LineWasRead = ReadMarks.IsRead(ReaderId, CurrentId, CurrentLine);
        _skipShownAt = Host.Time.SinceStart;
        _autoSince = null;
    }

    // The line is whole on screen: from now on it counts as read.
    private void LineCompleted()
    {
        ReadMarks.MarkRead(ReaderId, CurrentId, CurrentLine);
        RecordResume();
        SessionState.Current.LineWhole?.Invoke(CurrentLine);
    }

    // The chapter in progress, for the home page's continue: chapters only (an extra scenario comes back to its chapter).
    private void RecordResume()
    {
        if (ExScenario || string.IsNullOrEmpty(Chapter_ID))
            return;
        string speaker = Text_Ctr.Name_text?.Value ?? "";
        string book = (GameData.Choice_Book_json ?? Zorva.Engine.Json.JsonNode.Missing)["data"]["book"]["id"].AsString();
        if (book.Length == 0)
            book = Books.ChapterCtr.ID_Book;
        ReadMarks.SetResume(ReaderId, new ResumePoint(book, Chapter_ID, Line_Cnt, speaker, Text_Ctr.current_text));
    }

    /// <summary>Forgets the chapter in progress: it has been finished.</summary>
    public void ForgetResume()
    {
        if (ReadMarks.ResumeOf(ReaderId) is { } resume && resume.ChapterId == Chapter_ID)
            ReadMarks.SetResume(ReaderId, null);
        ReadMarks.Flush();
    }

    private void WriteReadMarksNow()
    {
        _marksWrittenAt = Host.Time.SinceStart;
        SessionState.Current.ReadLines?.Flush();
    }

    protected override void OnDestroy() => SessionState.Current.ReadLines?.Flush();

    // Tab and A, read only while no popup is up (a name being typed is not a command).
    private void ReadComfortKeys(InputState input)
    {
        if (input.IsKeyPressed(Key.Tab))
            ToggleSkip();
        if (input.TypedText.Contains('a', StringComparison.OrdinalIgnoreCase))
            ToggleAuto();
    }

    private void RunComforts()
    {
        if (SessionState.Current.ReadLines is { Dirty: true } && Host.Time.SinceStart - _marksWrittenAt >= ReadMarksWriteSeconds)
            WriteReadMarksNow();
        ShowComfortState();
        if (Script_json is null)
            return;
        if (Skipping)
            StepSkip();
        else if (Flg_ReaderAuto)
            StepReaderAuto();
    }

    // Skip taps as a fast reader would, and stops where a reader must decide or has not read yet.
    private void StepSkip()
    {
        if (_rowsRunning > 0 || _fadingOut)
            return;
        if (SkipMustStop())
        {
            StopSkip();
            return;
        }
        if (Text_Ctr.IsRevealing)
        {
            Text_Ctr.TextAllView();
            return;
        }
        if (NextAction && Host.Time.SinceStart - _skipShownAt >= SkipLineSeconds)
            OnClickNextActionArea();
    }

    private bool SkipMustStop() =>
        PopupShown() || Name_Input_flg || ExScenarioPopup_Flg || EpiloguePopup_Flg
        || (Settings.SkipMode == ReaderSettings.SkipKind.Read && !LineWasRead);

    // Auto waits while anything asks the reader (a choice, a popup, a line that opens one).
    private void StepReaderAuto()
    {
        if (!NextAction || _rowsRunning > 0 || _fadingOut || Text_Ctr.IsRevealing || PopupShown() || Name_Input_flg || ExScenarioPopup_Flg
            || EpiloguePopup_Flg || (Settings.AutoWaitVoice && Sound_Mng.VoicePlaying))
        {
            _autoSince = null;
            return;
        }
        double now = Host.Time.SinceStart;
        _autoSince ??= now;
        if (now - _autoSince.Value < AutoDelaySeconds(Text_Ctr.current_text.Length, Settings.AutoSpeed))
            return;
        _autoSince = null;
        OnClickNextActionArea();
    }

    /// <summary>Whether anything over the page asks the reader: choices, a popup, the backlog, an offer, the ending.</summary>
    public bool PopupShown()
    {
        if (Choice_Ctr.IsShown || GetComponent<NovelLogCtr>() is { IsOpen: true } || EndClear_Ctr.Obj_Popup is { ActiveSelf: true })
            return true;
        if (GameObject.FindChild("ExScenarioOffer") is { ActiveSelf: true } || GameObject.FindChild("EpilogueOffer") is { ActiveSelf: true })
            return true;
        foreach (string canvas in (string[])[Frame.ScenePaths.SubCanvas, Frame.ScenePaths.MessageCanvas, Frame.ScenePaths.CommonCanvas])
        {
            if (Host.Scenes.Find(canvas) is { } popups && AnyChildShown(popups))
                return true;
        }
        return false;
    }

    private static bool AnyChildShown(GameObject parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).ActiveSelf)
                return true;
        }
        return false;
    }

    /// <summary>Skip goes on and is not held back here: Ctrl held at a choice, a popup or an unread line skips nothing.</summary>
    public bool SkipShown => Skipping && (Script_json is null || !SkipMustStop());

    // The skip indicator and the lit buttons follow the modes.
    private void ShowComfortState()
    {
        bool skip = SkipShown;
        if (GameObject.Find("UI/SkipIndicator") is { } indicator && indicator.ActiveSelf != skip)
            indicator.SetActive(skip);
        Light("UI/SkipBtn", skip);
        Light("UI/AutoBtn", Flg_ReaderAuto);
    }

    private void Light(string path, bool on)
    {
        if (GameObject.Find(path)?.GetComponent<Image>() is { } face)
            face.Color = on ? NovelPageTemplate.Accent : NovelPageTemplate.Glass;
    }
}

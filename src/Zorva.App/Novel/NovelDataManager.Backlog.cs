namespace Zorva.App.Novel;

// The backlog's slots: one per row that showed a line, in the order played; a row writes into the current slot,
// and a move on (a tap, a choice) opens the next one once the current one holds a line.
public sealed partial class NovelDataManager
{
    // As many slots as the script has rows, the current one ready to be written.
    private void StartLog(int rows)
    {
        _dataLog = new ListData_Log?[rows];
        if (Log_Cnt < rows)
            _dataLog[Log_Cnt] = new ListData_Log();
    }

    // A voice alone does not mark the slot used: a tap during the row's waits must not move on to a new slot
    // between the voice and the line.
    private void LogVoice(string voice)
    {
        if (CurrentSlot() is { } slot)
            slot.VoiceFilePath = voice;
    }

    private void LogLine(string name, string text)
    {
        if (CurrentSlot() is { } slot)
        {
            slot.Name = name;
            slot.Text = text;
            slot.Line = CurrentLine;
            slot.FilterBefore = _filterBefore;
        }
        Flg_LogNext = true;
    }

    // The options as sent, before the hero's names are put in.
    private void LogChoices(Zorva.Engine.Json.JsonNode choices)
    {
        if (CurrentSlot() is { } slot)
            slot.ChoiceTexts = [.. choices.Items.Select(c => c["content"].AsString())];
    }

    // Beyond the script's row count nothing more is recorded; the player goes on.
    private ListData_Log? CurrentSlot() => Log_Cnt >= 0 && Log_Cnt < _dataLog.Length ? _dataLog[Log_Cnt] : null;

    /// <summary>Moves the backlog on to a new slot when the current one has been written.</summary>
    public void OpenNextLogSlot()
    {
        if (!Flg_LogNext)
            return;
        Flg_LogNext = false;
        Log_Cnt += 1;
        if (Log_Cnt < _dataLog.Length)
            _dataLog[Log_Cnt] = new ListData_Log();
    }
}

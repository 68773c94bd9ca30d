namespace Zorva.App.Novel;

/// <summary>One backlog entry: the line as shown, its speaker, its voice and the options offered with it.</summary>
public sealed class ListData_Log
{
    public string? Name;
    public string? Text;
    public string? VoiceFilePath;
    public string[]? ChoiceTexts;

    /// <summary>The script row that showed the line (-1 before a row wrote it); a rollback goes back to it.</summary>
    public int Line = -1;

    /// <summary>The colour overlay as it was before the row applied its own: a row without one keeps what came before.</summary>
    public NovelEffectCtr.FilterState FilterBefore;
}

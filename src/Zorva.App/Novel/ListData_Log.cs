namespace Zorva.App.Novel;

/// <summary>One backlog entry: the line as shown, its speaker, its voice and the options offered with it.</summary>
public sealed class ListData_Log
{
    public string? Name;
    public string? Text;
    public string? VoiceFilePath;
    public string[]? ChoiceTexts;
}

namespace Zorva.Server.Content.Scripts;

/// <summary>What a script is checked against: the pack's media and stills, and the chapter's endings.</summary>
internal sealed record ScriptContext(
    string File,
    IReadOnlyDictionary<string, MediaKind> Media,
    IReadOnlySet<string> Stills,
    IReadOnlySet<string> Scenarios,
    IReadOnlyList<EndingEntry> Endings,
    bool IsChapter,
    string Language);

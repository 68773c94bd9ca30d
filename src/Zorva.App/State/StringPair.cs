namespace Zorva.App.State;

/// <summary>One label: its key and its text.</summary>
public sealed class StringPair : KeyAndValue<string, string>
{
    public StringPair()
    {
    }

    public StringPair(string key, string value)
        : base(key, value)
    {
    }
}

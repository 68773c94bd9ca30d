namespace Zorva.EndToEnd.Tests;

/// <summary>Tests that run the app in a real window go one after another: on a bare X server windows stack where
/// they open, and a window that closes, a signal that ends the app or a sound read back must belong to the app
/// under test, on time even when the machine is busy.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Windows";
}

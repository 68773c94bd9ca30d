namespace Zorva.Engine.Raylib.Tests;

/// <summary>Tests that open windows run one after another: on a bare X server windows stack where they open, and
/// a picture read back or a click must reach the window under test.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Windows";
}

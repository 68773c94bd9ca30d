namespace Zorva.Engine.Raylib.Tests;

/// <summary>What the tests read from their environment, in one place.</summary>
internal static class TestEnvironment
{
    public static string? Display => Environment.GetEnvironmentVariable("DISPLAY");
}

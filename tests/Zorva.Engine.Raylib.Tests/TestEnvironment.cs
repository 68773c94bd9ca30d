namespace Zorva.Engine.Raylib.Tests;

/// <summary>What the tests read from their environment, in one place.</summary>
internal static class TestEnvironment
{
#pragma warning disable RS0030 // the tests' one reading of the environment
    public static string? Display => Environment.GetEnvironmentVariable("DISPLAY");
#pragma warning restore RS0030
}

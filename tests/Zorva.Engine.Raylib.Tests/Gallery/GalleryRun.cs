using System.Diagnostics;

namespace Zorva.Engine.Raylib.Tests.Gallery;

/// <summary>One run of the gallery executable in a real window with a driver file, shared by the picture checks.</summary>
public sealed class GalleryRun : IDisposable
{
    public const float Scale = 0.5f; // a 375 × 667 window fits any test display

    public const string Script = """
        wait Gallery/Pages/Widgets
        shot widgets
        tap Gallery/Nav/Next
        wait Gallery/Pages/Text
        shot text
        tap Gallery/Nav/Next
        wait Gallery/Pages/Effects
        sleep 0.5
        shot effects
        quit
        """;

    public GalleryRun()
    {
        Folder = Path.Combine(Path.GetTempPath(), $"gallery-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Folder);
        if (string.IsNullOrEmpty(TestEnvironment.Display))
        {
            Problem = "DISPLAY is not set: the window tests need an X display (scripts/test.sh starts Xvfb).";
            return;
        }
        string drive = Path.Combine(Folder, "pages.drive");
        File.WriteAllText(drive, Script);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zorva.Gallery.dll"), "--gallery", "--drive", drive,
                     "--shots", Path.Combine(Folder, "shots"), "--window", "375x667", "--no-audio" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        Output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Problem = "the gallery did not finish within a minute";
        }
        ExitCode = process.ExitCode;
        Errors = error.GetAwaiter().GetResult();
    }

    public string Folder { get; }

    public string? Problem { get; }

    public string Output { get; } = "";

    public string Errors { get; } = "";

    public int ExitCode { get; } = -1;

    public Screen Shot(string name)
    {
        Assert.True(Problem is null, Problem);
        string path = Path.Combine(Folder, "shots", name + ".png");
        Assert.True(File.Exists(path), $"no {name}.png; exit {ExitCode}, output:\n{Output}\n{Errors}");
        return Screen.Load(path, Scale);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/*
 * Starts the gallery once in a process of its own with a driver script, waits for it to end and
 * keeps its output, exit code and files. All of this happens in the constructor, which reports a
 * missing display or a timeout through Problem instead of throwing, so that the tests can fail
 * with that text. Shot then loads a saved picture as a Screen. Folder holds the script, pictures
 * and frame log until Dispose deletes it.
 */
using System.Diagnostics;
using System.Text;

namespace Zorva.Engine.Raylib.Tests.Gallery;

/// <summary>One run of the gallery executable in a real window with a driver file, shared by the picture checks.</summary>
public sealed class GalleryRun : IDisposable
{
    /// <summary>
    /// Window pixels per design unit: 750 × 1334 units give 375 × 667 pixels, so this and the
    /// --window argument must change together.
    /// </summary>
    public const float Scale = 0.5f; // a 375 × 667 window fits any test display

    /// <summary>
    /// GalleryWindowTests expects one output line for each of these ten steps and asks for the
    /// pictures by the names given here.
    /// </summary>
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
                     "--shots", Path.Combine(Folder, "shots"), "--window", "375x667", "--no-audio",
                     "--frame-log", Path.Combine(Folder, "frames.csv") })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read as they come, so that the time limit holds even when the gallery hangs.
        var (output, errors) = (new StringBuilder(), new StringBuilder());
        process.OutputDataReceived += (_, line) => Append(output, line.Data);
        process.ErrorDataReceived += (_, line) => Append(errors, line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(60_000))
        {
            // There is no return after the kill, so whatever was printed until then is still
            // collected for the failure message.
            process.Kill(entireProcessTree: true);
            Problem = "the gallery did not finish within a minute";
        }
        // WaitForExit with a time limit can return before the last output events have been
        // handled. The call without one also waits for both streams to end.
        process.WaitForExit();
        ExitCode = process.ExitCode;
        Output = Read(output);
        Errors = Read(errors);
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

    private static void Append(StringBuilder text, string? line)
    {
        // A null line marks the end of the stream.
        if (line is null)
            return;
        // Output events arrive on other threads, so Append and Read lock the same builder.
        lock (text)
            text.AppendLine(line);
    }

    private static string Read(StringBuilder text)
    {
        lock (text)
            return text.ToString();
    }
}

/*
 * Records what the windowed app really plays and measures its loudness. Each test loads a null
 * sink, has RecordWhileReading run the app against it under a driver script, and unloads the sink
 * in a finally block. The samples come back as mono floats from -1 to 1 and are cut into short
 * windows whose RMS tells sound from silence. One test asks for a single loud window, the other
 * for no long gap between the first sound and the last.
 */
using System.Diagnostics;
using Zorva.EndToEnd.Tests.Frame;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>
/// The app in its real window opens a chapter whose first row starts music; what reaches a PulseAudio null sink of
/// the test's own is recorded from its monitor.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ChapterSoundTests : IDisposable
{
    /// <summary>
    /// Samples per second, one channel. By integer division a quarter second is 5512 samples and a
    /// 50 ms window 1102.
    /// </summary>
    private const int Rate = 22050;

    private readonly TempFolder _data = new();
    /// <summary>
    /// A fresh name for each test instance keeps recordings made at the same time apart.
    /// </summary>
    private readonly string _sink = $"zorva_read_{Guid.NewGuid():N}";

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task TheWindowedAppIsNotSilentWhileAChapterPlaysItsMusic()
    {
        // pactl prints the index of the loaded module, which is needed to unload it again.
        string module = Run("pactl", ["load-module", "module-null-sink", $"sink_name={_sink}"]).Trim();
        try
        {
            float[] samples = await RecordWhileReading();
            // 0.25-second windows: the loudest must be clearly above the noise floor of an idle sink.
            double loudest = samples.Chunk(Rate / 4).Max(c => Math.Sqrt(c.Average(x => (double)x * x)));
            Assert.True(loudest > 0.01, $"the loudest quarter second has an RMS of {loudest:0.0000} over {samples.Length / (double)Rate:0.0} s");
        }
        finally
        {
            Run("pactl", ["unload-module", module]);
        }
    }

    [Fact]
    public async Task Chapter101ReadByTapsFromRow19To30NeverFallsSilent()
    {
        const string mark = "Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/Image/Text/NextMark";
        // The page opens behind the fade canvas, whose hundred-frame fade-in takes taps until it has cleared.
        var drive = new System.Text.StringBuilder($"wait {mark} 240\nsleep 5\n");
        // Rows 19 to 29 make eleven taps, the last of which leads to row 30. Waiting for the mark
        // after each tap keeps the next one from coming before the line is ready.
        for (int row = 19; row < 30; row++)
            drive.Append($"tap Canvas/MainCanvas/NovelPage/NextActionArea\nwait {mark} 30\nsleep 0.4\n");
        drive.Append("quit\n");
        string module = Run("pactl", ["load-module", "module-null-sink", $"sink_name={_sink}"]).Trim();
        try
        {
            float[] samples = await RecordWhileReading(drive.ToString(), ["--read", "11", "101", "--line", "19"]);
            // 50 ms windows from the first sound to the last (the app ends, and so does its sound, at the driver's quit).
            double[] rms = [.. samples.Chunk(Rate / 20).Select(c => Math.Sqrt(c.Average(x => (double)x * x)))];
            // Silence before the first sound and after the last is start-up and shutdown, so it is
            // left out. Both indexes are -1 when no window is loud enough.
            int first = Array.FindIndex(rms, r => r > Quiet), last = Array.FindLastIndex(rms, r => r > Quiet);
            // Requires more than 160 windows, or 8 seconds, between first and last sound;
            // otherwise a very short recording could pass the gap check below.
            Assert.True(first >= 0 && last - first > 8 * 20, $"only {(last - first) / 20.0:0.0} s of sound was recorded: " +
                string.Join(' ', rms.Chunk(10).Select(c => c.Max().ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))));
            int longest = 0, run = 0;
            for (int i = first; i <= last; i++)
            {
                // Counts quiet windows in a row and starts again at a loud one. Five in a row are
                // 0.25 s and pass; seven are 0.35 s and fail.
                run = rms[i] <= Quiet ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            Assert.True(longest * 0.05 <= 0.3, $"the sink was silent for {longest * 0.05:0.00} s while the chapter was read");
        }
        finally
        {
            Run("pactl", ["unload-module", module]);
        }
    }

    // Below this RMS a 50 ms window counts as silence (the generated music sits well above it).
    private const double Quiet = 0.002;

    private Task<float[]> RecordWhileReading() =>
        // The first row plays its music at once and waits for a tap; three seconds of it are enough.
        RecordWhileReading("wait Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/Image/Text/NextMark 90\nsleep 3\nquit\n",
            ["--content", Path.Combine(BackendServer.RepositoryRoot(), "content", "test-pack"), "--read", "b_prologue", "c1"]);

    /// <summary>
    /// Runs the app with the given driver steps and chapter arguments while parec records the
    /// sink's monitor, then returns the samples. The recorder starts before the app so that the
    /// first sound is not missed.
    /// </summary>
    private async Task<float[]> RecordWhileReading(string steps, string[] read)
    {
        string drive = Path.Combine(_data.Path, "listen.drive");
        File.WriteAllText(drive, steps);
        string raw = Path.Combine(_data.Path, "monitor.raw");
        var recorder = new ProcessStartInfo("parec") { RedirectStandardError = true };
        // Raw 16-bit mono has no header and two bytes per sample, which the conversion below
        // relies on.
        foreach (var arg in new[] { $"--device={_sink}.monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", raw })
            recorder.ArgumentList.Add(arg);
        using var recording = Process.Start(recorder) ?? throw new InvalidOperationException("parec did not start");
        try
        {
            var app = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            string[] args =
            [
                Path.Combine(AppContext.BaseDirectory, "Zorva.dll"), .. read,
                "--data", Path.Combine(_data.Path, "app"), "--drive", drive, "--shots", Path.Combine(_data.Path, "shots"),
            ];
            foreach (var arg in args)
                app.ArgumentList.Add(arg);
            // The PulseAudio client library reads this variable, so the app's sound goes to the
            // test's sink without a change to the default one.
            app.Environment["PULSE_SINK"] = _sink;
            using var process = Process.Start(app) ?? throw new InvalidOperationException("the app did not start");
            // Both pipes are drained while the app runs; a full pipe would block it and look like
            // a hang.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            bool ended = process.WaitForExit(TimeSpan.FromMinutes(2));
            // Killing the whole process tree also closes the pipes, so the two reads below can
            // end.
            if (!ended)
                process.Kill(entireProcessTree: true);
            string said = await output + "\n" + await errors;
            Assert.True(ended && process.ExitCode == 0,
                $"the app did not read the chapter (needs a display and PulseAudio; scripts/test.sh starts both):\n{said}");
        }
        finally
        {
            // parec records until it is stopped. Waiting for its exit makes sure it no longer
            // writes when the file is read.
            recording.Kill();
            recording.WaitForExit();
        }
        var bytes = File.ReadAllBytes(raw);
        // Integer division drops an odd last byte, which a recorder stopped midway could leave.
        var samples = new float[bytes.Length / 2];
        // Dividing by 32768 maps 16384 to 0.5 and the lowest value, -32768, to exactly -1.
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
        Assert.True(samples.Length > Rate, "less than a second was recorded from the sink's monitor");
        return samples;
    }

    /// <summary>
    /// Runs a command to its end and returns its standard output. A non-zero exit code fails the
    /// test with the error text.
    /// </summary>
    private static string Run(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)}: {errors.Trim()} (scripts/test.sh starts a PulseAudio server)");
        return output;
    }
}

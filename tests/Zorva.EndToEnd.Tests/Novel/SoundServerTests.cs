/*
 * Runs the app as a child process against a missing or hung sound setup, checks that the chapter's
 * line still appears, then looks at the log file or at recorded sound. Both tests go through Read,
 * which writes the driver steps to a file, starts the app with the given environment and returns
 * its printed lines and exit code. The second test also runs a private PulseAudio process: it must
 * answer once before it is stopped, and it is continued from the app's output callback, where the
 * recorder starts too. The app's data, the server's files and the recording share one temporary
 * folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Zorva.App.Frame.ErrorCapture;
using Zorva.EndToEnd.Tests.Frame;

namespace Zorva.EndToEnd.Tests.Novel;

/// <summary>
/// The app in its real window opens a chapter whose first row starts music, on a machine whose sound is missing or
/// slow: no sound server and no sound card at all, or a PulseAudio server of the test's own that does not answer
/// (stopped) until the page shows its line.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundServerTests : IDisposable
{
    /// <summary>
    /// Samples per second of the recording, which is mono with two bytes a sample: one second is
    /// 44100 bytes.
    /// </summary>
    private const int Rate = 22050;
    private const string Mark = "Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/Image/Text/NextMark";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task WithNoSoundAtAllTheChapterIsReadSilentlyAndTheLogFileSaysWhy()
    {
        // Neither a sound server nor a sound card: the server's socket does not exist and ALSA knows no device.
        string alsa = Path.Combine(_folder.Path, "asound.conf");
        File.WriteAllText(alsa, "");
        var environment = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_folder.Path, "no-server"),
            ["ALSA_CONFIG_PATH"] = alsa,
        };

        var (output, code) = await Read($"wait {Mark} 90\nsleep 1\nquit\n", environment, onLine: null);

        Assert.True(code == 0 && output.Any(l => l.EndsWith("whole on the page", StringComparison.Ordinal)),
            "the chapter was not read without sound:\n" + string.Join('\n', output));
        // Read passes the "app" folder as --data, so the log is looked for there.
        string log = File.ReadAllText(Path.Combine(_folder.Path, "app", AppLogFile.FileName));
        Assert.Contains("WARN", log, StringComparison.Ordinal);
        Assert.Contains("No audio device", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ASoundServerThatDoesNotAnswerHoldsUpNoPageAndItsMusicIsHeardOnceItAnswers()
    {
        // Declared outside the try, so the server is disposed only after the finally block has
        // ended the recorder that is connected to it.
        using var server = await SoundServer.StartAsync(_folder.Path);
        // A stopped server still takes connections (the system queues them) and answers nothing: a hung sound server.
        server.Signal("STOP");
        string raw = Path.Combine(_folder.Path, "monitor.raw");
        // Assigned in the output callback while Read is running. It also serves as the flag that
        // the line was seen, so later lines neither signal the server nor start a second recorder.
        Process? recorder = null;
        try
        {
            // The sleep keeps the app running after its line is shown, which leaves time for music
            // to be recorded once the server answers.
            var (output, code) = await Read($"wait {Mark} 90\nsleep 6\nquit\n", new Dictionary<string, string> { ["PULSE_SERVER"] = server.Address },
                line =>
                {
                    // The page shows its line while the device is still waiting for the server; now the server answers.
                    if (!line.EndsWith("whole on the page", StringComparison.Ordinal) || recorder is not null)
                        return;
                    // The server has to run again before the recorder starts, since parec is a
                    // client of the same server.
                    server.Signal("CONT");
                    recorder = server.Record(raw, Rate);
                });
            Assert.True(code == 0 && recorder is not null, "the chapter's line was not shown while the sound server hung:\n" + string.Join('\n', output));
        }
        finally
        {
            // The recorder has no end of its own, so it is killed; waiting for its exit means the
            // file is no longer being written when it is read below.
            if (recorder is not null)
            {
                recorder.Kill();
                recorder.WaitForExit();
                recorder.Dispose();
            }
        }
        var bytes = File.ReadAllBytes(raw);
        Assert.True(bytes.Length > Rate * 2, "less than a second was recorded from the sink's monitor");
        // The loudest chunk counts, not the average, because silence before the music would pull
        // an average down. A chunk is 22050 / 4 = 5512 samples, and samples are scaled to -1..1,
        // so the 0.01 limit is about 328 in 16-bit units.
        double loudest = Enumerable.Range(0, bytes.Length / 2).Select(i => BitConverter.ToInt16(bytes, i * 2) / 32768.0)
            .Chunk(Rate / 4).Max(c => Math.Sqrt(c.Average(x => x * x)));
        Assert.True(loudest > 0.01, $"the loudest quarter second after the server answered has an RMS of {loudest:0.0000}");
    }

    // Reads the test pack's first chapter with the driver steps; returns what the app printed and its exit code.
    private async Task<(IReadOnlyCollection<string> Output, int Code)> Read(string steps, Dictionary<string, string> environment, Action<string>? onLine)
    {
        string drive = Path.Combine(_folder.Path, "read.drive");
        File.WriteAllText(drive, steps);
        var output = new ConcurrentQueue<string>();
        string[] args =
        [
            "--content", Path.Combine(BackendServer.RepositoryRoot(), "content", "test-pack"), "--read", "b_prologue", "c1",
            "--data", Path.Combine(_folder.Path, "app"), "--drive", drive, "--shots", Path.Combine(_folder.Path, "shots"),
        ];
        using var app = XWindow.StartApp(args, environment, line =>
        {
            output.Enqueue(line);
            onLine?.Invoke(line);
        });
        // The wait blocks, so it runs on a pool thread; after two minutes it gives false and the
        // app is stopped.
        bool ended = await Task.Run(() => app.WaitForExit(TimeSpan.FromMinutes(2)));
        if (!ended)
            XWindow.Stop(app);
        // The timed wait can return before the output callbacks have all run; the wait without a
        // limit also covers the end of the redirected output, so the queue is complete when it is
        // returned.
        app.WaitForExit(); // the last lines of its output
        // A run that had to be stopped reports -1, which fails the callers' check for 0.
        return (output, ended ? app.ExitCode : -1);
    }

    /// <summary>A PulseAudio server of the test's own with a null sink, on a socket in the test's folder.</summary>
    private sealed class SoundServer : IDisposable
    {
        private readonly Process _process;
        private readonly string _folder;

        private SoundServer(Process process, string folder)
        {
            _process = process;
            _folder = folder;
        }

        /// <summary>
        /// Must name the same socket as the load-module line that StartAsync writes.
        /// </summary>
        public string Address => "unix:" + Path.Combine(_folder, "pulse");

        public static async Task<SoundServer> StartAsync(string parent)
        {
            string folder = Path.Combine(parent, "sound-server");
            Directory.CreateDirectory(folder);
            string config = Path.Combine(folder, "server.pa");
            File.WriteAllLines(config,
            [
                $"load-module module-native-protocol-unix auth-anonymous=1 socket={Path.Combine(folder, "pulse")}",
                "load-module module-null-sink sink_name=test_sink", "set-default-sink test_sink",
            ]);
            // The server stays in the foreground, so the process started here is the one that
            // Signal reaches; -n with -F makes it load only the script above, and the idle time of
            // -1 keeps it up without clients.
            var start = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "-n", "-F", config, "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes" })
                start.ArgumentList.Add(arg);
            start.Environment["HOME"] = folder;
            start.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "run");
            start.Environment["PULSE_STATE_PATH"] = Path.Combine(folder, "state");
            var process = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
            // The output is read and dropped, because a full pipe would block the server.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new SoundServer(process, folder);
            // Polls until pactl gets an answer: up to 100 tries with 100 ms between them, ending
            // early if the server exits.
            for (int i = 0; i < 100 && !process.HasExited && Run("pactl", "--server", server.Address, "info") != 0; i++)
                await Task.Delay(100);
            Assert.True(!process.HasExited && Run("pactl", "--server", server.Address, "info") == 0,
                "the test's PulseAudio server did not start (scripts/test.sh installs pulseaudio)");
            return server;
        }

        /// <summary>
        /// Fails the test when kill reports an error, so a test cannot go on with a server that was
        /// not really stopped or continued.
        /// </summary>
        public void Signal(string signal) =>
            Assert.Equal(0, Run("kill", "-" + signal, _process.Id.ToString(CultureInfo.InvariantCulture)));

        /// <summary>
        /// Records what is played into the null sink through its monitor; the caller has to end and
        /// dispose the returned process.
        /// </summary>
        public Process Record(string file, int rate)
        {
            var start = new ProcessStartInfo("parec") { RedirectStandardError = true };
            foreach (var arg in new[] { "--server", Address, "--device=test_sink.monitor", "--raw", "--format=s16le", $"--rate={rate}", "--channels=1", file })
                start.ArgumentList.Add(arg);
            var recorder = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
            recorder.ErrorDataReceived += (_, _) => { };
            recorder.BeginErrorReadLine();
            return recorder;
        }

        public void Dispose()
        {
            // Goes through Run and ignores the exit code, where Signal would throw out of Dispose
            // if the server had already gone.
            Run("kill", "-CONT", _process.Id.ToString(CultureInfo.InvariantCulture));
            _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }

        /// <summary>
        /// Blocks until the tool ends. Callers judge by the exit code alone; the output is
        /// discarded.
        /// </summary>
        private static int Run(string file, params string[] args)
        {
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in args)
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode;
        }
    }
}

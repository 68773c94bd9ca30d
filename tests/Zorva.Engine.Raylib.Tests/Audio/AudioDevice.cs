using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Tests.Audio;

/// <summary>The audio device, opened once on a null sink of its own, so that nothing else playing on the machine
/// reaches what the tests record (and opening the device again after closing it may stall).</summary>
public sealed class AudioDevice : IDisposable
{
    private readonly string? _module;

    public AudioDevice()
    {
        SinkName = $"zorva_test_{Guid.NewGuid():N}";
        try
        {
            _module = Pactl("load-module", "module-null-sink", $"sink_name={SinkName}").Trim();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Problem = $"no PulseAudio server to make a test sink on ({e.Message}); scripts/test.sh starts one";
            return;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Problem = "the audio device did not open (is PulseAudio running?)";
            return;
        }
        // The device plays on the default sink; this process's stream is moved onto the test sink.
        string? input = OwnSinkInput();
        if (input is null)
            Problem = "this process's audio stream was not found on the PulseAudio server";
        else
            Pactl("move-sink-input", input, SinkName);
    }

    public string SinkName { get; }

    public string? Problem { get; }

    public void Dispose()
    {
        if (RL.IsAudioDeviceReady())
            RL.CloseAudioDevice();
        if (_module is not null)
            Pactl("unload-module", _module);
    }

    private static string? OwnSinkInput()
    {
        string? current = null;
        foreach (var raw in Pactl("list", "sink-inputs").Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith("Sink Input #", StringComparison.Ordinal))
                current = line["Sink Input #".Length..];
            else if (line == $"application.process.id = \"{Environment.ProcessId}\"")
                return current;
        }
        return null;
    }

    private static string Pactl(params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("pactl did not start");
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : throw new InvalidOperationException(errors.Trim());
    }
}

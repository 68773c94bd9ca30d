using System.Diagnostics;
using Zorva.Engine.Audio;
using Zorva.Engine.Raylib.Audio;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Tests.Audio;

// The sound card is a PulseAudio null sink made for these tests; what the mixer plays is recorded from its monitor.
[Collection(WindowCollection.Name)] // raylib's globals are touched by one test at a time
public sealed class RaylibMixerTests(AudioDevice device) : IClassFixture<AudioDevice>
{
    private const int RecordRate = 48000;

    [Fact]
    public void APlayedClipIsHeardWithItsLengthAndLoudness()
    {
        Assert.True(device.Problem is null, device.Problem);
        using var mixer = new RaylibMixer();
        var tone = Tone(seconds: 0.6, amplitude: 0.5f);

        var recorded = RecordWhile(device.SinkName, () => mixer.Play(tone, volume: 1, mute: false, loop: false), seconds: 5.0);

        var (length, rms) = LoudPart(recorded);
        // A device period or two of underrun on a loaded machine stretches what is heard by a few 10 ms windows.
        Assert.True(length is > 0.5 and < 0.7, $"heard for {length:0.00} s; " + Envelope(recorded));
        Assert.InRange(rms, MonoRms(0.5f) * 0.8, MonoRms(0.5f) * 1.2);
    }

    [Fact]
    public void AMutedVoiceIsSilentAndHalfVolumeIsHalfAsLoud()
    {
        Assert.True(device.Problem is null, device.Problem);
        using var mixer = new RaylibMixer();
        var tone = Tone(seconds: 0.5, amplitude: 0.6f);

        var half = RecordWhile(device.SinkName, () =>
        {
            mixer.Play(tone, volume: 1, mute: true, loop: false);
            mixer.Play(tone, volume: 0.5f, mute: false, loop: false);
        }, seconds: 5.0);

        var (length, rms) = LoudPart(half);
        Assert.True(length is > 0.4 and < 0.7, $"heard for {length:0.00} s; " + Envelope(half));
        Assert.InRange(rms, MonoRms(0.6f) * 0.5 * 0.8, MonoRms(0.6f) * 0.5 * 1.2);
        mixer.Update(4);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void TheDeviceOpensWithTheFirstClipPlayedAndTheClipIsHeard()
    {
        Assert.True(device.Problem is null, device.Problem);
        int opened = 0;
        var warnings = new List<string>();
        // The fixture has opened the device on the test sink: opening it is asking whether it is ready.
        using var mixer = new OnDemandMixer(() =>
        {
            Interlocked.Increment(ref opened);
            return RL.IsAudioDeviceReady();
        }, () => { }, () => new RaylibMixer(), () => 0, warnings.Add);
        // A page that only asks about voices, stops or updates them opens nothing.
        mixer.Update(1);
        mixer.Stop(1);
        Assert.False(mixer.IsPlaying(1));
        Assert.Equal(0, mixer.GetPosition(1));
        Assert.Equal(0, opened);
        Assert.Null(mixer.Opened);

        var tone = Tone(seconds: 0.5, amplitude: 0.5f);
        int voice = 0;
        var recorded = RecordWhile(device.SinkName, () =>
        {
            voice = mixer.Play(tone, volume: 1, mute: false, loop: false);
            TakeDevice(mixer);
        }, seconds: 5.0);

        Assert.Equal(1, opened);
        var (length, rms) = LoudPart(recorded);
        Assert.True(length is > 0.4 and < 0.6, $"heard for {length:0.00} s; " + Envelope(recorded));
        Assert.InRange(rms, MonoRms(0.5f) * 0.8, MonoRms(0.5f) * 1.2);
        mixer.Play(tone, volume: 0, mute: true, loop: false);
        Assert.Equal(1, opened);
        mixer.Update(4);
        Assert.False(mixer.IsPlaying(voice));
        Assert.Empty(warnings);
    }

    [Fact]
    public void MusicStartedWhileTheDeviceIsStillOpeningIsHeardOnceItHasOpened()
    {
        Assert.True(device.Problem is null, device.Problem);
        using var answer = new ManualResetEventSlim(false);
        double now = 0;
        var warnings = new List<string>();
        // A sound server that takes its time: the device answers when the test lets it.
        using var mixer = new OnDemandMixer(() => answer.Wait(TimeSpan.FromSeconds(30)) && RL.IsAudioDeviceReady(), () => { },
            () => new RaylibMixer(), () => now, warnings.Add);
        var music = Tone(seconds: 0.4, amplitude: 0.5f, lead: 0);
        var speech = Tone(seconds: 10, amplitude: 0.5f, lead: 0);

        int song = mixer.Play(music, volume: 1, mute: false, loop: true);
        int early = mixer.Play(speech, volume: 1, mute: false, loop: false);
        // The frame that asked for sound goes on at once: the device is still opening, the voices run on the clock.
        Assert.True(mixer.Opening);
        Assert.True(mixer.IsPlaying(song) && mixer.IsPlaying(early));
        now = 0.2;
        mixer.Update(0.2);
        Assert.Null(mixer.Opened);
        Assert.Equal(0.2, mixer.GetPosition(early), 3);
        now = OnDemandMixer.SlowOpenSeconds + 1;
        mixer.Update(OnDemandMixer.SlowOpenSeconds);
        Assert.Single(warnings); // a device this slow is reported once, and still taken when it comes
        int late = mixer.Play(speech, volume: 0, mute: true, loop: false);

#pragma warning disable RS0030 // The device plays in real time: the recorder must be listening before it starts.
        var recorded = RecordWhile(device.SinkName, () =>
        {
            Thread.Sleep(1000);
            answer.Set();
            TakeDevice(mixer);
            // The music loops on the device under the id it was given, and so does the clip started a moment ago; the
            // one started seconds before is not replayed from its beginning: it goes on silently on the clock.
            Assert.True(mixer.IsPlaying(song) && mixer.IsPlaying(late) && mixer.IsPlaying(early));
            Thread.Sleep(1500);
            mixer.Update(1.5);
            mixer.Stop(song);
        }, seconds: 4.5);
#pragma warning restore RS0030

        Assert.False(mixer.IsPlaying(song));
        Assert.True(mixer.IsPlaying(late));
        Assert.Single(warnings);
        var (length, rms) = LoudPart(recorded);
        // About 1.5 s of the music, and nothing once it was stopped.
        Assert.True(length is > 1.2 and < 2.0, $"heard for {length:0.00} s; " + Envelope(recorded));
        Assert.InRange(rms, MonoRms(0.5f) * 0.8, MonoRms(0.5f) * 1.2);
        Assert.Equal(3, new HashSet<int> { song, early, late }.Count);
    }

    // Frames until the mixer has taken the device that is opening beside them (or a warning said it failed). Whether the
    // device has answered is read before the frame: read after it, a device that opens between the two would end the
    // wait with a frame that has not seen it yet.
    private static void TakeDevice(OnDemandMixer mixer) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            bool answered = !mixer.Opening;
            mixer.Update(0);
            return mixer.Opened is not null || answered;
        }, TimeSpan.FromSeconds(20)) && mixer.Opened is not null, "the device was not taken");

    [Fact]
    public void ALoopGoesOnRoundItsEndWhileTheFrameLoopStalls()
    {
        Assert.True(device.Problem is null, device.Problem);
        using var mixer = new RaylibMixer();
        var tone = Tone(seconds: 0.5, amplitude: 0.5f, lead: 0);
        int voice = 0;
#pragma warning disable RS0030 // The device plays in real time: a frame loop that stalls in real time is what is tested.
        var recorded = RecordWhile(device.SinkName, () =>
        {
            // A second of frames, a frame that takes 1.2 s across the clip's end (a busy machine), frames again.
            Thread.Sleep(1000);
            voice = mixer.Play(tone, volume: 1, mute: false, loop: true);
            mixer.Update(0);
            Thread.Sleep(1200);
            for (int frame = 0; frame < 60; frame++)
            {
                mixer.Update(1 / 60.0);
                Thread.Sleep(16);
            }
            Assert.True(mixer.IsPlaying(voice));
            // Stopped while still recorded, so that its tail does not reach the next test's recording.
            mixer.Stop(voice);
        }, seconds: 4.0);
#pragma warning restore RS0030

        var (length, _) = LoudPart(recorded);
        Assert.True(length > 2.0, $"heard for {length:0.00} s; " + Envelope(recorded));
        // Between the first and the last sound no window is silent for longer than a device period or two.
        Assert.True(LongestSilence(recorded) <= 0.1, $"silent for {LongestSilence(recorded):0.00} s; " + Envelope(recorded));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void ALoopingClipReleasedWhilePlayingStopsItsVoiceAndLeavesTheMixerWorking()
    {
        Assert.True(device.Problem is null, device.Problem);
        using var mixer = new RaylibMixer();
        var music = Tone(seconds: 0.5, amplitude: 0.5f, lead: 0);
        var other = Tone(seconds: 0.5, amplitude: 0.5f, lead: 0);
        int voice = mixer.Play(music, volume: 0, mute: true, loop: true);
        int still = mixer.Play(other, volume: 0, mute: true, loop: true);
        mixer.Update(1 / 60.0);

        // The stream reads the clip's own samples: once they are gone (and collected) it must have gone first.
        music.Destroy();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        for (int frame = 0; frame < 30; frame++)
            mixer.Update(1 / 60.0);

        Assert.False(mixer.IsPlaying(voice));
        Assert.True(mixer.IsPlaying(still));
        Assert.False(mixer.IsPlaying(mixer.Play(music, volume: 0, mute: true, loop: true)));
        Assert.Equal(1, mixer.ActiveVoices);
        mixer.Stop(still);
    }

    // A sine's RMS is a/√2; a mono clip is spread over both device channels at equal power and the recorder mixes
    // them back into one, which costs another 1/√2.
    private static double MonoRms(float amplitude) => amplitude / 2.0;

    // By default a second of silence leads: the recorder connects meanwhile, even on a busy machine.
    private static AudioClip Tone(double seconds, float amplitude, int rate = 44100, int lead = -1)
    {
        lead = lead < 0 ? rate : lead;
        var samples = new float[lead + (int)(seconds * rate)];
        for (int i = lead; i < samples.Length; i++)
            samples[i] = amplitude * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        return new AudioClip(samples, 1, rate, "tone");
    }

    // Records the test sink's monitor for a fixed time into a file while the clip plays; the clips begin with
    // silence so that the recorder has connected before the tone starts.
    private static float[] RecordWhile(string sink, Action play, double seconds)
    {
        string file = Path.Combine(Path.GetTempPath(), $"monitor-{Guid.NewGuid():N}.raw");
        var start = new ProcessStartInfo("timeout") { RedirectStandardError = true };
        foreach (var arg in new[] { seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "parec", $"--device={sink}.monitor",
                     "--raw", "--format=s16le", $"--rate={RecordRate}", "--channels=1", file })
            start.ArgumentList.Add(arg);
        try
        {
            using (var recorder = Process.Start(start) ?? throw new InvalidOperationException("parec did not start"))
            {
                play();
                string errors = recorder.StandardError.ReadToEnd();
                Assert.True(recorder.WaitForExit(TimeSpan.FromSeconds(seconds + 10)), "the recorder did not stop");
                Assert.True(File.Exists(file), "nothing was recorded: " + errors);
            }
            var bytes = File.ReadAllBytes(file);
            var samples = new float[bytes.Length / 2];
            for (int i = 0; i < samples.Length; i++)
                samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
            return samples;
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string Envelope(float[] samples) => "RMS per 0.1 s: " + string.Join(' ', samples.Chunk(RecordRate / 10)
        .Select(c => Math.Sqrt(c.Average(x => x * x)).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));

    // The longest run of silent 10 ms windows between the first and the last loud one, in seconds.
    private static double LongestSilence(float[] samples)
    {
        const int window = RecordRate / 100;
        double[] rms = [.. samples.Chunk(window).Select(c => Math.Sqrt(c.Average(x => x * x)))];
        int first = Array.FindIndex(rms, r => r > 0.05), last = Array.FindLastIndex(rms, r => r > 0.05);
        int longest = 0, run = 0;
        for (int i = first; i <= last && first >= 0; i++)
        {
            run = rms[i] <= 0.05 ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest / 100.0;
    }

    // Length (seconds) and RMS of the span whose 10 ms windows are clearly above silence.
    private static (double Length, double Rms) LoudPart(float[] samples)
    {
        const int window = RecordRate / 100;
        int first = -1, last = -1;
        for (int w = 0; w + window <= samples.Length; w += window)
        {
            double sum = 0;
            for (int i = w; i < w + window; i++)
                sum += samples[i] * samples[i];
            if (Math.Sqrt(sum / window) > 0.05)
            {
                if (first < 0)
                    first = w;
                last = w + window;
            }
        }
        Assert.True(first >= 0, "nothing was heard; " + Envelope(samples));
        double total = 0;
        for (int i = first; i < last; i++)
            total += samples[i] * samples[i];
        return ((last - first) / (double)RecordRate, Math.Sqrt(total / (last - first)));
    }
}

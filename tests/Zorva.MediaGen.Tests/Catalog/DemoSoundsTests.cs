/*
 * Checks the generated sounds by measuring their samples: length, loudness, clipping, loop seams,
 * clicks and voice pitch. WavReader turns each WAV from the shared fixture into one float array
 * per channel, and the tests work on those. The last test also covers the MP3 and Ogg copies,
 * whose presence depends on the encoders installed on the machine, so it first probes for them.
 */
using System.ComponentModel;
using System.Diagnostics;
using NLayer;
using NVorbis;
using Zorva.MediaGen.Tests.Audio;

namespace Zorva.MediaGen.Tests.Catalog;

[Collection(DemoMediaCollection.Name)]
public sealed class DemoSoundsTests(DemoMediaFixture media)
{
    [Theory]
    [MemberData(nameof(ExpectedMedia.SoundRows), MemberType = typeof(ExpectedMedia))]
    public void EverySoundIsAudibleSixteenBitPcmOfItsLength(string id, double minSeconds, double maxSeconds, int channels)
    {
        WavReader wav = WavReader.Read(media.Read($"{id}.wav"));

        Assert.Equal(44100, wav.Rate);
        Assert.Equal(channels, wav.Channels);
        Assert.InRange(wav.Seconds, minSeconds - 0.01, maxSeconds + 0.01);
        // Loudness and peak are taken from the first channel; a peak at or above 0.999 of full
        // scale is treated as clipping.
        Assert.True(WavReader.Rms(wav.Samples[0]) > 0.02, "the sound is nearly silent");
        Assert.True(wav.Samples[0].Max(Math.Abs) < 0.999f, "the sound clips");
    }

    [Theory]
    [InlineData("bgm_daily")]
    [InlineData("bgm_romance")]
    [InlineData("bgm_tension")]
    [InlineData("bgm_night")]
    [InlineData("bgm_festival")]
    [InlineData("bgm_sad")]
    [InlineData("se_rain")]
    public void LoopsEndWhereTheyStart(string id)
    {
        WavReader wav = WavReader.Read(media.Read($"{id}.wav"));
        // A twentieth of a second, 2205 samples at 44100 Hz.
        int n = wav.Samples[0].Length, window = wav.Rate / 20;
        foreach (float[] channel in wav.Samples)
        {
            // The jump from last sample to first is judged against the sound's own average step,
            // so a busy sound may jump further. With a typical step of 0.01 the limit is 0.062;
            // the added 0.002 keeps very quiet sounds from failing on tiny jumps.
            double typicalStep = 0;
            for (int i = 1; i < n; i++)
                typicalStep += Math.Abs(channel[i] - channel[i - 1]);
            typicalStep /= n - 1;
            double seam = Math.Abs(channel[0] - channel[n - 1]);
            Assert.True(seam < typicalStep * 6 + 0.002, $"the seam jumps by {seam:F4}, a typical step is {typicalStep:F4}");
            // The end still sounds (it rings on into the start) and the start is not a cold attack out of silence.
            Assert.True(WavReader.Rms(channel.AsSpan(n - window, window)) > 0.01, "the loop fades out before its end");
            Assert.True(WavReader.Rms(channel.AsSpan(0, wav.Rate / 200)) > 0.005, "the loop starts from silence");
        }
    }

    [Fact]
    public void OneShotEffectsStartAndEndInSilence()
    {
        foreach (string id in new[] { "se_chime", "se_door", "se_cup", "se_tap", "voice_mio_1" })
        {
            float[] s = WavReader.Read(media.Read($"{id}.wav")).Samples[0];
            Assert.True(Math.Abs(s[0]) < 0.01 && Math.Abs(s[^1]) < 0.01, $"{id} starts or ends with a click");
        }
    }

    [Fact]
    public void VoicesOfDifferentCharactersHaveDifferentPitch()
    {
        double ren = Pitch("voice_ren_1"), lucas = Pitch("voice_lucas_1"), mio = Pitch("voice_mio_1");
        // Lucas must lie between the other two, and the bounds on ren and on the ratio catch a
        // pitch read an octave off.
        Assert.True(ren < lucas && lucas < mio && mio / ren is > 1.6 and < 3.5 && ren is > 80 and < 140, $"ren {ren:F0} Hz, lucas {lucas:F0} Hz, mio {mio:F0} Hz");
    }

    /// <summary>The fundamental of a voiced stretch, from the first autocorrelation peak near the strongest.</summary>
    private double Pitch(string id)
    {
        float[] s = WavReader.Read(media.Read($"{id}.wav")).Samples[0];
        // Starts 0.2 seconds in and compares 2048 samples. The furthest index read is 8820 + 2047
        // + 699 = 11566, so the sound must last about 0.27 seconds; the shortest voice allowed
        // lasts 0.8.
        const int start = 8820, length = 2048;
        var r = new double[700];
        // Lags 60 to 699 stand for pitches from 735 Hz down to about 63 Hz; the entries below 60
        // stay zero.
        for (int lag = 60; lag < r.Length; lag++)
        {
            for (int i = 0; i < length; i++)
                r[lag] += s[start + i] * s[start + i + lag];
        }
        double best = r.Max();
        // Multiples of the true period peak almost as high, so taking the strongest lag could give
        // half the pitch. The first local peak within 90% of the best is used instead. The search
        // covers lags 61 to 698, so both neighbours exist. A peak at lag 441 gives 100 Hz.
        int first = Enumerable.Range(61, r.Length - 62).First(l => r[l] >= 0.9 * best && r[l] >= r[l - 1] && r[l] >= r[l + 1]);
        return 44100.0 / first;
    }

    [Fact]
    public void EncodedCopiesExistExactlyWhenTheirEncoderRunsAndDecodeToTheSameLength()
    {
        bool lame = CanRun("lame"), oggenc = CanRun("oggenc");
        foreach ((string id, _, _, _) in ExpectedMedia.Sounds())
        {
            double seconds = WavReader.Read(media.Read($"{id}.wav")).Seconds;
            // Equality works both ways: a missing copy fails when the encoder runs, and so does a
            // copy that exists when it does not.
            Assert.Equal(lame, File.Exists(media.PathOf($"{id}.mp3")));
            Assert.Equal(oggenc, File.Exists(media.PathOf($"{id}.ogg")));
            if (lame)
            {
                using var mp3 = new MpegFile(media.PathOf($"{id}.mp3"));
                var buffer = new float[4096];
                long read = 0;
                // ReadSamples counts the floats of all channels together and returns 0 at the end,
                // hence the division by channels and rate below.
                for (int got; (got = mp3.ReadSamples(buffer, 0, buffer.Length)) > 0;)
                    read += got;
                // MP3 is coded in whole frames with padding, so the decoded sound may run longer
                // than the WAV; Ogg Vorbis keeps the exact length and gets a tighter limit.
                Assert.InRange(read / (double)mp3.Channels / mp3.SampleRate, seconds - 0.01, seconds + 0.12);
            }
            if (oggenc)
            {
                using var ogg = new VorbisReader(media.PathOf($"{id}.ogg"));
                Assert.InRange(ogg.TotalTime.TotalSeconds, seconds - 0.01, seconds + 0.01);
            }
        }
        // The generator's own report must agree: an mp3 encoder is listed just when lame runs, and
        // a note mentions lame just when it does not.
        Assert.Equal(lame, media.Cold.Encoders.Any(e => e.StartsWith("mp3", StringComparison.Ordinal)));
        Assert.Equal(!lame, media.Cold.Notes.Any(n => n.Contains("lame", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Runs the tool with --version and takes exit code 0 as proof that it works. Process.Start
    /// throws Win32Exception when the program cannot be found, which counts as no.
    /// </summary>
    private static bool CanRun(string tool)
    {
        try
        {
            using Process? process = Process.Start(new ProcessStartInfo(tool, "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
            process?.WaitForExit();
            return process?.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}

/*
 * Runs the decoder over a corpus of real and generated audio files and compares the results with
 * the corpus manifest. Each manifest row gives the expected channels, rate and up to three
 * reference durations, or says that the file must not decode. Other tests cut files short, measure
 * the pitch of generated tones by counting zero crossings, and check how the named format and the
 * bytes' own signature interact. The corpus tests pass no usable format name, so there the decoder
 * has to recognise the file from its bytes.
 */
using System.Globalization;
using Zorva.Engine.Audio;
using Zorva.Engine.Tests.Media;

namespace Zorva.Engine.Tests.Audio;

public class AudioDecoderTests
{
    [Fact]
    public void CorpusFilesDecodeWithTheirChannelsRateAndDuration()
    {
        // Mismatches are collected so that one run reports all the bad files, not just the first.
        var wrong = new List<string>();
        foreach (var row in CorpusManifest.Rows("audio").Where(r => r["decode_expect"] != "none"))
        {
            bool decoded = AudioDecoder.TryDecode(CorpusManifest.Bytes("audio", row["file"]), AudioFormat.Unknown, "", out AudioClip? clip, out string? error);
            if (!decoded)
            {
                // Only a row marked "full" has to decode. Other rows may fail here, but if they do
                // decode they must still match their numbers.
                if (row["decode_expect"] == "full")
                    wrong.Add($"{row["file"]}: {error}");
                continue;
            }
            int channels = Number(row["channels"]), rate = Number(row["sample_rate"]);
            // MPEG decoders differ on gapless trimming and by a frame of 1152 samples, so the nearest reference counts.
            double[] references = ReferenceSeconds(row, rate);
            // The margin is 2% of the duration with a floor of 0.06 s, which applies up to 3 s. A
            // row without references fits nothing and is reported.
            bool lengthFits = references.Any(seconds => Math.Abs(clip!.Length - seconds) <= Math.Max(0.06, seconds * 0.02));
            if (clip!.Channels != channels || clip.SampleRate != rate || !lengthFits)
                wrong.Add($"{row["file"]}: {clip.Channels} ch, {clip.SampleRate} Hz, {clip.Length:F3} s (expected {channels}, {rate}, {string.Join(" or ", references)})");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void BrokenFilesAreRejectedWithAReason()
    {
        var rows = CorpusManifest.Rows("audio").Where(r => r["decode_expect"] == "none").ToList();
        // Without this check an empty selection would let the loop pass without testing anything.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var error = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(CorpusManifest.Bytes("audio", row["file"])));
            Assert.False(string.IsNullOrWhiteSpace(error.Message), row["file"]);
        }
    }

    [Theory]
    [InlineData("wav/hound-waveformatextensible-24bit-4byte-48kHz-stereo.wav", 1)]
    [InlineData("wav/taglib-rf64-pcm16-stereo-48000.wav", 1)]
    [InlineData("ogg/nvorbis-1test-mono-vorbis1.0.ogg", 97)]
    [InlineData("mp3/taglib-ape-id3v2-cbr32-joint.mp3", 97)]
    public void EveryTruncationDecodesOrFailsWithADecodeError(string file, int step)
    {
        byte[] bytes = CorpusManifest.Bytes("audio", file);
        // Starts with an empty input and stops before the full length. A step of 1 tries each cut,
        // while 97 samples the cuts of the compressed files. An exception escaping TryDecode fails
        // the test, since bad data has to come back as an error text.
        for (int length = 0; length < bytes.Length; length += step)
        {
            if (AudioDecoder.TryDecode(bytes[..length], AudioFormat.Unknown, "", out var clip, out string? error))
                Assert.True(clip.SampleRate > 0, $"{file} cut at {length} bytes");
            else
                Assert.False(string.IsNullOrWhiteSpace(error), $"{file} cut at {length} bytes");
        }
    }

    [Theory]
    [InlineData("wav/gen-pcm16-stereo-44100.wav", 0, 1.0, 440)]
    [InlineData("wav/gen-pcm16-stereo-44100.wav", 1, 1.0, 660)]
    [InlineData("mp3/gen-cbr128-stereo-id3v2-id3v1.mp3", 0, 3.0, 440)]
    [InlineData("mp3/gen-vbr-v4-stereo-xing-notags.mp3", 1, 3.0, 660)]
    [InlineData("wav/gen-float32-stereo-48000.wav", 1, 0.5, 660)]
    public void GeneratedTonesKeepTheirFrequency(string file, int channel, double seconds, int hertz)
    {
        AudioClip clip = AudioDecoder.Decode(CorpusManifest.Bytes("audio", file));
        // Count zero crossings away from the fades at both ends.
        int from = (int)(clip.SampleRate * 0.1), to = (int)(clip.SampleRate * (seconds - 0.1)), crossings = 0;
        // Samples are interleaved, so frame i of a channel sits at i * Channels + channel.
        for (int i = from + 1; i < to; i++)
        {
            float a = clip.Sample((i - 1) * clip.Channels + channel), b = clip.Sample(i * clip.Channels + channel);
            if ((a < 0) != (b < 0))
                crossings++;
        }
        // A sine crosses zero twice per cycle. For 440 Hz over the 0.8 s window of a one-second
        // file, about 704 crossings / 2 / 0.8 gives 440.
        double measured = crossings / 2.0 / ((to - from) / (double)clip.SampleRate);
        Assert.InRange(measured, hertz * 0.98, hertz * 1.02);
    }

    [Fact]
    public void MultiplexedOggPlaysItsVorbisStream()
    {
        AudioClip clip = AudioDecoder.Decode(CorpusManifest.Bytes("audio", "ogg/taglib-multiplex-theora-vorbis.ogg"), AudioFormat.OggVorbis, "clip");
        // The file also carries a Theora stream, so the 96000 frames, 2 s at 48000 Hz, must come
        // from the Vorbis stream alone.
        Assert.Equal((2, 48000, 96000), (clip.Channels, clip.SampleRate, clip.FrameCount));
    }

    [Fact]
    public void BytesWithAClearSignatureOverrideTheNamedFormat()
    {
        byte[] wav = CorpusManifest.Bytes("audio", "wav/gen-pcm16-stereo-44100.wav");
        Assert.Equal(44100, AudioDecoder.Decode(wav, AudioFormat.Mpeg, "misnamed").FrameCount);
        Assert.Equal(AudioFormat.Wav, AudioDecoder.Sniff(wav));
        // These bytes carry no known signature, so naming a format does not rescue them. Empty
        // input fails with the same exception type.
        Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode([1, 2, 3, 4, 5, 6], AudioFormat.Mpeg));
        Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode([]));
    }

    /// <summary>
    /// Takes the first word of a cell, so text after a space is ignored. A cell that does not start
    /// with an integer throws.
    /// </summary>
    private static int Number(string cell) => int.Parse(cell.Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>
    /// Gathers up to three durations in seconds, where "-" marks a missing value. The frame count
    /// is divided by the rate to bring it to the same unit.
    /// </summary>
    private static double[] ReferenceSeconds(IReadOnlyDictionary<string, string> row, int rate)
    {
        var seconds = new List<double>();
        if (row["expected_duration_s"] != "-")
            seconds.Add(double.Parse(row["expected_duration_s"], CultureInfo.InvariantCulture));
        if (row["decoded_frames_sox"] != "-")
            seconds.Add(double.Parse(row["decoded_frames_sox"], CultureInfo.InvariantCulture) / rate);
        if (row["duration_soxi_s"] != "-")
            seconds.Add(double.Parse(row["duration_soxi_s"].Split(' ')[0], CultureInfo.InvariantCulture));
        return [.. seconds];
    }
}

/*
 * Checks that changes to GameData.Reader reach the novel page: volumes on sounds that are playing
 * or start later, the pace of the text, and the wait of auto mode. Volumes are read back from the
 * stage's recording mixer, and text by comparing the line just before and just after the moment it
 * should change. All waiting runs on the engine's virtual clock, so the times are exact and cost
 * no real time.
 */
using Zorva.App.State;
using Zorva.Engine.Testing.Audio;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

/// <summary>The reader's text, auto and sound settings act on an open chapter at once.</summary>
public sealed class ReaderSettingsPlayerTests : IDisposable
{
    private readonly NovelStage _stage = NovelStage.Create();

    public void Dispose() => _stage.Dispose();

    private RecordingMixer Mixer => _stage.Mixer;

    /// <summary>
    /// Takes the latest play of the clip; a clip that was never played makes Last throw, which
    /// fails the test.
    /// </summary>
    private float VolumeOf(string clip) => Mixer.GetVoice(Mixer.PlaysOf(clip).Last().Voice)!.Volume;

    [Fact]
    public void VolumesChangePlayingSoundsAtOnceAndStartLaterOnesAtTheirLevel()
    {
        _stage.AddClip("bgm", "theme");
        _stage.AddClip("voice", "v1");
        _stage.AddClip("se", "rain");
        _stage.AddClip("se", "knock");
        _stage.Open(Script(Row("One.", scenes: "\"bgm\":{\"id\":\"theme\",\"transition\":\"play\"},\"se\":[{\"id\":\"rain\",\"timing\":null,\"play_count\":0}]"),
            Row("Two.", scenes: "\"se\":[{\"id\":\"knock\",\"timing\":null,\"play_count\":1}]")));
        // The voice is started directly through the sound controller, as neither row names one.
        _stage.Sound.Set_Voice("v1");
        _stage.Host.Step();
        Assert.Equal(1f, VolumeOf("theme"));

        var reader = GameData.Reader;
        (reader.MusicVolume, reader.EffectsVolume, reader.VoiceVolume) = (40, 25, 0);
        reader.Touch();
        _stage.Host.Step();

        Assert.Equal(0.40f, VolumeOf("theme"), 3);
        Assert.Equal(0.25f, VolumeOf("rain"), 3);
        Assert.Equal(0f, VolumeOf("v1"));
        _stage.Advance();
        // "knock" starts only with the second row, after the change, so it must begin at the new
        // level.
        Assert.Equal(0.25f, VolumeOf("knock"), 3);
        Assert.Equal(0.40f, _stage.Sound.def_BGM1.Gain, 3);
    }

    /// <summary>
    /// Ten characters at 0.03 seconds each take 0.30 seconds at speed 50, and at 0.09 each 0.90 at
    /// speed 0.
    /// </summary>
    [Theory]
    [InlineData(50, 0.30)]
    [InlineData(0, 0.90)]
    public void TextSpeedSetsHowLongALineTakesToAppear(int speed, double seconds)
    {
        GameData.Reader.TextSpeed = speed;
        _stage.Open(Script(Row("0123456789")));
        _stage.Host.Advance(TimeSpan.FromSeconds(seconds * 0.9));
        Assert.NotEqual("0123456789", _stage.Line);
        // Brings the total to 1.05 times the expected time, 0.315 seconds for the first case.
        _stage.Host.Advance(TimeSpan.FromSeconds(seconds * 0.15));
        Assert.Equal("0123456789", _stage.Line);
    }

    [Fact]
    public void AtFullTextSpeedTheLineShowsWhole()
    {
        GameData.Reader.TextSpeed = 100;
        _stage.Open(Script(Row("A whole line at once.")));
        _stage.Host.Step();
        Assert.Equal("A whole line at once.", _stage.Line);
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(5.5)]
    public void AutoModeWaitsTheReadersDelayOnTheVirtualClock(double delay)
    {
        GameData.Reader.AutoDelaySeconds = delay;
        GameData.Reader.TextSpeed = 100;
        _stage.Open(Script(Row("One."), Row("Two.")), before: m => m.Flg_Auto = true);
        _stage.RunUntilWaiting();
        // Looks 0.2 seconds before and after the delay: 1.8 and 2.2 seconds for a delay of 2.0.
        _stage.Host.Advance(TimeSpan.FromSeconds(delay - 0.2));
        Assert.Equal("One.", _stage.Line);
        _stage.Host.Advance(TimeSpan.FromSeconds(0.4));
        _stage.Host.Step();
        Assert.Equal("Two.", _stage.Line);
    }
}

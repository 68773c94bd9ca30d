/*
 * Checks that reader settings such as text speed, delays, volumes and full screen pass through the
 * save file and back. Most tests write a save file, call SaveDataManager.Initialize and inspect
 * GameData.Reader along with the user id beside it, so that a bad setting is shown not to cost the
 * user the account. Restart repeats the constructor's static setup and loads the same file again.
 * The last two tests work on ReaderSettings alone, without a file.
 */
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Platform;
using static Zorva.App.State.OrvaneManager;

namespace Zorva.App.Tests.State;

public sealed class ReaderSettingsTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly HeadlessHost _host = HeadlessHost.Start(60);

    public ReaderSettingsTests()
    {
        SessionState.Reset();
        Use(new OrvaneManager());
        _host.Engine.ConfigurePlatform(_folder.Options());
        GameData.Host = _host.Engine;
    }

    private string SaveFile => _folder.File("SaveData.json");

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Plays a restart of the app. The reset comes before Initialize so that what is read
    /// afterwards comes from the file and not from values still in memory.
    /// </summary>
    private void Restart()
    {
        SessionState.Reset();
        Use(new OrvaneManager());
        GameData.Host = _host.Engine;
        SaveDataManager.Initialize(_folder.FolderPath);
    }

    [Fact]
    public void AnOldFileWithoutReaderSettingsReadsTheDefaultsAndIsWrittenBackAsItWas()
    {
        // The members stand in the order in which the app writes them, which lets the file be
        // compared as text after saving. Reader settings at their defaults add no "reader" member,
        // so nothing may change.
        const string old = """{"dev_user_id":"user-7","sound_mute":false,"vibration":false,"user_lang":"en","first_time":false,"data_link":false,"NewsPopup_Before":"0"}""";
        File.WriteAllText(SaveFile, old);

        SaveDataManager.Initialize(_folder.FolderPath);
        var reader = GameData.Reader;
        Assert.Empty(reader.Problems);
        Assert.True(reader.IsDefault);
        // This is the time per character at text speed 50, the default.
        Assert.Equal(0.03f, reader.CharacterSeconds, 5);
        Assert.Equal(2.0, reader.AutoDelaySeconds);
        Assert.Equal((100, 100, 100), (reader.MusicVolume, reader.EffectsVolume, reader.VoiceVolume));
        Assert.False(reader.FullScreen);

        GameData.SavePrefs();
        Assert.Equal(old, File.ReadAllText(SaveFile));
    }

    [Fact]
    public void ChangedSettingsAreKeptAcrossARestartBesideTheUserId()
    {
        SaveDataManager.Initialize(_folder.FolderPath);
        GameData.User_ID = "user-1";
        var reader = GameData.Reader;
        reader.TextSpeed = 80;
        reader.AutoDelaySeconds = 4.5;
        reader.MusicVolume = 30;
        reader.EffectsVolume = 0;
        reader.VoiceVolume = 65;
        reader.FullScreen = true;
        GameData.SavePrefs();

        Restart();
        var read = GameData.Reader;
        // The restart makes a new settings object, so code that held on to the earlier one would
        // no longer see the current values.
        Assert.NotSame(reader, read);
        Assert.Equal("user-1", GameData.User_ID);
        Assert.Equal((80, 4.5, 30, 0, 65, true), (read.TextSpeed, read.AutoDelaySeconds, read.MusicVolume, read.EffectsVolume, read.VoiceVolume, read.FullScreen));
        Assert.Empty(read.Problems);
        Assert.Equal(JsonNode.Parse(File.ReadAllText(SaveFile))["reader"].ToJson(), read.Write().ToJson());
    }

    /// <summary>
    /// Numbers out of range go to the nearest bound: 250 to 100, -5 to 0, a delay of 3600 to 10.
    /// Other types give the default, even when they look convertible: the text "40" gives 100 and
    /// not 40, and 1 is not taken as true for full_screen. 1e999 is too large for a double and ends
    /// at 100.
    /// </summary>
    [Theory]
    [InlineData("\"music_volume\":250", "music_volume", 100)]
    [InlineData("\"music_volume\":-5", "music_volume", 0)]
    [InlineData("\"music_volume\":\"loud\"", "music_volume", 100)]
    [InlineData("\"music_volume\":\"40\"", "music_volume", 100)]
    [InlineData("\"music_volume\":null", "music_volume", 100)]
    [InlineData("\"voice_volume\":1e999", "voice_volume", 100)]
    [InlineData("\"text_speed\":101", "text_speed", 100)]
    [InlineData("\"text_speed\":[1]", "text_speed", 50)]
    [InlineData("\"auto_delay\":0", "auto_delay", 0.5)]
    [InlineData("\"auto_delay\":3600", "auto_delay", 10)]
    [InlineData("\"full_screen\":\"yes\"", "full_screen", false)]
    [InlineData("\"full_screen\":1", "full_screen", false)]
    public void ABadValueIsRepairedAndReportedAndTheRestOfTheFileStays(string member, string key, object expected)
    {
        // The valid effects volume stands beside the bad member to show that a repair does not
        // reset its neighbours.
        File.WriteAllText(SaveFile, "{\"dev_user_id\":\"user-9\",\"user_lang\":\"fr\",\"reader\":{\"effects_volume\":40," + member + "}}");

        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.Equal("user-9", GameData.User_ID);
        Assert.Equal("fr", GameData.User_Lang);
        var reader = GameData.Reader;
        Assert.Equal(40, reader.EffectsVolume);
        string problem = Assert.Single(reader.Problems);
        Assert.StartsWith(key + ":", problem, StringComparison.Ordinal);
        var value = reader.Write()[key];
        // The expected value may be a whole number, a fraction or a boolean. Invariant text in
        // lower case makes it match the JSON spelling, for example False to false.
        Assert.Equal(Convert.ToString(expected, System.Globalization.CultureInfo.InvariantCulture)!.ToLowerInvariant(), value.AsString());
        // A bad member is reported in Reader.Problems; the file as a whole still counts as
        // readable.
        Assert.Null(SaveDataManager.Read_Problem);
        // A repaired file is written back repaired, the id still in it.
        GameData.SavePrefs();
        Restart();
        Assert.Empty(GameData.Reader.Problems);
        Assert.Equal("user-9", GameData.User_ID);
    }

    /// <summary>
    /// Here the reader settings are lost as a whole, which counts as one problem, not one per
    /// setting.
    /// </summary>
    [Theory]
    [InlineData("\"reader\":\"loud\"")]
    [InlineData("\"reader\":[1,2]")]
    [InlineData("\"reader\":42")]
    public void AReaderMemberThatIsNoObjectGivesTheDefaultsAndKeepsTheUserId(string member)
    {
        File.WriteAllText(SaveFile, "{\"dev_user_id\":\"user-3\"," + member + "}");

        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.Equal("user-3", GameData.User_ID);
        Assert.True(GameData.Reader.IsDefault);
        Assert.Single(GameData.Reader.Problems);
    }

    [Fact]
    public void UnknownReaderMembersAreIgnored()
    {
        // A member with an unknown name is no problem, even when it holds an object, and the known
        // one beside it is still read.
        File.WriteAllText(SaveFile, "{\"dev_user_id\":\"user-4\",\"reader\":{\"from_a_newer_version\":{\"x\":1},\"music_volume\":55}}");

        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.Equal(55, GameData.Reader.MusicVolume);
        Assert.Empty(GameData.Reader.Problems);
    }

    /// <summary>
    /// The rows fit 0.09 / 3^(speed / 50): speed 50 gives 0.03 and 75 gives about 0.0173. Speed 100
    /// leaves that curve, which would give 0.01, and is exactly 0, so the text appears at once.
    /// </summary>
    [Theory]
    [InlineData(0, 0.09f)]
    [InlineData(50, 0.03f)]
    [InlineData(75, 0.0173f)]
    [InlineData(99, 0.0102f)]
    [InlineData(100, 0f)]
    public void TextSpeedRunsFromSlowThroughTheClassicSpeedToAtOnce(int speed, float seconds) =>
        Assert.Equal(seconds, new ReaderSettings { TextSpeed = speed }.CharacterSeconds, 3);

    [Fact]
    public void ClampPutsValuesSetInCodeBackInRange()
    {
        // NaN has no nearest bound and gets the default delay. The other values move to the
        // closest limit, including the text size 7, which ends at Larger.
        var reader = new ReaderSettings { TextSpeed = -3, AutoDelaySeconds = double.NaN, MusicVolume = 900, WindowOpacity = 0, TextSize = (ReaderSettings.TextSizeStep)7 };
        reader.Clamp();
        Assert.Equal((0, ReaderSettings.DefaultAutoDelay, 100, ReaderSettings.MinWindowOpacity, ReaderSettings.TextSizeStep.Larger),
            (reader.TextSpeed, reader.AutoDelaySeconds, reader.MusicVolume, reader.WindowOpacity, reader.TextSize));
    }
}

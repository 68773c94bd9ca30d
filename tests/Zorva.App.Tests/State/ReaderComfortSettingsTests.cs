/*
 * Checks the reading comforts: skipping, automatic advance, rollback, continuing from home and the
 * backlog button. Two tests parse small JSON objects straight into ReaderSettings to see how odd
 * values are treated, and one saves through GameData and reads the file again after a simulated
 * restart. Session, manager and host are static to the app, so the constructor sets them up anew
 * and points the platform at a temporary folder.
 */
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Platform;

namespace Zorva.App.Tests.State;

/// <summary>The skip, auto, rollback and continue settings in the save file's "reader" object.</summary>
public sealed class ReaderComfortSettingsTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly HeadlessHost _host = HeadlessHost.Start(60);

    public ReaderComfortSettingsTests()
    {
        SessionState.Reset();
        OrvaneManager.Use(new OrvaneManager());
        _host.Engine.ConfigurePlatform(_folder.Options());
        GameData.Host = _host.Engine;
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void TheDefaultsLeaveReadingAsItIsAndWriteNoReaderObject()
    {
        var settings = new ReaderSettings();
        Assert.Equal((ReaderSettings.SkipKind.Read, 1.0, true, true, true),
            (settings.SkipMode, settings.AutoSpeed, settings.AutoWaitVoice, settings.Rollback, settings.ContinueOnHome));
        // IsDefault has to agree with the values of a new object, since it tells whether there is
        // anything to save.
        Assert.True(settings.IsDefault);
    }

    [Fact]
    public void TheComfortsAreSavedAndReadBackAtTheNextStart()
    {
        SaveDataManager.Initialize(_folder.FolderPath);
        var settings = GameData.Reader;
        // Every value set here differs from its default, so one that was lost on the way would
        // show up after the restart.
        settings.SkipMode = ReaderSettings.SkipKind.All;
        settings.AutoSpeed = 1.5;
        settings.AutoWaitVoice = false;
        settings.Rollback = false;
        settings.ContinueOnHome = false;
        GameData.SavePrefs();

        var reader = JsonNode.Parse(File.ReadAllText(_folder.File(SaveDataManager.FileName)))["reader"];
        Assert.True(reader["skip_all"].AsBool());
        Assert.Equal(1.5, reader["auto_speed"].AsDouble());

        // Clearing the session and initializing again leaves the file as the source of the values
        // compared below.
        SessionState.Reset();
        OrvaneManager.Use(new OrvaneManager());
        GameData.Host = _host.Engine;
        SaveDataManager.Initialize(_folder.FolderPath);
        var read = GameData.Reader;
        Assert.Equal((ReaderSettings.SkipKind.All, 1.5, false, false, false),
            (read.SkipMode, read.AutoSpeed, read.AutoWaitVoice, read.Rollback, read.ContinueOnHome));
    }

    /// <summary>
    /// A value of the wrong type keeps its default, and each such value adds one problem, three in
    /// the first row. A number out of range moves to the nearest bound instead: 40 becomes 2.0 and
    /// -3 becomes 0.5, with one problem each.
    /// </summary>
    [Theory]
    [InlineData("{\"skip_all\":\"yes\",\"auto_speed\":\"quick\",\"auto_wait_voice\":1}", 1.0, 3)]
    [InlineData("{\"auto_speed\":40}", 2.0, 1)]
    [InlineData("{\"auto_speed\":-3}", 0.5, 1)]
    public void OddValuesKeepTheirDefaultOrTheNearestSpeedAndAreReported(string reader, double speed, int problems)
    {
        var settings = ReaderSettings.Read(JsonNode.Parse(reader));
        Assert.Equal((ReaderSettings.SkipKind.Read, speed, true), (settings.SkipMode, settings.AutoSpeed, settings.AutoWaitVoice));
        Assert.Equal(problems, settings.Problems.Count);
    }

    /// <summary>
    /// The choice has three states, and null means that none was made. The text "on" is not a
    /// boolean, so it is reported and leaves the choice at null.
    /// </summary>
    [Theory]
    [InlineData("{}", null, 0)]
    [InlineData("{\"backlog_button\":true}", true, 0)]
    [InlineData("{\"backlog_button\":false}", false, 0)]
    [InlineData("{\"backlog_button\":\"on\"}", null, 1)]
    public void TheBacklogButtonChoiceIsKeptOnlyOnceMade(string reader, bool? chosen, int problems)
    {
        var settings = ReaderSettings.Read(JsonNode.Parse(reader));
        Assert.Equal(chosen, settings.BacklogButton);
        Assert.Equal(problems, settings.Problems.Count);
        Assert.Equal(chosen is null, settings.IsDefault);
        // An unmade choice must survive writing and reading as null; if it were written as false
        // it would look like a decision.
        Assert.Equal(chosen, ReaderSettings.Read(settings.Write()).BacklogButton);
        // Not chosen: shown in builds that are not release builds only.
        Assert.Equal((chosen ?? true, chosen ?? false), (settings.BacklogButtonShown(false), settings.BacklogButtonShown(true)));
    }
}

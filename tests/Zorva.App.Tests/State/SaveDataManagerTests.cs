/*
 * Checks the save file through its whole life: first run, saving, loading, damage and recovery.
 * Tests place a file in a temporary folder, let SaveDataManager.Initialize read it into the static
 * GameData, and look at both the state and what lies on disk afterwards. Above all they guard the
 * user id, which must come through bad bytes, cut files and failed reads. A damaged file is
 * renamed with a .broken number, while one that cannot be opened stays in place and is not written
 * over.
 */
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Testing.Platform;
using static Zorva.App.State.OrvaneManager;

namespace Zorva.App.Tests.State;

public sealed class SaveDataManagerTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly HeadlessHost _host = HeadlessHost.Start(60);

    public SaveDataManagerTests()
    {
        SessionState.Reset();
        Use(new OrvaneManager());
        // The device speaks French, so a language taken from the device can be told from a stored
        // en or de.
        _host.Engine.ConfigurePlatform(_folder.Options(o => o with { Locale = "fr_FR.UTF-8" }));
        GameData.Host = _host.Engine;
    }

    private string SaveFile => _folder.File("SaveData.json");

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AFirstRunWritesTheDefaultContentsWithoutApplyingThem()
    {
        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.Equal(SaveDataManager.DefaultContents, File.ReadAllText(SaveFile));
        // The file must begin with the JSON itself, without a UTF-8 byte order mark.
        Assert.False(File.ReadAllBytes(SaveFile).AsSpan().StartsWith("\uFEFF"u8));
        Assert.True(string.IsNullOrEmpty(GameData.User_ID));
        Assert.Null(GameData.User_Lang);
        Assert.False(GameData.First_Time);
        Assert.Null(GameData.Now_LocalLabel);
        // The contents just written say true for first_time while GameData still says false, which
        // shows that they were written but not applied.
        Assert.True(SaveDataManager.SaveData_json!["first_time"].AsBool());
    }

    [Fact]
    public void ASaveWritesTheKeysInOrderAndReadsBackTheSameState()
    {
        SaveDataManager.Initialize(_folder.FolderPath);
        GameData.User_ID = "user-1";
        GameData.User_Lang = "ja";
        GameData.Sound_Mute = true;
        GameData.First_Time = true;
        GameData.Data_Link = true;
        // The quarter second is exact in binary, so the time can be compared for equality after
        // its trip through text.
        GameData.NewsPopup_BeforeTIme = 1767225600.25;
        GameData.SavePrefs();

        // Compared as a whole because the order of the keys is part of what is tested. The id goes
        // under dev_user_id since DEV_SERVER is the current server, and the popup time is written
        // as a string.
        Assert.Equal("""{"dev_user_id":"user-1","sound_mute":true,"vibration":false,"user_lang":"ja","first_time":true,"data_link":true,"NewsPopup_Before":"1767225600.25"}""",
            File.ReadAllText(SaveFile));
        Assert.False(File.Exists(SaveFile + ".tmp"));

        // A new session over the same file, as at the next start.
        SessionState.Reset();
        Use(new OrvaneManager());
        GameData.Host = _host.Engine;
        // Setting the path and calling LoadPrefs tests loading without Initialize.
        SaveDataManager.File_Path = SaveFile;
        GameData.LoadPrefs();
        Assert.Equal(("user-1", "ja", true, false, true, true, 1767225600.25),
            (GameData.User_ID, GameData.User_Lang, GameData.Sound_Mute, GameData.Vibration, GameData.First_Time, GameData.Data_Link, GameData.NewsPopup_BeforeTIme));
        // Loading the prefs also loads the label table of the stored language.
        Assert.Equal("はい", GameData.UI_Local_Label("common_yes_btn"));
    }

    [Fact]
    public void WithoutUserIdsTheFileStartsWithTheSoundSetting()
    {
        SaveDataManager.Initialize(_folder.FolderPath);
        GameData.SavePrefs();

        // An unset id is left out and not written as an empty member, so sound_mute comes first.
        Assert.StartsWith("""{"sound_mute":false,""", File.ReadAllText(SaveFile), StringComparison.Ordinal);
    }

    [Fact]
    public void EachEnvironmentKeepsItsOwnUserId()
    {
        File.WriteAllText(SaveFile, """{"rele_user_id":"rel","dev_user_id":"dev","user_lang":"en"}""");
        SaveDataManager.Initialize(_folder.FolderPath);
        Assert.Equal("dev", GameData.User_ID);

        // Switching the server does not change the id by itself; LoadPrefs picks the one that
        // belongs to it. This server has none yet, so the "dev" read before must give way to an
        // empty id and not leak into the other environment.
        CurrentServer = eServer.MAZI_DEV_SERVER;
        GameData.LoadPrefs();
        Assert.Equal("", GameData.User_ID);
        GameData.User_ID = "test";
        GameData.SavePrefs();

        // Saving for one environment must carry along the ids of the others.
        Assert.StartsWith("""{"rele_user_id":"rel","dev_user_id":"dev","test_user_id":"test",""", File.ReadAllText(SaveFile), StringComparison.Ordinal);
        CurrentServer = eServer.RELEASE_SERVER;
        GameData.LoadPrefs();
        Assert.Equal("rel", GameData.User_ID);
    }

    /// <summary>
    /// An empty and a missing language both lead to the device language. A stored de is kept as it
    /// is, even though its local labels come out in English.
    /// </summary>
    [Theory]
    [InlineData("""{"user_lang":""}""", "fr")]
    [InlineData("""{}""", "fr")]
    [InlineData("""{"user_lang":"de"}""", "de")]
    public void AnEmptyLanguageIsTakenFromTheDevice(string contents, string expected)
    {
        File.WriteAllText(SaveFile, contents);

        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.Equal(expected, GameData.User_Lang);
        Assert.Equal(expected == "fr" ? "Oui" : "Yes", GameData.UI_Local_Label("common_yes_btn"));
    }

    [Fact]
    public void MissingOptionalKeysLeaveTheirValuesAlone()
    {
        // These are set before loading so that a key absent from the file can be seen to leave
        // them as they were.
        GameData.Data_Link = true;
        GameData.NewsPopup_BeforeTIme = 42;
        File.WriteAllText(SaveFile, """{"user_lang":"en","vibration":true}""");

        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.Equal((true, 42d, true, false), (GameData.Data_Link, GameData.NewsPopup_BeforeTIme, GameData.Vibration, GameData.First_Time));
    }

    /// <summary>
    /// The first case is valid JSON but no object; the second is not JSON at all. Both count as
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("[\"dev_user_id\"]")]
    [InlineData("\u00ff\u00fe garbage")]
    public void AnUnreadableFileIsKeptAsideAndCountsAsEmpty(string contents)
    {
        File.WriteAllText(SaveFile, "old");
        // The first name for a kept file is already taken, so the next one must go to .broken-2
        // and leave the earlier copy untouched.
        File.WriteAllText(SaveFile + ".broken-1", "earlier");
        // Each character becomes one byte. Writing the string as text would encode the two odd
        // characters as valid UTF-8 and lose the bad bytes.
        File.WriteAllBytes(SaveFile, contents.Select(c => (byte)c).ToArray());

        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.True(string.IsNullOrEmpty(GameData.User_ID));
        Assert.Equal("fr", GameData.User_Lang);
        Assert.Equal(contents.Select(c => (byte)c).ToArray(), File.ReadAllBytes(SaveFile + ".broken-2"));
        Assert.Equal("earlier", File.ReadAllText(SaveFile + ".broken-1"));
        // The damaged file was moved, not copied. Until the next save there is no save file.
        Assert.False(File.Exists(SaveFile));
        GameData.SavePrefs();
        Assert.StartsWith("""{"sound_mute":false""", File.ReadAllText(SaveFile), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF })]
    [InlineData(new byte[0])]
    public void AByteOrderMarkOrABadByteInAValueKeepsTheUserId(byte[] preamble)
    {
        // The byte 0xFF cannot occur in UTF-8. It sits inside the language value, so it may spoil
        // that value but not the id before it, and the file is not set aside.
        byte[] contents = [.. preamble, .. "{\"dev_user_id\":\"kept\",\"user_lang\":\"j"u8, 0xFF, .. "\"}"u8];
        File.WriteAllBytes(SaveFile, contents);

        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.Equal("kept", GameData.User_ID);
        Assert.False(File.Exists(SaveFile + ".broken-1"));
    }

    /// <summary>
    /// The id is fetched from text that no longer parses. The third case puts an empty id of
    /// another environment first and a space before the colon, so the search has to go by the key
    /// of the current server.
    /// </summary>
    [Theory]
    [InlineData("{\"dev_user_id\":\"kept-1\"")]
    [InlineData("{\"dev_user_id\":\"kept-1\",\"user_lang\":\"ja\",\"first_t")]
    [InlineData("garbage {\"rele_user_id\":\"\",\"dev_user_id\" : \"kept-1\", more garbage")]
    public void ACutOrDamagedFileGivesUpTheIdStillLegibleInIt(string contents)
    {
        File.WriteAllText(SaveFile, contents);

        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.Equal("kept-1", GameData.User_ID);
        Assert.Equal(contents, File.ReadAllText(SaveFile + ".broken-1"));
        // The rescued id must also reach the new file, or it would be gone at the following start.
        GameData.SavePrefs();
        Assert.Contains("\"dev_user_id\":\"kept-1\"", File.ReadAllText(SaveFile), StringComparison.Ordinal);
    }

    [Fact]
    public void AWholeFileFollowedByNulsFromATornWriteIsReadAsItIs()
    {
        // Zero bytes after the closing brace are passed over, so the file counts as whole and no
        // problem is reported.
        File.WriteAllBytes(SaveFile, [.. "{\"dev_user_id\":\"kept-2\",\"user_lang\":\"ja\"}"u8, 0, 0]);

        SaveDataManager.Initialize(_folder.FolderPath);

        Assert.Equal(("kept-2", "ja"), (GameData.User_ID, GameData.User_Lang));
        Assert.False(File.Exists(SaveFile + ".broken-1"));
        Assert.Null(SaveDataManager.Read_Problem);
    }

    [Fact]
    public void AnAbsurdlyLargeFileIsNotReadWholeAndItsIdStillCounts()
    {
        using (var stream = new FileStream(SaveFile, FileMode.Create))
        {
            stream.Write("{\"dev_user_id\":\"kept-3\","u8);
            // Extends the file to 1 GiB without writing that much; the added part does not need to
            // be valid content.
            stream.SetLength(1L << 30);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();

        SaveDataManager.Initialize(_folder.FolderPath);

        // 16 << 20 is 16 MiB, far below the size of the file, so reading it whole would fail here.
        // The counter covers the current thread, which is the one that calls Initialize.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20);
        Assert.Equal("kept-3", GameData.User_ID);
        Assert.True(File.Exists(SaveFile + ".broken-1"));
        Assert.Contains(_host.LogEntries, e => e.Message.Contains("more than the 65536", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatCannotBeOpenedNowStaysAsItIsAndIsNotWrittenOver()
    {
        File.WriteAllText(SaveFile, "{\"dev_user_id\":\"kept-4\"}");
        // FileShare.None makes other attempts to open the file fail for as long as this stream is
        // held.
        using (new FileStream(SaveFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            SaveDataManager.Initialize(_folder.FolderPath);

            Assert.NotNull(SaveDataManager.Read_Problem);
            Assert.True(string.IsNullOrEmpty(GameData.User_ID));
            // The id in memory is empty because the read failed, so a save now must not replace
            // the file that still holds the real one.
            GameData.SavePrefs();
        }

        Assert.Equal("{\"dev_user_id\":\"kept-4\"}", File.ReadAllText(SaveFile));
        Assert.False(File.Exists(SaveFile + ".broken-1"));
        // With the stream closed, loading again finds the id and clears the problem.
        SaveDataManager.SaveData_Load();
        Assert.Equal("kept-4", GameData.User_ID);
        Assert.Null(SaveDataManager.Read_Problem);
    }

    [Fact]
    public void AWriteReplacesTheFileWhole()
    {
        SaveDataManager.Initialize(_folder.FolderPath);
        // A temporary file left by an interrupted write must not block the next save, which
        // replaces it and leaves none behind.
        File.WriteAllText(SaveFile + ".tmp", "left from a crash");
        GameData.User_ID = "after";

        GameData.SavePrefs();

        Assert.Contains("\"dev_user_id\":\"after\"", File.ReadAllText(SaveFile), StringComparison.Ordinal);
        Assert.False(File.Exists(SaveFile + ".tmp"));
    }
}

/*
 * Checks registering, linking, resetting and changing a password through what the popup shows and
 * what the session and save file hold afterwards. Started brings a run to the home page, Open
 * shows the popup, Enter and Tap work it, and WaitForBox waits for the message box that carries
 * each answer. Register walks the whole registration and leaves its result box open, so a test
 * that goes on must dismiss that box first. GameData is static and shared by successive runs, so a
 * value needed for a later comparison is copied to a local before the session can change.
 */
using System.Text.RegularExpressions;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Menu;
using Zorva.App.State;
using Zorva.EndToEnd.Tests.Frame;
using Zorva.Engine.Json;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;

namespace Zorva.EndToEnd.Tests.Menu;

/// <summary>The data link popup by taps on the headless host against the real server: register, link, reset and change.</summary>
public sealed partial class DataLinkTests : BackendRunStage, IDisposable
{
    private const string Popup = "Canvas/SubCanvas/DataLink";
    private const string Window = Popup + "/Window";
    private const string Box = Popup + "/Message/Window";
    private const string Address = "reader@example.com";
    private const string Secret = "Hana-2026!";

    /// <summary>
    /// Stands for the second device: a run started on another folder gets a save file and an
    /// account of its own. xUnit builds a new instance for each test, so the folder is not carried
    /// from one test to the next.
    /// </summary>
    private readonly TempFolder _second = new();

    public void Dispose() => _second.Dispose();

    [Fact]
    public void ARegisteredAccountMovesToASecondDeviceWhichKeepsItAcrossARestart()
    {
        // Declared outside the using block because the first run must be closed before the second
        // starts, and GameData then describes the second account.
        string firstId;
        using (var first = Started(Data.Path))
        {
            firstId = GameData.User_ID!;
            Register(first, Address, Secret);
            Assert.Equal("Registration complete", first.Text(Box + "/TitleText"));
            Assert.True(GameData.Data_Link);
            Tap(first, Box + "/Btns/Btn0");
            first.RunUntil(() => first.Host.Find(Popup) is null, "the popup to close on the home page");
        }

        using (var second = Started(_second.Path))
        {
            string ownId = GameData.User_ID!;
            // Without this the later check for firstId would prove nothing, since it would also
            // hold if linking changed nothing.
            Assert.NotEqual(firstId, ownId);
            Open(second);
            Tap(second, Window + "/MainPop/DataLinkBtn");
            Enter(second, Window + "/DataLink/InputMailAddress", Address);
            Enter(second, Window + "/DataLink/InputPassword", Secret);
            Tap(second, Window + "/DataLink/LinkBtn");
            WaitForBox(second);
            Assert.Equal("Check", second.Text(Box + "/TitleText"));
            // Month, day, hour and minute may have one digit or two, so both "2026/1/5 9:3" and
            // "2026/01/05 09:03" match.
            Assert.Matches(@"^\d{4}/\d{1,2}/\d{1,2} \d{1,2}:\d{1,2} is the last time", second.Text(Box + "/DescriText"));
            Tap(second, Box + "/Btns/Btn0");
            // Waits on the title, not on the box being active, because the question just answered
            // was shown in the same box.
            second.RunUntil(() => second.Text(Box + "/TitleText") == "Data linked", "the link's result");
            Assert.Equal(firstId, GameData.User_ID);
            // The file is read while the run is still open, so the new id and the link flag must
            // be written when the link is made, not at shutdown.
            Assert.Contains(firstId, File.ReadAllText(second.SaveFile), StringComparison.Ordinal);
            Assert.Contains("\"data_link\":true", File.ReadAllText(second.SaveFile), StringComparison.Ordinal);
        }

        // Starts once more on the second folder and leaves the popup alone, so the link has to be
        // in place by the time the home page shows.
        using var again = Started(_second.Path);
        Assert.Equal(firstId, GameData.User_ID);
        Assert.True(GameData.Data_Link);
        Assert.Equal(Address, GameData.Link_MailAddres);
    }

    /// <summary>
    /// Each case first registers the address, then provokes one refusal: "wrong" makes one bad
    /// login, "locked" makes six, and "taken" registers the same address again. All three must end
    /// with the same id and token as before.
    /// </summary>
    [Theory]
    [InlineData("wrong", "The mail address or the password is wrong.")]
    [InlineData("locked", "Too many failed attempts. Please try again later.")]
    [InlineData("taken", "This mail address cannot be registered.")]
    public void ARefusalShowsTheServersWordsUnderErrorAndKeepsTheSession(string path, string expected)
    {
        using var run = Started(Data.Path);
        Register(run, Address, Secret);
        Tap(run, Box + "/Btns/Btn0");
        run.RunUntil(() => run.Host.Find(Popup) is null, "the popup to close");
        string id = GameData.User_ID!, token = GameData.Access_Token!;

        Open(run);
        if (path == "taken")
        {
            Register(run, Address, "Other-pass1");
        }
        else
        {
            // For "locked", i runs from 0 to 5 and the sixth answer must be the lockout message;
            // the texts of the five before it are not checked.
            int tries = path == "locked" ? 6 : 1;
            Tap(run, Window + "/MainPop/DataLinkBtn");
            for (int i = 0; i < tries; i++)
            {
                Enter(run, Window + "/DataLink/InputMailAddress", Address);
                Enter(run, Window + "/DataLink/InputPassword", "Wrong-pass" + i);
                Tap(run, Window + "/DataLink/LinkBtn");
                WaitForBox(run);
                // Dismisses every box but the last, which stays open for the checks after the
                // loop: with six tries, i = 0 to 4 are dismissed and i = 5 is left.
                if (i < tries - 1)
                    Tap(run, Box + "/Btns/Btn0");
            }
        }
        Assert.Equal("ERROR", run.Text(Box + "/TitleText"));
        Assert.Equal(expected, run.Text(Box + "/DescriText"));
        Tap(run, Box + "/Btns/Btn0");
        Assert.False(run.Host.IsActive(Popup + "/Message"));
        Assert.True(run.Host.IsActive(Popup), "the popup stays for another try");
        Assert.Equal(id, GameData.User_ID);
        Assert.Equal(token, GameData.Access_Token);
    }

    /// <summary>
    /// Follows a reset through the real mail: ask for a key, read it from the outbox, use it, then
    /// use it again. It is async only because the mail has to be awaited.
    /// </summary>
    [Fact]
    public async Task APassKeyFromTheOutboxSetsANewPasswordOnce()
    {
        using var run = Started(Data.Path);
        Register(run, Address, Secret);
        Tap(run, Box + "/Btns/Btn0");
        run.RunUntil(() => run.Host.Find(Popup) is null, "the popup to close");

        Open(run);
        Tap(run, Window + "/MainPop/PasswordResetBtn");
        Assert.Equal("Forgot your password?", run.Text(Window + "/Header/Title"));
        Enter(run, Window + "/ResetPassword/InputMailAddress", Address);
        Tap(run, Window + "/ResetPassword/ResetBtn");
        WaitForBox(run);
        Assert.Equal("Pass key sent", run.Text(Box + "/TitleText"));
        Assert.True(run.Host.IsActive(Box + "/AddText"));
        Assert.True(run.Host.IsActive(Box + "/Btns/Btn1"));
        string key = await PassKeyFromOutbox();

        Tap(run, Box + "/Btns/Btn0");
        Assert.True(run.Host.IsActive(Window + "/InputResetPassword"));
        Enter(run, Window + "/InputResetPassword/InputPassKey", key);
        Enter(run, Window + "/InputResetPassword/InputNewPassword", "Fresh-pass9");
        Enter(run, Window + "/InputResetPassword/InputCheckNewPassword", "Fresh-pass9");
        Tap(run, Window + "/InputResetPassword/PostBtn");
        WaitForBox(run);
        Assert.Equal("Password changed", run.Text(Box + "/TitleText"));

        // The same key a second time is refused.
        var ctr = run.Host.Find(Popup)!.GetComponent<DataLinlCtr>()!;
        // The message box is put back to its initial state and the post handler is called directly
        // instead of through a tap. Nothing is typed in between, so the second request relies on
        // the form's existing entries.
        run.Host.Engine.Scenes.Find(Popup + "/Message")!.GetComponent<DataLinkMessageCtr>()!.PopupInitialized();
        ctr.OnClick_Post_Btn();
        WaitForBox(run);
        Assert.Equal("ERROR", run.Text(Box + "/TitleText"));
        Assert.Equal("The pass key is wrong or no longer valid.", run.Text(Box + "/DescriText"));
    }

    [Fact]
    public void ThePasswordChangeOpensOnItsPanelAndRefusesAWrongCurrentPassword()
    {
        using var run = Started(Data.Path);
        Register(run, Address, Secret);
        Tap(run, Box + "/Btns/Btn0");
        run.RunUntil(() => run.Host.Find(Popup) is null, "the popup to close");

        // Must be set before Open: it makes the popup start on the ChangePassword panel instead of
        // MainPop.
        DataLinlCtr.Password_Change = true;
        Open(run);
        const string Rows = Window + "/ChangePassword/PassWordChange";
        Assert.True(run.Host.IsActive(Window + "/ChangePassword"));
        Assert.False(run.Host.IsActive(Window + "/MainPop"));
        Assert.Equal("Linked address:\n" + Address, run.Text(Window + "/ChangePassword/MailAddresText"));
        Enter(run, Rows + "/InputNowPassword", "Not-the-one1");
        Enter(run, Rows + "/InputNewPassword", "Next-pass22");
        Enter(run, Rows + "/InputCheckNewPassword", "Next-pass22");
        Tap(run, Rows + "/OkBtn");
        WaitForBox(run);
        Assert.Equal("ERROR", run.Text(Box + "/TitleText"));
        Assert.Equal("The current password is wrong.", run.Text(Box + "/DescriText"));
        Tap(run, Box + "/Btns/Btn0");

        // Only the current password is typed again. The other two rows must have kept their text
        // through the refusal, or this second attempt could not succeed.
        Enter(run, Rows + "/InputNowPassword", Secret);
        Tap(run, Rows + "/OkBtn");
        WaitForBox(run);
        Assert.Equal("Password changed", run.Text(Box + "/TitleText"));
    }

    [Fact]
    public void AnAddressTheMailLibraryCannotParseIsRefusedAtRegistrationAndAFixedOneThenRegisters()
    {
        using var run = Started(Data.Path);
        string id = GameData.User_ID!, token = GameData.Access_Token!;
        // The entry's own pattern lets two dots in a row through; the server's mail parser does not.
        Register(run, "reader..two@example.com", Secret);
        Assert.Equal("ERROR", run.Text(Box + "/TitleText"));
        Assert.Equal("The mail address is not valid.", run.Text(Box + "/DescriText"));
        Assert.False(GameData.Data_Link);
        Assert.Equal((id, token), (GameData.User_ID, GameData.Access_Token));
        Tap(run, Box + "/Btns/Btn0");
        Assert.True(run.Host.IsActive(Popup), "the popup stays for another try");

        // Register begins at MainPop. With the popup closed it finds none and opens a fresh one,
        // rather than carrying on from the entry panel.
        Tap(run, Window + "/Header/CloseBtn");
        run.RunUntil(() => run.Host.Find(Popup) is null, "the popup to close");
        Register(run, Address, Secret);
        Assert.Equal("Registration complete", run.Text(Box + "/TitleText"));
        Assert.True(GameData.Data_Link);
        Assert.Equal(id, GameData.User_ID);
    }

    [Fact]
    public void AnIncompleteEntryIsRefusedBeforeAnythingIsSent()
    {
        using var run = Started(Data.Path);
        Open(run);
        Tap(run, Window + "/MainPop/MailAddressEntryBtn");
        // A confirmation before the password is refused at once, under its own row.
        Enter(run, Window + "/MailEntryPop/InputCheckPassword", Secret);
        Assert.Equal("The passwords do not match.", run.Text(Window + "/MailEntryPop/InputCheckPassword/ErrorText"));
        Assert.Equal("", Field(run, Window + "/MailEntryPop/InputCheckPassword").Text);
        Enter(run, Window + "/MailEntryPop/InputPassword", "short");
        Assert.Equal("Your password must be 8 to 16 characters long.", run.Text(Window + "/MailEntryPop/InputPassword/ErrorText"));
        // No mail address was ever entered. The box is checked straight after the tap, without
        // WaitForBox, because this refusal must not need an answer from the server.
        Tap(run, Window + "/MailEntryPop/EntryBtn");
        Assert.True(run.Host.IsActive(Popup + "/Message"));
        Assert.Equal("Registration failed", run.Text(Box + "/TitleText"));
        // Register shows that the session takes the address once the confirmation question
        // appears, so an empty value here means the entry never got that far.
        Assert.True(string.IsNullOrEmpty(GameData.Link_MailAddres));
        Assert.False(GameData.Data_Link);
    }

    /// <summary>
    /// Each case hands a server answer to a popup that is already destroyed. Registration must set
    /// the link flag and keep the id; a link answer with a user id must set the flag, switch the
    /// account and save it; the link answer with an empty user, like the remaining cases, must
    /// leave both as they were.
    /// </summary>
    [Theory]
    [InlineData(nameof(DataLinlCtr.CallBackEntryMailAddressAPI), """{"type":"success","data":{}}""")]
    [InlineData(nameof(DataLinlCtr.CallBackDataLinkCheck), """{"type":"success","data":{"user":{"update_time":1767225600}}}""")]
    [InlineData(nameof(DataLinlCtr.CallBackDataLink), """{"type":"success","data":{"user":{"id":"u_other","token":"t_other"}}}""")]
    [InlineData(nameof(DataLinlCtr.CallBackDataLink), """{"type":"success","data":{"user":{}}}""")]
    [InlineData(nameof(DataLinlCtr.CallBackPassKey), """{"type":"success","data":{}}""")]
    [InlineData(nameof(DataLinlCtr.CallBackResetPassword), """{"type":"success","data":{}}""")]
    [InlineData(nameof(DataLinlCtr.CallBackResetPassword), """{"type":"error","error":"The pass key is wrong."}""")]
    public void AnAnswerAfterTheReaderClosedThePopupShowsNothingAndKeepsWhatTheServerDid(string callback, string body)
    {
        using var run = Started(Data.Path);
        string id = GameData.User_ID!;
        Open(run);
        // The reference is taken while the popup exists, because its callbacks are called on it
        // after it has left the scene. The address is set by hand since nothing is typed here.
        var popup = run.Host.Get(Popup).GetComponent<DataLinlCtr>()!;
        popup.MailAddress = Address;
        Tap(run, Window + "/Header/CloseBtn");
        run.RunUntil(() => popup.GameObject.IsDestroyed, "the popup to close");

        var json = JsonNode.Parse(body);
        var api = ServerRequestCtr.Api.users_self_link;
        // The last arm takes any other name, which in these cases means both CallBackResetPassword
        // bodies. A new callback needs its own arm, or it would silently run as a password reset.
        Action answer = callback switch
        {
            nameof(DataLinlCtr.CallBackEntryMailAddressAPI) => () => popup.CallBackEntryMailAddressAPI(api, json),
            nameof(DataLinlCtr.CallBackDataLinkCheck) => () => popup.CallBackDataLinkCheck(api, json),
            nameof(DataLinlCtr.CallBackDataLink) => () => popup.CallBackDataLink(api, json),
            nameof(DataLinlCtr.CallBackPassKey) => () => popup.CallBackPassKey(api, json),
            _ => () => popup.CallBackResetPassword(api, json),
        };
        answer();
        // Gives anything the answer may have scheduled a second of host time to appear before the
        // popup is checked to be gone.
        run.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.False(run.Host.Exists(Popup));
        // A registration or a link the server made holds on this device even with no popup left to tell it in.
        Assert.Equal(callback == nameof(DataLinlCtr.CallBackEntryMailAddressAPI) || body.Contains("u_other", StringComparison.Ordinal), GameData.Data_Link);
        // With the "u_other" body the id must change in memory and in the save file; with any
        // other body the starting id stays and the file must not mention "u_other".
        Assert.Equal(body.Contains("u_other", StringComparison.Ordinal) ? "u_other" : id, GameData.User_ID);
        Assert.Equal(body.Contains("u_other", StringComparison.Ordinal), File.ReadAllText(run.SaveFile).Contains("u_other", StringComparison.Ordinal));
    }

    /// <summary>
    /// The folder decides which device the run is: the same folder again is a restart, another
    /// folder is another device. It returns only once the home page is shown, which Open and the
    /// GameData checks count on.
    /// </summary>
    private AppRun Started(string folder)
    {
        var run = AppRun.Start(Backend, folder);
        run.RunUntilSettled();
        run.RunUntil(() => run.HomeShown, "the home page");
        return run;
    }

    private static void Open(AppRun run) => MenuRun.OpenDataLink(run);

    /// <summary>
    /// Needs either no popup or one showing MainPop. It checks the confirmation question but not
    /// the result, since callers expect success from some addresses and ERROR from others.
    /// </summary>
    private static void Register(AppRun run, string address, string password)
    {
        if (run.Host.Find(Popup) is null)
            Open(run);
        Tap(run, Window + "/MainPop/MailAddressEntryBtn");
        Enter(run, Window + "/MailEntryPop/InputMailAddress", address);
        Enter(run, Window + "/MailEntryPop/InputPassword", password);
        Enter(run, Window + "/MailEntryPop/InputCheckPassword", password);
        Tap(run, Window + "/MailEntryPop/EntryBtn");
        Assert.Equal("Check", run.Text(Box + "/TitleText"));
        // The password is shown only as dots, one for each character, so a ten-character password
        // gives ten.
        Assert.Equal("Mail address\n  " + address + "\n\nPassword\n  " + new string('●', password.Length), run.Text(Box + "/DescriText"));
        // The address is the session's from the question on.
        Assert.Equal(address, GameData.Link_MailAddres);
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
        Tap(run, Box + "/Btns/Btn0");
        WaitForBox(run);
    }

    /// <summary>
    /// Moves host time on by 50 ms after the tap, so what the tap changes locally can be checked on
    /// the next line; an answer from the server needs WaitForBox or RunUntil.
    /// </summary>
    private static void Tap(AppRun run, string path)
    {
        run.Host.Input.Tap(path);
        run.Host.Advance(TimeSpan.FromSeconds(0.05));
    }

    private static InputField Field(AppRun run, string row) => run.Host.Find(row + "/InputField")!.GetComponent<InputField>()!;

    /// <summary>
    /// Sets the text first and then raises OnEndEdit itself, with no key input, so a handler sees
    /// the new text in the field as well as in its argument. A handler may change the field again,
    /// as when a mismatched confirmation is emptied.
    /// </summary>
    private static void Enter(AppRun run, string row, string text)
    {
        var field = Field(run, row);
        field.Text = text;
        field.OnEndEdit.Invoke(text);
    }

    /// <summary>
    /// Tells only that a message box is up, not which one, so callers check the title next. The
    /// extra 0.6 s passes before the box is read or tapped, as in Register.
    /// </summary>
    private static void WaitForBox(AppRun run)
    {
        run.RunUntil(() => run.Host.IsActive(Popup + "/Message"), "the data link's message box");
        run.Host.Advance(TimeSpan.FromSeconds(0.6));
    }

    /// <summary>
    /// Polls the outbox about every 50 ms for up to 60 s and returns the first key found in
    /// whatever order the folder lists its mails, so it suits a test that asks for one key. A
    /// folder that does not exist yet counts as empty.
    /// </summary>
    private async Task<string> PassKeyFromOutbox()
    {
        // The server mails from its own queue after answering.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!bound.IsCancellationRequested)
        {
            foreach (string file in Directory.Exists(Backend.Outbox) ? Directory.EnumerateFiles(Backend.Outbox, "*.eml") : [])
            {
                var match = PassKeyLine().Match(File.ReadAllText(file));
                if (match.Success)
                    return match.Groups[1].Value;
            }
            // WhenAny does not throw when the delay is cancelled, so at the time limit the loop
            // ends by its own condition and the caller gets the TimeoutException naming the
            // outbox.
            await Task.WhenAny(Task.Delay(50, bound.Token));
        }
        throw new TimeoutException("no pass key in " + Backend.Outbox);
    }

    /// <summary>
    /// Group 1 runs to the next white space, so punctuation directly after the key would be taken
    /// as part of it.
    /// </summary>
    [GeneratedRegex(@"pass key is (\S+)")]
    private static partial Regex PassKeyLine();
}

using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Audio;
using Zorva.Engine.Headless;
using Zorva.Engine.Json;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing;
using Zorva.Engine.Testing.Audio;

namespace Zorva.App.Tests.Novel;

/// <summary>A novel page on the headless host with a temp data folder, the recording mixer and a script of the test's own.</summary>
public sealed class NovelStage : IDisposable
{
    private NovelStage(int framesPerSecond)
    {
        SessionState.Reset();
        Host = HeadlessHost.Start(framesPerSecond);
        Host.UseTempDataFolder();
        DataPath = Host.Engine.Application.DataPath;
        Mixer = Host.UseRecordingMixer();
        GameData.Host = Host.Engine;
        var scene = Host.CreateScene("ViewScene");
        var canvas = scene.Add(new GameObject("Canvas"));
        canvas.Transform.Stretch();
        MainCanvas = new GameObject("MainCanvas");
        MainCanvas.Transform.Stretch();
        canvas.Children.Add(MainCanvas);
        MainCanvas.AddComponent<Zorva.Engine.UI.Canvas>();
        Navigation = MainCanvas.AddComponent<RecordingNavigation>();
        NovelPageTemplate.Register(Host.Templates);
    }

    public HeadlessHost Host { get; }
    public string DataPath { get; }
    public RecordingMixer Mixer { get; }
    public GameObject MainCanvas { get; }
    public RecordingNavigation Navigation { get; }
    public ScriptBackend Backend { get; private set; } = null!;
    public GameObject Page { get; private set; } = null!;
    public NovelDataManager Mng => Page.GetComponent<NovelDataManager>()!;
    public NovelSoundManager Sound => Mng.Sound_Mng;
    public Zorva.Engine.UI.Text LineText => Page.Find("TextBox/SelifTextBox/Image/Text")!.GetComponent<Zorva.Engine.UI.Text>()!;

    /// <summary>The part of the line the reader sees now (the scripts here hold no markup).</summary>
    public string Line => LineText.CharactersShown < 0 ? LineText.Value : LineText.Value[..Math.Min(LineText.CharactersShown, LineText.Value.Length)];

    public static NovelStage Create(int framesPerSecond = 60) => new(framesPerSecond);

    /// <summary>Opens the page on <paramref name="script"/> and runs its first frame.</summary>
    public NovelStage Open(JsonNode script, string chapterId = "ch1", int line = 0, Action<NovelDataManager>? before = null)
    {
        NovelDataManager.Chapter_ID = chapterId;
        NovelDataManager.Line_Cnt = line;
        Backend = new ScriptBackend(script);
        Page = Host.Templates.Instantiate(NovelDataManager.TemplatePath, MainCanvas);
        Page.Name = "NovelPage";
        Mng.Backend = Backend;
        before?.Invoke(Mng);
        Host.Step();
        return this;
    }

    /// <summary>Puts a clip of <paramref name="seconds"/> into the session's table of <paramref name="kind"/>.</summary>
    public AudioClip AddClip(string kind, string name, double seconds = 30)
    {
        var clip = new AudioClip(new float[(int)(seconds * 8000)], 1, 8000, name);
        var table = kind switch { "bgm" => GameData.List_BGM, "se" => GameData.List_SE, _ => GameData.List_Voice };
        table[name] = clip;
        Host.Engine.Assets.Retain(clip); // as the resource check does: the table holds it whatever plays or stops it
        return clip;
    }

    /// <summary>Stores a picture as the resource check would: under its name in the folder of its kind.</summary>
    public void StorePicture(string folder, string name, int width, int height, byte shade = 128)
    {
        string dir = Path.Combine(DataPath, "resource", "texture", "adventure", folder);
        Directory.CreateDirectory(dir);
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (shade, 60, 200, 255);
        File.WriteAllBytes(Path.Combine(dir, name), ImageCodec.EncodePng(width, height, pixels));
    }

    /// <summary>Taps the page's tap area and runs the frame.</summary>
    public void Tap()
    {
        Mng.OnClickNextActionArea();
        Host.Step();
    }

    /// <summary>Runs until the current line is complete and waiting for a tap.</summary>
    public void RunUntilWaiting(double seconds = 10) =>
        Host.RunUntil(() => Mng.NextAction, TimeSpan.FromSeconds(seconds), "the line to complete");

    /// <summary>Taps through to the next row and until its line waits.</summary>
    public void Advance()
    {
        RunUntilWaiting();
        Tap();
        RunUntilWaiting();
    }

    public void Dispose() => Host.Dispose();
}

/*
 * Sets up a novel page without a window, so that benchmarks can apply script rows one at a time.
 * The constructor starts a headless host, writes the pictures into its temporary data folder,
 * builds the canvas, opens the page over a FixedScript and settles the first line. Callers then
 * alternate ApplyNextRow and SettleLine, and dispose the stage at the end. StorePictures, Script
 * and FixedScript hold no stage state, and NovelWindowBench uses them for the same rows in a real
 * window.
 */
using System.Globalization;
using System.Text;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Headless;
using Zorva.Engine.Json;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing;
using Zorva.Engine.UI;

namespace Zorva.App.Benchmarks;

/// <summary>A novel page on the headless host playing a long script whose rows change background and portraits from disk.</summary>
public sealed class NovelRowStage : IDisposable
{
    /// <summary>
    /// These serve both as file names in the data folder and as names in the script, so the two
    /// stay in step. The list lengths 4 and 6 make the combination of pictures repeat every 12
    /// rows.
    /// </summary>
    private static readonly string[] Backgrounds = ["bg_a", "bg_b", "bg_c", "bg_d"];
    private static readonly string[] Portraits = ["p_a", "p_b", "p_c", "p_d", "p_e", "p_f"];

    public NovelRowStage(int rows)
    {
        SessionState.Reset();
        Host = HeadlessHost.Start(60);
        // Must come before the pictures are stored, since they go to the data path in force at
        // that moment.
        Host.UseTempDataFolder();
        StorePictures(Host.Engine.Application.DataPath);
        var canvas = Host.CreateScene("ViewScene").Add(new GameObject("Canvas"));
        canvas.Transform.Stretch();
        var main = new GameObject("MainCanvas") { Components = { new Canvas() } };
        main.Transform.Stretch();
        canvas.Children.Add(main);
        NovelPageTemplate.Register(Host.Templates);
        NovelDataManager.Chapter_ID = "bench";
        var page = Host.Templates.Instantiate(NovelDataManager.TemplatePath, main);
        Mng = page.GetComponent<NovelDataManager>()!;
        // Set before the first step, so that the page finds the fixed script when it starts to
        // run.
        Mng.Backend = new FixedScript(Script(rows));
        Host.Step();
        SettleLine();
    }

    public HeadlessHost Host { get; }
    public NovelDataManager Mng { get; }

    /// <summary>Moves to the next row: the tap that applies it, loading its pictures from disk.</summary>
    public void ApplyNextRow() => Mng.OnClickNextActionArea();

    /// <summary>Runs frames until the row's (empty) line is complete.</summary>
    public void SettleLine()
    {
        // Gives up after four frames without an error, so a line that takes longer leaves
        // NextAction false for the caller.
        for (int i = 0; i < 4 && !Mng.NextAction; i++)
            Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    /// <summary>Writes the rows' backgrounds (750 × 1334 JPEG) and portraits (600 × 1000 PNG) into a data folder.</summary>
    internal static void StorePictures(string data)
    {
        Store(Path.Combine(data, "resource/texture/adventure/background"), Backgrounds, 750, 1334, jpeg: true);
        Store(Path.Combine(data, "resource/texture/adventure/portrait"), Portraits, 600, 1000, jpeg: false);
    }

    /// <summary>A script of <paramref name="rows"/> empty lines, each with the next background and three portraits.</summary>
    internal static JsonNode Script(int rows)
    {
        var text = new StringBuilder("{\"data\":[");
        for (int i = 0; i < rows; i++)
        {
            if (i > 0)
                text.Append(',');
            // Row i shows portraits i, i + 1 and i + 2, wrapping at six: row 4 has p_e, p_f, p_a
            // over bg_a, and row 5 has p_f, p_a, p_b over bg_b. Each position and the background
            // therefore change on every row.
            string p(int k) => Portraits[(i + k) % Portraits.Length];
            text.Append("{\"id\":\"r\",\"type\":null,\"speaker_name\":\"\",\"query\":\"\",\"show_balloon\":true,")
                .Append("\"scenes\":{\"background\":\"").Append(Backgrounds[i % Backgrounds.Length])
                .Append("\",\"effects\":{\"color_filter\":null,\"color_effect\":null,\"flashback\":false,\"earthquick\":null,\"flash\":0}},")
                .Append(CultureInfo.InvariantCulture, $"\"inventories\":[{{\"position\":\"left\",\"portrait\":\"{p(0)}\"}},{{\"position\":\"center\",\"portrait\":\"{p(1)}\"}},{{\"position\":\"right\",\"portrait\":\"{p(2)}\"}}],")
                .Append("\"forms\":null,\"system\":{\"before_transition\":null,\"after_transition\":null,\"jump_block_id\":null}}");
        }
        return JsonNode.Parse(text.Append("]}").ToString());
    }

    private static void Store(string folder, string[] names, int width, int height, bool jpeg)
    {
        Directory.CreateDirectory(folder);
        for (int n = 0; n < names.Length; n++)
        {
            // Seeded by the picture's index, so each run writes the same pixels while the pictures
            // differ among themselves.
            var random = new Random(n);
            var pixels = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    // Offset of the pixel's first byte at four bytes each; the noise is 0 to 11.
                    int i = (y * width + x) * 4, noise = random.Next(12);
                    double cx = x - width / 2.0, cy = y - height / 2.5;
                    // Backgrounds are opaque throughout. A portrait is opaque only inside an
                    // ellipse: at 600 × 1000 its centre is (300, 400), with half-axes of about 245
                    // and 500, so the corners and the lowest rows are transparent.
                    bool inside = jpeg || cx * cx / (width * width / 6.0) + cy * cy / (height * height / 4.0) < 1;
                    // Stays between 20 and 231 with the noise added, so the cast cannot wrap; the
                    // next two channels stay in range as well. The n * 40 term shifts the waves
                    // from picture to picture.
                    pixels[i] = (byte)(120 + 100 * Math.Sin((x + n * 40) / 90.0) + noise);
                    pixels[i + 1] = (byte)(110 + 90 * Math.Cos(y / 130.0) + noise);
                    pixels[i + 2] = (byte)((x + y) / 8 % 200 + noise);
                    pixels[i + 3] = inside ? (byte)255 : (byte)0;
                }
            }
            byte[] bytes = jpeg ? ImageCodec.EncodeJpeg(width, height, pixels) : ImageCodec.EncodePng(width, height, pixels);
            File.WriteAllBytes(Path.Combine(folder, names[n]), bytes);
        }
    }

    /// <summary>
    /// Answers from memory: GetScript hands out the same tree on each call and calls back before it
    /// returns. PostScenarioProgress, PostChoiceAfter and ConsumeStones drop their callbacks, so
    /// nothing that waits for one of them would go on; the generated rows carry null "forms".
    /// </summary>
    internal sealed class FixedScript(JsonNode script) : INovelBackend
    {
        public void GetScript(string id, Action<JsonNode?> callback) => callback(script);
        public void GetUserChoice(string id, Action<JsonNode?> callback) => callback(null);
        public void PostScenarioProgress(string id, int line, Action<JsonNode?>? callback) { }
        public void PostChoiceAfter(string chapterId, int line, Action<JsonNode?> callback) { }
        public void PostAlbumOpen(string stillId) { }
        public void Post_EndBook(string blockId) { }
        public void PostTracking(string eventName, params string[] labels) { }

        public void ReportTracking(string eventName, IReadOnlyDictionary<string, string>? sdkValues, params string[] labels) { }
        public void PostChoice(string id, string choiceId, int line, Action<JsonNode?> callback) => callback(null);
        public void ConsumeStones(int count, string scenarioId, string? choiceId, int? line, Action<JsonNode?> callback) { }
        public void RefreshItems(Action callback) => callback();
    }
}

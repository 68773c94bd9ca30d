/*
 * Compares parsing a large script from UTF-8 bytes and from a string, and times walking and
 * writing the finished tree. Setup builds one text and derives the bytes and the tree from it, so
 * all the benchmarks work on the same content. Each returns a number drawn from its result, so the
 * work cannot be optimised away.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Zorva.Engine.Json;

namespace Zorva.Benchmarks;

/// <summary>Reading a 5 MB chapter script (an array of script-row objects) into the lenient JSON tree.</summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    private byte[] _script = null!;
    private string _text = null!;
    private JsonNode _tree = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("{\"data\":{\"id\":1201,\"scripts\":[");
        // The limit counts characters, not bytes; the Japanese text takes three bytes a character
        // in UTF-8, so the byte array is larger than the string is long.
        for (int row = 0; sb.Length < 5_000_000; row++)
        {
            if (row > 0)
                sb.Append(',');
            sb.Append("{\"id\":").Append(row)
              .Append(",\"info\":{\"name\":\"ユウト\",\"face\":\"smile\"},\"scenes\":{\"background\":\"bg_room_")
              .Append(row % 12).Append(".jpg\",\"portraits\":[{\"name\":\"chara_a_").Append(row % 5)
              .Append(".png\",\"position\":\"left\",\"fade\":0.5}],\"effects\":{\"shake\":").Append(row % 7 == 0 ? 1 : 0)
              .Append(",\"flash\":0,\"color_filter\":null,\"sepia\":false}},\"text\":\"")
              .Append(row % 2 == 0 ? "「今日は一緒に帰ろうか」\\n彼はそう言って微笑んだ。" : "\\\"Shall we walk home together?\\\" he asked, smiling.")
              .Append("\",\"bgm\":{\"file\":\"bgm_0").Append(row % 4).Append(".mp3\",\"transition\":\"cross_fade\"},\"se\":[],\"choices\":null,")
              .Append("\"require_stone_count\":").Append(row % 3 * 10).Append(".0}");
        }
        sb.Append("]}}");
        _text = sb.ToString();
        _script = Encoding.UTF8.GetBytes(_text);
        // Parsed once here, so that the reading and writing benchmarks carry no parsing cost.
        _tree = JsonNode.Parse(_script);
    }

    [Benchmark(Baseline = true)]
    public int ParseUtf8() => JsonNode.Parse(_script)["data"]["scripts"].Count;

    [Benchmark]
    public int ParseString() => JsonNode.Parse(_text)["data"]["scripts"].Count;

    [Benchmark]
    public int ReadEveryRow()
    {
        int sum = 0;
        // Row 7, for example, adds 10 (its stone count, written as 10.0), 1 for the shake and the
        // length of its text.
        foreach (JsonNode row in _tree["data"]["scripts"].Items)
            sum += row["require_stone_count"].AsInt() + row["scenes"]["effects"]["shake"].AsInt() + row["text"].AsString().Length;
        return sum;
    }

    [Benchmark]
    public int WriteCompact() => _tree.ToJson().Length;
}

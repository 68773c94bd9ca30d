using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Sdk;

/// <summary>The desktop stand-in for attribution: each event becomes one JSON line appended to a file in the data folder.</summary>
/// <remarks>A line looks like <c>{"event":"ad_revenue","values":{"Placement_Name":"DefaultRewardedVideo"},"customer_user_id":"42","app_id":"…","time":"2026-01-01T00:00:00.000Z"}</c>.</remarks>
public sealed class JsonLinesAttribution : IAttribution
{
    /// <summary>The file name of the event log inside the data folder.</summary>
    public const string FileName = "attribution.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly EngineLog _log;
    private readonly Func<DateTimeOffset> _utcNow;

    internal JsonLinesAttribution(string dataFolder, EngineLog log, Func<DateTimeOffset> utcNow)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _log = log;
        _utcNow = utcNow;
    }

    /// <summary>The absolute path of the event log.</summary>
    public string FilePath { get; }

    /// <summary>The store package id, or empty.</summary>
    public string AppId { get; private set; } = string.Empty;

    /// <summary>The customer user id attached to events, or null before one is set.</summary>
    public string? CustomerUserId { get; private set; }

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void SetAppId(string appId) => AppId = appId ?? string.Empty;

    /// <inheritdoc />
    public void Initialize(string developerKey, string callbackObjectName)
    {
        IsInitialized = true;
        // The developer key is a credential: only its length reaches the log.
        _log.Info($"Attribution started for '{AppId}' (developer key of {developerKey?.Length ?? 0} characters, callbacks to '{callbackObjectName}')");
    }

    /// <inheritdoc />
    public void SetCustomerUserId(string customerUserId) => CustomerUserId = customerUserId;

    /// <inheritdoc />
    public void TrackEvent(string name, IReadOnlyDictionary<string, string>? values = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string line = FormatLine(name, values);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Attribution never stops the app; the event is lost and the reason logged.
            _log.Warning($"Attribution event '{name}' was not recorded: {e.Message}");
        }
    }

    private string FormatLine(string name, IReadOnlyDictionary<string, string>? values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteStartObject("values");
            foreach (var (key, value) in values ?? new Dictionary<string, string>())
                json.WriteString(key, value);
            json.WriteEndObject();
            if (CustomerUserId is null)
                json.WriteNull("customer_user_id");
            else
                json.WriteString("customer_user_id", CustomerUserId);
            json.WriteString("app_id", AppId);
            json.WriteString("time", _utcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

using System.Globalization;
using System.Text;
using Zorva.Engine;
using Zorva.Engine.Json;

namespace Zorva.App.State;

/// <summary>Where a user left a chapter: its book, its row and the line shown there.</summary>
public sealed record ResumePoint(string BookId, string ChapterId, int Line, string Speaker, string Text);

/// <summary>
/// The lines each user has read, per chapter (and extra scenario), and the chapter each user has in progress. Kept in
/// its own file beside the save file, so that a damaged one costs at most the read marks, never the save data.
/// </summary>
public sealed class ReadLinesStore
{
    public const string FileName = "ReadLines.json";

    /// <summary>The largest file read: a reader's whole library is a few hundred kilobytes.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private const int Version = 1;

    private readonly string _path;
    private readonly Action<string> _warn;
    private readonly Dictionary<string, UserLines> _users = new(StringComparer.Ordinal);

    private sealed class UserLines
    {
        public Dictionary<string, HashSet<int>> Read { get; } = new(StringComparer.Ordinal);
        public ResumePoint? Resume { get; set; }
    }

    private ReadLinesStore(string path, Action<string> warn)
    {
        _path = path;
        _warn = warn;
    }

    /// <summary>Why the file could not be read this run (null when it was read, or there was none).</summary>
    public string? Problem { get; private set; }

    /// <summary>Marks made since the last write.</summary>
    public bool Dirty { get; private set; }

    // A file that exists but cannot be opened now is not written over: its marks are out of reach, not gone.
    private bool _writable = true;

    /// <summary>The store of the session, read from the data folder the first time it is asked for.</summary>
    public static ReadLinesStore For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var session = SessionState.Current;
        return session.ReadLines ??= Open(host.Application.DataPath, message => host.Log.Warning(message));
    }

    /// <summary>Reads the store in <paramref name="dataPath"/>; a damaged file is moved aside and reported to <paramref name="warn"/>.</summary>
    public static ReadLinesStore Open(string dataPath, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        var store = new ReadLinesStore(Path.Combine(dataPath, FileName), warn);
        store.Load();
        return store;
    }

    /// <summary>Whether <paramref name="user"/> has read row <paramref name="line"/> of <paramref name="scenario"/>.</summary>
    public bool IsRead(string user, string scenario, int line) =>
        _users.TryGetValue(user, out var lines) && lines.Read.TryGetValue(scenario, out var rows) && rows.Contains(line);

    /// <summary>Marks a row read; returns whether it was new.</summary>
    public bool MarkRead(string user, string scenario, int line)
    {
        if (line < 0 || string.IsNullOrEmpty(scenario))
            return false;
        var lines = UserOf(user);
        if (!lines.Read.TryGetValue(scenario, out var rows))
            lines.Read[scenario] = rows = [];
        if (!rows.Add(line))
            return false;
        Dirty = true;
        return true;
    }

    /// <summary>How many rows of <paramref name="scenario"/> the user has read.</summary>
    public int CountRead(string user, string scenario) =>
        _users.TryGetValue(user, out var lines) && lines.Read.TryGetValue(scenario, out var rows) ? rows.Count : 0;

    /// <summary>The chapter <paramref name="user"/> has in progress, if any.</summary>
    public ResumePoint? ResumeOf(string user) => _users.TryGetValue(user, out var lines) ? lines.Resume : null;

    /// <summary>Records (or, with null, clears) the chapter in progress.</summary>
    public void SetResume(string user, ResumePoint? point)
    {
        var lines = UserOf(user);
        if (lines.Resume == point)
            return;
        lines.Resume = point;
        Dirty = true;
    }

    /// <summary>Writes the marks when any were made since the last write.</summary>
    public void Flush()
    {
        if (!Dirty)
            return;
        if (!_writable)
        {
            _warn($"{FileName} is not written: it could not be read this run ({Problem}).");
            Dirty = false;
            return;
        }
        if (SafeFile.WriteReplacing(_path, ToJson(), _warn))
            Dirty = false;
    }

    private UserLines UserOf(string user)
    {
        if (!_users.TryGetValue(user, out var lines))
            _users[user] = lines = new UserLines();
        return lines;
    }

    private void Load()
    {
        if (!File.Exists(_path))
            return;
        string text;
        try
        {
            var info = new FileInfo(_path);
            if (info.Length > MaxFileBytes)
            {
                Damaged($"the file holds {info.Length} bytes, more than the {MaxFileBytes} read marks can need");
                return;
            }
            text = File.ReadAllText(_path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = e.Message;
            _writable = false;
            _warn($"{FileName} exists but cannot be read ({e.Message}); it is left as it is.");
            return;
        }
        if (!JsonNode.TryParse(text.TrimStart('\uFEFF').TrimEnd('\0', ' ', '\t', '\r', '\n'), out var json, out var error) || !json.IsObject)
        {
            Damaged(error?.Message ?? "the file does not hold a JSON object");
            return;
        }
        if (json["version"].AsInt() != Version)
        {
            Damaged("the file has version " + json["version"].ToJson() + ", not " + Version.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int skipped = 0;
        foreach (var (user, entry) in json["users"].Members)
        {
            var lines = UserOf(user);
            foreach (var (scenario, ranges) in entry["read"].Members)
            {
                if (ParseRanges(ranges.AsString()) is { } rows)
                    lines.Read[scenario] = rows;
                else
                    skipped++;
            }
            lines.Resume = ParseResume(entry["resume"]);
        }
        if (skipped > 0)
        {
            Problem = $"{skipped} damaged entries";
            _warn($"{FileName}: {skipped} damaged entries were left out; the rest was read.");
        }
    }

    private void Damaged(string problem)
    {
        Problem = problem;
        string kept = SafeFile.MoveAside(_path, _warn);
        _warn($"{FileName} could not be read ({problem}); kept as {Path.GetFileName(kept)}, starting without read marks.");
    }

    private string ToJson()
    {
        var users = JsonNode.NewObject();
        foreach (var (user, lines) in _users.OrderBy(u => u.Key, StringComparer.Ordinal))
        {
            var read = JsonNode.NewObject();
            foreach (var (scenario, rows) in lines.Read.OrderBy(r => r.Key, StringComparer.Ordinal))
                read.Set(scenario, FormatRanges(rows));
            var entry = JsonNode.NewObject().Set("read", read);
            if (lines.Resume is { } resume)
            {
                entry.Set("resume", JsonNode.NewObject().Set("book", resume.BookId).Set("chapter", resume.ChapterId)
                    .Set("line", resume.Line).Set("speaker", resume.Speaker).Set("text", resume.Text));
            }
            users.Set(user, entry);
        }
        return JsonNode.NewObject().Set("version", Version).Set("users", users).ToJson();
    }

    private static ResumePoint? ParseResume(JsonNode resume)
    {
        if (!resume.IsObject || resume["chapter"] is not { IsString: true } chapter || chapter.AsString().Length == 0
            || !resume["line"].IsNumber || resume["line"].AsInt() < 0)
            return null;
        return new ResumePoint(resume["book"].AsString(), chapter.AsString(), resume["line"].AsInt(), resume["speaker"].AsString(),
            resume["text"].AsString());
    }

    /// <summary>Rows as runs: "0-12,15,20-31".</summary>
    public static string FormatRanges(IEnumerable<int> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder();
        int[] sorted = [.. rows.Order()];
        for (int i = 0; i < sorted.Length; i++)
        {
            int first = sorted[i];
            while (i + 1 < sorted.Length && sorted[i + 1] == sorted[i] + 1)
                i++;
            if (text.Length > 0)
                text.Append(',');
            text.Append(first.ToString(CultureInfo.InvariantCulture));
            if (sorted[i] != first)
                text.Append('-').Append(sorted[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>The rows of a text written by <see cref="FormatRanges"/>, or null when it is not one.</summary>
    public static HashSet<int>? ParseRanges(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new HashSet<int>();
        if (text.Length == 0)
            return rows;
        foreach (string part in text.Split(','))
        {
            string[] ends = part.Split('-');
            if (ends.Length > 2 || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first))
                return null;
            int last = first;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out last))
                return null;
            // A run longer than any script is damage, not a chapter.
            if (last < first || last - first > 100_000)
                return null;
            for (int row = first; row <= last; row++)
                rows.Add(row);
        }
        return rows;
    }
}

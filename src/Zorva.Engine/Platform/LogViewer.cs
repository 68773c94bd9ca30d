using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;

namespace Zorva.Engine.Platform;

/// <summary>The in-game log viewer: an overlay listing recent log lines in their level's colour, shown and hidden by the app.</summary>
/// <remarks>Lines from any thread are collected; the overlay is built and refreshed on the frame loop, after LateUpdate.</remarks>
public sealed class LogViewer
{
    /// <summary>The name of the overlay's root object.</summary>
    public const string RootName = "LogViewerOverlay";

    private const int SortOrder = 32000;
    private const float LineHeight = 28;
    private const float TitleHeight = 104;

    private readonly EngineHost _host;
    private readonly ConcurrentQueue<LogEntry> _arrived = new();
    private readonly List<LogEntry> _entries = [];
    private readonly List<Text> _lines = [];
    private GameObject? _root;
    private Text? _title;
    private bool _dirty = true;

    internal LogViewer(EngineHost host, int capacity)
    {
        _host = host;
        Capacity = capacity;
        host.Log.AddListener(Collect);
    }

    /// <summary>How many of the newest lines are kept.</summary>
    public int Capacity { get; }

    /// <summary>The kept lines, oldest first, as of the last frame.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Whether the overlay is on screen.</summary>
    public bool IsVisible => _root is not null;

    /// <summary>How many lines the view is scrolled back from the newest.</summary>
    public int LinesBack { get; private set; }

    /// <summary>How many lines fit on one page of the overlay.</summary>
    public int LinesPerPage => _lines.Count;

    /// <summary>Shows the overlay if hidden, hides it if shown.</summary>
    public void Toggle()
    {
        if (IsVisible)
            Hide();
        else
            Show();
    }

    /// <summary>Shows the overlay above everything else.</summary>
    public void Show()
    {
        if (IsVisible)
            return;
        Build();
        LinesBack = 0;
        _dirty = true;
        Refresh();
    }

    /// <summary>Hides the overlay; the lines are kept.</summary>
    public void Hide()
    {
        _root?.Destroy();
        _root = null;
        _title = null;
        _lines.Clear();
    }

    /// <summary>Forgets every kept line.</summary>
    public void Clear()
    {
        _arrived.Clear();
        _entries.Clear();
        LinesBack = 0;
        _dirty = true;
        Refresh();
    }

    /// <summary>Scrolls one page towards older lines.</summary>
    public void PageOlder() => ScrollTo(LinesBack + Math.Max(1, LinesPerPage - 1));

    /// <summary>Scrolls one page towards newer lines.</summary>
    public void PageNewer() => ScrollTo(LinesBack - Math.Max(1, LinesPerPage - 1));

    /// <summary>Puts every kept line, with stack traces, on the clipboard and returns the text.</summary>
    public string CopyToClipboard()
    {
        var text = new StringBuilder();
        foreach (var entry in _entries)
        {
            text.Append('[').Append(entry.Level).Append("] ").AppendLine(entry.Message);
            if (entry.StackTrace.Length > 0)
                text.AppendLine(entry.StackTrace.TrimEnd());
        }
        _host.Clipboard.SetText(text.ToString());
        return text.ToString();
    }

    // Only the newest lines are shown, so a flood between two frames never holds more than the capacity.
    private void Collect(LogEntry entry)
    {
        _arrived.Enqueue(entry);
        while (_arrived.Count > Capacity && _arrived.TryDequeue(out _))
        {
        }
    }

    internal void Tick()
    {
        while (_arrived.TryDequeue(out var entry))
        {
            _entries.Add(entry);
            _dirty = true;
        }
        if (_entries.Count > Capacity)
            _entries.RemoveRange(0, _entries.Count - Capacity);
        Refresh();
    }

    internal static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Warning => new Color(1f, 0.84f, 0.3f),
        LogLevel.Error => new Color(1f, 0.45f, 0.42f),
        LogLevel.Exception => new Color(1f, 0.35f, 0.7f),
        _ => new Color(0.88f, 0.88f, 0.9f),
    };

    private void ScrollTo(int linesBack)
    {
        LinesBack = Math.Clamp(linesBack, 0, Math.Max(0, _entries.Count - LinesPerPage));
        _dirty = true;
        Refresh();
    }

    private void Refresh()
    {
        if (!_dirty || _title is null)
            return;
        _dirty = false;
        LinesBack = Math.Clamp(LinesBack, 0, Math.Max(0, _entries.Count - LinesPerPage));
        int newest = _entries.Count - 1 - LinesBack;
        int first = Math.Max(0, newest - _lines.Count + 1);
        for (int i = 0; i < _lines.Count; i++)
        {
            int index = first + i;
            var line = _lines[i];
            if (index > newest || index >= _entries.Count)
            {
                line.Value = "";
                continue;
            }
            var entry = _entries[index];
            line.Value = $"{entry.Frame.ToString(CultureInfo.InvariantCulture),6} {FirstLine(entry.Message)}";
            line.Color = ColorOf(entry.Level);
        }
        string range = LinesBack == 0 ? "newest" : $"{LinesBack.ToString(CultureInfo.InvariantCulture)} back";
        _title.Value = $"Log · {_entries.Count.ToString(CultureInfo.InvariantCulture)} lines · {range}";
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end] + " …";
    }

    private void Build()
    {
        _root = PlatformOverlays.CreateRoot(_host, RootName, SortOrder);
        var ui = PlatformOverlays.Ui;
        var panel = ui.Box(_root, "Panel", Place.Inset(16, 360, 16, 40), style: new ShapeStyle { CornerRadius = ui.Palette.CardRadius });
        _title = ui.Label(panel, "Title", Place.Pinned(new Vector2(0, 1), new Vector2(20, -8), new Vector2(300, 36)), "", size: 24,
            align: TextAnchor.MiddleLeft);
        AddButton(panel, "OlderButton", "Older", 0, PageOlder);
        AddButton(panel, "NewerButton", "Newer", 1, PageNewer);
        AddButton(panel, "ClearButton", "Clear", 2, Clear);
        AddButton(panel, "CopyButton", "Copy", 3, () => CopyToClipboard());
        AddButton(panel, "CloseButton", "Close", 4, Hide);

        float height = panel.Transform.Rect.Height - TitleHeight - 12;
        int count = Math.Max(1, (int)(height / LineHeight));
        for (int i = 0; i < count; i++)
        {
            var strip = Place.Spanning(new Vector2(0, 1), Vector2.One, new Vector2(0, -TitleHeight - i * LineHeight), new Vector2(-32, LineHeight),
                new Vector2(0.5f, 1));
            string name = $"Line{i.ToString(CultureInfo.InvariantCulture)}";
            var line = ui.Label(panel, name, strip, "", size: 19, align: TextAnchor.MiddleLeft, wrap: false);
            line.Overflow = TextOverflow.Ellipsis;
            line.RichText = false;
            _lines.Add(line);
        }
    }

    private static void AddButton(GameObject panel, string name, string caption, int slot, Action onClick)
    {
        var place = Place.Pinned(Vector2.One, new Vector2(-16 - (4 - slot) * 120, -48), new Vector2(112, 44));
        var button = PlatformOverlays.TextButton(panel, name, place, caption);
        button.OnClick.AddListener(onClick);
    }
}

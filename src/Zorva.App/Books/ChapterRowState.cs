using Zorva.Engine.Json;

namespace Zorva.App.Books;

/// <summary>How one chapter row of the book page looks: its button, thumbnail cover, badges, labels and synopsis.</summary>
public sealed record ChapterRowState
{
    public required ChapterCtr.Active_Button_Type Button { get; init; }
    public required ChapterCtr.Acitive_Thumbnail_Type Thumbnail { get; init; }
    public bool Free { get; init; }
    public bool New { get; init; }

    /// <summary>Stones shown on the open-with-stones button (0 for other buttons).</summary>
    public int StonePrice { get; init; }

    /// <summary>The row counts toward the page the book opens at.</summary>
    public bool CountsTowardStart { get; init; }

    /// <summary>Label texts under the titles: the opened mark, or one clear mark per ending reached, or one for the chapter.</summary>
    public IReadOnlyList<(string Name, string Text)> Labels { get; init; } = [];

    /// <summary>The synopsis is replaced by the notice that the previous chapter comes first.</summary>
    public bool SynopsisHidden { get; init; }

    /// <summary>Works out every row of a book in reading order; <paramref name="label"/> looks up a UI word.</summary>
    public static IReadOnlyList<ChapterRowState> ForBook(JsonNode chapters, bool debugMode, Func<string, string> label)
    {
        ArgumentNullException.ThrowIfNull(chapters);
        ArgumentNullException.ThrowIfNull(label);
        var rows = new List<ChapterRowState>(chapters.Count);
        bool unreadPlaced = false, synopsisShown = false;
        for (int i = 0; i < chapters.Count; i++)
        {
            var row = ForChapter(chapters[i], debugMode, unreadPlaced, label);
            unreadPlaced |= row.PlacesUnread;
            // From the first unread chapter on, only that one shows its synopsis; the later ones ask to read on first.
            bool hidden = unreadPlaced && synopsisShown;
            synopsisShown |= unreadPlaced;
            rows.Add(row.State with { SynopsisHidden = hidden });
        }
        return rows;
    }

    private static (ChapterRowState State, bool PlacesUnread) ForChapter(JsonNode chapter, bool debugMode, bool unreadPlaced, Func<string, string> label)
    {
        int tickets = Cost(chapter["consumeItem"]["ticket"]);
        int stones = Cost(chapter["consumeItem"]["zorva_stone"]);
        bool comingSoon = chapter["comingSoon"].AsBool();
        bool canRead = chapter["can_read"].AsBool();
        bool finished = chapter["finish_even_once"].AsBool();
        bool free = tickets == 0 && stones == 0 && !comingSoon;
        bool isNew = chapter["is_recent_added"].AsBool();
        var locked = new ChapterRowState { Button = ChapterCtr.Active_Button_Type.No_Open, Thumbnail = ChapterCtr.Acitive_Thumbnail_Type.No_Open, Free = free, New = isNew };
        var soon = locked with { Thumbnail = ChapterCtr.Acitive_Thumbnail_Type.CommingSoon };
        var read = locked with { Button = ChapterCtr.Active_Button_Type.Read, Thumbnail = ChapterCtr.Acitive_Thumbnail_Type.None };
        if (stones != 0)
        {
            if (comingSoon)
                return (soon, false);
            if (!canRead)
                return (locked, false);
            if (chapter["isOpenedSecretChapter"].AsBool())
            {
                return (read with
                {
                    Button = ChapterCtr.Active_Button_Type.Purchased,
                    CountsTowardStart = true,
                    Labels = [("Label_Purchase", label("event_stone_purchased"))],
                }, false);
            }
            return (read with { Button = ChapterCtr.Active_Button_Type.Purchase, StonePrice = stones, CountsTowardStart = true }, false);
        }
        var clears = ClearLabels(chapter, finished, label);
        if (comingSoon)
            return (soon with { Labels = clears }, false);
        if (debugMode)
            return (read with { CountsTowardStart = true, Labels = clears }, false);
        if (!canRead)
            return (locked with { Labels = clears }, false);
        if (finished)
            return (read with { CountsTowardStart = true, Labels = clears }, false);
        return unreadPlaced ? (locked with { Labels = clears }, true) : (read with { Labels = clears }, true);
    }

    private static List<(string, string)> ClearLabels(JsonNode chapter, bool finished, Func<string, string> label)
    {
        var labels = new List<(string, string)>();
        var branches = chapter["branch"];
        if (branches.Count > 0)
        {
            for (int i = 0; i < branches.Count; i++)
            {
                if (branches[i]["is_finished"].AsBool())
                    labels.Add(("label_EndClear", branches[i]["name"].AsString() + " " + label("common_clear")));
            }
        }
        else if (finished)
        {
            labels.Add(("Label_Clear", label("common_clear")));
        }
        return labels;
    }

    /// <summary>A cost as the server sends it, read as a whole number.</summary>
    public static int Cost(JsonNode value) => (int)Math.Truncate(value.AsDouble());
}

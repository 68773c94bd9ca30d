/*
 * Gathers what script directives set until a row is due, then turns it into a ScriptRow. TakeRow
 * copies both the lasting state and the pending orders into the row and then clears the orders, so
 * the next row starts with the lasting state alone. A new one-row field has to be added to
 * HasPending, TakeRow and ClearPending together.
 */
namespace Zorva.Server.Content.Scripts;

/// <summary>What the author's directives have set so far: lasting state, and orders for the next row only.</summary>
internal sealed class SceneState
{
    // Lasting: carried onto every row until changed, because a row describes the whole scene.
    public string Block = "start";
    public string? Background;
    public readonly Dictionary<string, string> Portraits = [];
    /// <summary>
    /// Repeated on each row as a "play" order, unless BgmOrder takes its place for that row.
    /// </summary>
    public string? Music;
    public bool Sepia;
    public bool Flashback;

    // Next row only.
    public ScriptBgm? BgmOrder;
    public readonly List<ScriptSe> Effects = [];
    public string? Voice;
    public ScriptColorFilter? Filter;
    public string? Shake;
    public int Flash;
    public string? Before;
    public string? After;
    public string? Jump;
    public bool End;
    public bool Key;
    public string? Branch;
    public string? Still;
    public string? Type;
    public readonly List<ScriptChoice> Choices = [];
    public bool Call;
    /// <summary>
    /// Replaces all portraits on its row with this one in the center; Portraits itself is untouched
    /// and shows again on the next row.
    /// </summary>
    public string? Caller;
    public bool CallStop;
    public bool Offer;
    /// <summary>
    /// Sets only a flag on the row; the lasting Background keeps its value.
    /// </summary>
    public bool NullBackground;
    /// <summary>
    /// Positions listed in the row with a null portrait, after the filled ones.
    /// </summary>
    public readonly List<string> EmptyPositions = [];
    public bool EmptyForms;
    /// <summary>
    /// Neither HasPending nor ClearPending touches this, so the code that sets it must keep it
    /// current.
    /// </summary>
    public int PendingSince;

    /// <summary>
    /// True while an order still waits for a row to carry it. Lasting state does not count, since
    /// it needs no particular row.
    /// </summary>
    public bool HasPending =>
        BgmOrder is not null || Effects.Count > 0 || Voice is not null || Filter is not null || Shake is not null
        || Flash != 0 || Before is not null || After is not null || Jump is not null || End || Key || Branch is not null
        || Still is not null || Type is not null || Choices.Count > 0 || Call || Caller is not null || CallStop || Offer
        || NullBackground || EmptyPositions.Count > 0 || EmptyForms;

    public ScriptRow TakeRow(string speaker, string query, bool balloon)
    {
        // Effects, choices and positions are copied into new collections, because ClearPending
        // empties the lists and would otherwise empty the row as well. Flags such as End become
        // true or null, never false.
        var row = new ScriptRow
        {
            Id = Block,
            Type = Type,
            SpeakerName = speaker,
            Query = query,
            ShowBalloon = balloon,
            Scenes = new ScriptScenes
            {
                Album = Still is null ? null : new ScriptRef(Still),
                Bgm = BgmOrder ?? (Music is null ? null : new ScriptBgm(Music, "play")),
                Se = Effects.Count == 0 ? null : [.. Effects],
                Voice = Voice is null ? null : new ScriptRef(Voice),
                Background = Background,
                BackgroundSentAsNull = NullBackground,
                Effects = new ScriptEffects
                {
                    ColorFilter = Filter,
                    ColorEffect = Sepia ? "sepia" : null,
                    Flashback = Flashback,
                    Earthquick = Shake,
                    Flash = Flash,
                },
            },
            Inventories = Caller is not null
                ? [new ScriptInventory("center", Caller)]
                : [.. Portraits.OrderBy(p => PositionOrder(p.Key)).Select(p => new ScriptInventory(p.Key, p.Value)),
                   .. EmptyPositions.Select(p => new ScriptInventory(p, null))],
            Forms = BuildForms(),
            System = new ScriptSystem
            {
                BeforeTransition = Before,
                AfterTransition = After,
                JumpBlockId = Jump,
                IsEnd = End ? true : null,
                IncludeSpecialScenario = Offer ? true : null,
                IsKey = Key ? true : null,
            },
            Info = Branch is null ? null : new ScriptInfo(Branch),
        };
        // Must follow the building of the row, which reads these fields.
        ClearPending();
        return row;
    }

    private ScriptForms? BuildForms()
    {
        // Without choices or call orders the row has no forms, unless EmptyForms asks for an empty
        // object. With them, EmptyForms makes no difference: Call alone gives the type "phone" and
        // null choices.
        if (Choices.Count == 0 && !Call && !CallStop)
            return EmptyForms ? new ScriptForms() : null;
        return new ScriptForms
        {
            Choices = Choices.Count == 0 ? null : [.. Choices],
            ChoiceType = Call ? "phone" : null,
            ChoiceActionStop = CallStop ? true : null,
        };
    }

    /// <summary>
    /// Gives portraits a fixed order from left to right, whatever order they were set in; any
    /// position other than left or center comes last.
    /// </summary>
    private static int PositionOrder(string position) => position switch { "left" => 0, "center" => 1, _ => 2 };

    /// <summary>
    /// Resets every field that HasPending tests. One left out would leak into the following rows
    /// and keep HasPending true.
    /// </summary>
    private void ClearPending()
    {
        BgmOrder = null;
        Effects.Clear();
        Voice = null;
        Filter = null;
        Shake = null;
        Flash = 0;
        Before = After = Jump = Branch = Still = Type = Caller = null;
        End = Key = Call = CallStop = Offer = NullBackground = EmptyForms = false;
        Choices.Clear();
        EmptyPositions.Clear();
    }
}

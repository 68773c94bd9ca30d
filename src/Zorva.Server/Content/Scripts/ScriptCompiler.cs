/*
 * Turns author text into ScriptRow objects in one pass from top to bottom. Compile sorts each line
 * into block, directive or row; ApplyDirective writes directives into one shared SceneState, and a
 * line that TryParseRow accepts makes TakeRow build a row from that state, so directives must
 * stand before their row. Mistakes go to the error list through a Fail callback and the pass goes
 * on, so one run can report several. Whether blocks, media and stills exist is checked in
 * ScriptValidator, not here.
 */
using System.Globalization;

namespace Zorva.Server.Content.Scripts;

/// <summary>
/// Compiles the authoring format (one line per row, "@" directives before it) into script rows.
/// Lasting state (background, portraits, music, sepia, flashback) is repeated on every row,
/// since each row describes the whole scene; every other directive applies to the next row only.
/// </summary>
internal static class ScriptCompiler
{
    /// <summary>Builds the offer option for "@offer choiceId scenarioId", or null when the scenario is unknown.</summary>
    public delegate ScriptChoice? OfferResolver(string choiceId, string scenarioId);

    /// <summary>
    /// Returns a script even when errors were added, so the caller has to look at the list as well.
    /// Rows and lines grow together: lines[n] is the 1-based source line of rows[n], which
    /// ScriptValidator uses to place its errors.
    /// </summary>
    public static CompiledScript Compile(string text, string file, OfferResolver offers, List<ContentError> errors)
    {
        var state = new SceneState();
        var rows = new List<ScriptRow>();
        var lines = new List<int?>();
        string[] source = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < source.Length; i++)
        {
            int lineNumber = i + 1;
            string line = source[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            // rows.Count is read when Fail runs, so the error carries the zero-based index of the
            // row still to come: after two finished rows, a bad directive is reported for row 2.
            void Fail(string message) => errors.Add(new ContentError(file, rows.Count, lineNumber, message));
            // Moves along only while nothing is pending, so it keeps the line where the waiting
            // directives began, which the error after the loop reports.
            if (!state.HasPending)
                state.PendingSince = lineNumber;
            if (line.StartsWith("==", StringComparison.Ordinal))
            {
                // A bad id leaves the previous block in force. "== town" gives "town", while "==
                // town ==" fails because of the space.
                string block = line[2..].Trim();
                if (block.Length == 0 || block.Contains(' '))
                    Fail("a block line needs one id: \"== block_id\"");
                else
                    state.Block = block;
            }
            else if (line.StartsWith('@'))
                ApplyDirective(state, line[1..], offers, Fail);
            else if (TryParseRow(line, out string speaker, out string query, out bool balloon))
            {
                rows.Add(state.TakeRow(speaker, query, balloon));
                lines.Add(lineNumber);
            }
            else
                Fail("not a row: write \"Speaker: text\", \"Speaker ~ text\" or \"> narration\"");
        }
        if (state.HasPending)
            errors.Add(new ContentError(file, null, state.PendingSince, "directives after the last row apply to no row"));
        return new CompiledScript(rows, lines);
    }

    /// <summary>
    /// Expects a trimmed line. The separator that stands first decides: "Ann: a ~ b" is a balloon
    /// with the text "a ~ b", while "Ann ~ a: b" has no balloon and the text "a: b". A colon
    /// without a space after it does not separate, and an empty speaker makes the line invalid.
    /// </summary>
    private static bool TryParseRow(string line, out string speaker, out string query, out bool balloon)
    {
        (speaker, query, balloon) = ("", "", false);
        if (line.StartsWith('>'))
        {
            query = line[1..].Trim();
            return true;
        }
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        int tilde = line.IndexOf(" ~ ", StringComparison.Ordinal);
        if (colon < 0 && tilde < 0)
            return false;
        balloon = colon >= 0 && (tilde < 0 || colon < tilde);
        int at = balloon ? colon : tilde;
        speaker = line[..at].Trim();
        query = line[(at + (balloon ? 2 : 3))..].Trim();
        return speaker.Length > 0;
    }

    private static void ApplyDirective(SceneState s, string directive, OfferResolver offers, Action<string> fail)
    {
        string[] words = directive.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        string name = words.Length > 0 ? words[0] : "";
        string rest = words.Length > 1 ? words[1].Trim() : "";
        string[] args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (name)
        {
            case "bg":
                s.Background = rest is "black" or "null" or "" ? null : rest;
                s.NullBackground = rest == "null";
                break;
            case "left" or "center" or "right":
                // The directive's name doubles as the position key. No argument, "-" or "null"
                // takes the portrait away, and "null" also records the position as empty.
                if (rest is "" or "-" or "null") s.Portraits.Remove(name); else s.Portraits[name] = rest;
                if (rest == "null") s.EmptyPositions.Add(name);
                break;
            case "forms":
                if (rest != "empty") fail("@forms takes \"empty\"");
                s.EmptyForms = true;
                break;
            case "clear": s.Portraits.Clear(); break;
            case "bgm": Bgm(s, args, fail); break;
            case "se": Se(s, args, fail); break;
            case "voice": s.Voice = Required(rest, "@voice needs a voice name", fail); break;
            case "filter": Filter(s, args, fail); break;
            case "sepia": s.Sepia = OnOff(rest, fail); break;
            case "flashback": s.Flashback = OnOff(rest, fail); break;
            case "shake":
                if (!ScriptEffects.Shakes.Contains(rest)) fail("@shake takes weak, medium or strong");
                s.Shake = rest;
                break;
            case "flash":
                if (!int.TryParse(rest, CultureInfo.InvariantCulture, out s.Flash) || s.Flash < 1) fail("@flash takes a count of 1 or more");
                break;
            case "fadein": s.Before = "fade_in"; break;
            case "fadeout": s.After = "fade_out"; break;
            case "jump": s.Jump = Required(rest, "@jump needs a block id", fail); break;
            case "end": s.End = true; break;
            case "key": s.Key = true; break;
            case "branch": s.Branch = Required(rest, "@branch needs the ending's name", fail); break;
            case "still": s.Still = Required(rest, "@still needs a still id", fail); break;
            case "name": s.Type = "name_field"; break;
            case "choice": Choice(s, rest, fail); break;
            case "call": s.Call = true; break;
            case "caller": s.Caller = Required(rest, "@caller needs a portrait name", fail); break;
            case "callstop": s.CallStop = true; break;
            case "offer": Offer(s, args, offers, fail); break;
            default: fail($"unknown directive @{name}"); break;
        }
    }

    private static void Bgm(SceneState s, string[] args, Action<string> fail)
    {
        string transition = args.Length > 0 ? args[0] : "";
        if (transition is "fade_out" or "stop")
        {
            // The order names the music that was playing, or "" when there was none, so it must be
            // built before Music is cleared. ScriptValidator does not look up the id for these two
            // transitions.
            s.BgmOrder = new ScriptBgm(s.Music ?? "", transition);
            s.Music = null;
        }
        else if (transition is "play" or "cross_fade" or "fade_in" && args.Length == 2)
        {
            s.BgmOrder = new ScriptBgm(args[1], transition);
            s.Music = args[1];
        }
        else
            fail("@bgm takes \"play|cross_fade|fade_in <id>\" or \"fade_out|stop\"");
    }

    private static void Se(SceneState s, string[] args, Action<string> fail)
    {
        if (args.Length == 0)
        {
            fail("@se needs a sound name");
            return;
        }
        // Starts as one play at once; the words then apply from left to right and a later one
        // wins. "bell end x3" gives timing "end" and count 3, while "bell loop x2" ends up
        // counted, not looping. PlayCount and Loop are not both null at the end, which
        // ScriptValidator insists on.
        var order = new ScriptSe { Id = args[0], Timing = "start", PlayCount = 1 };
        foreach (string word in args.Skip(1))
        {
            if (word == "end") order = order with { Timing = "end" };
            else if (word == "loop") order = order with { Loop = true, PlayCount = null };
            else if (word == "stop") order = order with { Loop = false, PlayCount = null };
            else if (word.StartsWith('x') && int.TryParse(word[1..], CultureInfo.InvariantCulture, out int count) && count >= 0)
                order = order with { PlayCount = count, Loop = null };
            else fail($"@se does not know \"{word}\" (end, loop, stop, xN)");
        }
        s.Effects.Add(order);
    }

    private static void Filter(SceneState s, string[] args, Action<string> fail)
    {
        // Off is a real overlay of alpha 0, because a null filter leaves the overlay as it was.
        // Colour format and alpha range are left to ScriptValidator.
        if (args is ["off"])
            s.Filter = new ScriptColorFilter("#000000", 0);
        else if (args.Length == 2 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int alpha))
            s.Filter = new ScriptColorFilter(args[0], alpha);
        else
            fail("@filter takes \"#RRGGBB percent\" or \"off\"");
    }

    private static void Choice(SceneState s, string rest, Action<string> fail)
    {
        // Only the first colon splits, so "c1 town stones=5 : Go: now" has the id c1, the block
        // town, a price of 5 and the text "Go: now".
        int colon = rest.IndexOf(':');
        string[] head = (colon < 0 ? rest : rest[..colon]).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (colon < 0 || head.Length < 2)
        {
            fail("@choice takes \"<id> <block> [stones=N] [still] : text\"");
            return;
        }
        int price = 0;
        bool still = false;
        foreach (string word in head.Skip(2))
        {
            if (word == "still") still = true;
            else if (!word.StartsWith("stones=", StringComparison.Ordinal)
                     || !int.TryParse(word[7..], CultureInfo.InvariantCulture, out price) || price < 0)
                fail($"@choice does not know \"{word}\"");
        }
        s.Choices.Add(new ScriptChoice
        {
            Id = head[0],
            JumpBlockId = head[1],
            RequireStoneCount = price,
            HasStill = still,
            Content = rest[(colon + 1)..].Trim(),
        });
    }

    private static void Offer(SceneState s, string[] args, OfferResolver offers, Action<string> fail)
    {
        if (args.Length != 2)
        {
            fail("@offer takes \"<choice id> <scenario id>\"");
            return;
        }
        var choice = offers(args[0], args[1]);
        if (choice is null)
        {
            fail($"@offer names scenario \"{args[1]}\", which the pack does not list");
            return;
        }
        s.Offer = true;
        // Goes in front of choices already given, because ScriptValidator takes the scenario of an
        // offer row from its first choice.
        s.Choices.Insert(0, choice);
    }

    /// <summary>
    /// Empty text is reported and becomes null, so the caller stores no empty name.
    /// </summary>
    private static string? Required(string value, string message, Action<string> fail)
    {
        if (value.Length == 0) fail(message);
        return value.Length == 0 ? null : value;
    }

    private static bool OnOff(string value, Action<string> fail)
    {
        if (value is not ("on" or "off")) fail("expected on or off");
        return value == "on";
    }
}

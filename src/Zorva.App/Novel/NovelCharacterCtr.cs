using System.Numerics;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

/// <summary>The portraits of the novel page in three slots: 0 = center, 1 = left, 2 = right.</summary>
public sealed class NovelCharacterCtr : Component
{
    public GameObject?[] CharacterObj = new GameObject?[3];
    public string FilePath = "";
    public string ImagePath = "";

    /// <summary>Height of a portrait on the page, in design units; the width follows the picture.</summary>
    public float PortraitHeight = 880;

    /// <summary>Seconds a portrait takes to fade in or out, and to dim or light up, with speaker focus on.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>The colour a portrait that is not speaking is drawn in, with speaker focus on.</summary>
    public static readonly Color Dimmed = new(0.62f, 0.62f, 0.68f);

    /// <summary>The portrait shown in each slot, by resource name ("" when empty).</summary>
    public string[] SlotNames = ["", "", ""];

    // Per slot: where its alpha and its light are going, and whether it goes away at the end of its fade.
    private readonly float[] _alphaTarget = [1, 1, 1];
    private readonly float[] _light = [1, 1, 1];
    private readonly float[] _lightTarget = [1, 1, 1];
    private readonly bool[] _leaving = new bool[3];

    private static bool Focus => State.GameData.Reader.SpeakerFocus;

    protected override void Awake() => FilePath = NovelImageFile.PortraitFolder(Host);

    /// <summary>The slot of a position name: "right" 2, "left" 1, anything else 0.</summary>
    public static int SlotOf(string? position) => position switch
    {
        "right" => 2,
        "left" => 1,
        _ => 0,
    };

    /// <summary>Shows the portrait <paramref name="resourceName"/> in the slot of <paramref name="position"/>.</summary>
    public void SetChara(string? position, string resourceName)
    {
        var slot = CharacterObj[SlotOf(position)];
        if (slot?.GetComponent<RawImage>() is not { } image)
            return;
        var texture = TextureLoad(resourceName);
        image.Texture = texture;
        if (texture.Height > 0)
            slot.Transform.SizeDelta = new Vector2(PortraitHeight * texture.Width / texture.Height, PortraitHeight);
        int index = SlotOf(position);
        bool arriving = !slot.ActiveSelf || _leaving[index];
        SlotNames[index] = resourceName ?? "";
        _leaving[index] = false;
        _alphaTarget[index] = 1;
        // A portrait that comes in fades in; one that changes its face in place does not.
        if (Focus && !slot.ActiveSelf)
            image.Color = image.Color.WithAlpha(0);
        else if (!Focus || !arriving)
            image.Color = image.Color.WithAlpha(1);
        slot.SetActive(true);
    }

    /// <summary>Empties the slot of <paramref name="position"/>.</summary>
    public void UnSet_Chara(string? position)
    {
        int index = SlotOf(position);
        var slot = CharacterObj[index];
        if (slot is not { ActiveSelf: true })
            return;
        SlotNames[index] = "";
        if (Focus)
        {
            // Fades out, and is emptied when it is gone.
            _leaving[index] = true;
            _alphaTarget[index] = 0;
            return;
        }
        Empty(index);
    }

    private void Empty(int index)
    {
        var slot = CharacterObj[index];
        if (slot is null)
            return;
        _leaving[index] = false;
        if (slot.GetComponent<RawImage>() is { } image)
        {
            image.Texture = null;
            image.Color = Color.White;
        }
        _light[index] = _lightTarget[index] = 1;
        slot.SetActive(false);
    }

    /// <summary>
    /// Lights the portrait of the one speaking and dims the others (speaker focus). A portrait speaks when its
    /// character (its resource name without the last word: "portrait_mio_smile" is "mio") is a word of the speaker's
    /// name, of the line's voice ("voice_mio_1"), or the character learnt for that speaker; while the hero speaks every
    /// portrait listens; for narration, or a speaker with no portrait of theirs, none is dimmed.
    /// </summary>
    public void FocusOn(string speaker, bool heroSpeaks, string voice = "")
    {
        var words = Words(speaker);
        words.UnionWith(Words(voice ?? ""));
        if (_learnt.TryGetValue(speaker, out var learnt))
            words.Add(learnt);
        bool anyMatch = false;
        var speaking = new bool[3];
        for (int i = 0; i < 3; i++)
        {
            speaking[i] = SlotNames[i].Length > 0 && words.Contains(CharacterOf(SlotNames[i]));
            anyMatch |= speaking[i];
        }
        // Still unknown: when every character on stage but one is known to be someone else, it is that one.
        if (!anyMatch && !heroSpeaks && speaker.Length > 0)
        {
            var unclaimed = Enumerable.Range(0, 3).Where(i => SlotNames[i].Length > 0
                && !_learnt.Any(l => l.Key != speaker && l.Value == CharacterOf(SlotNames[i]))).ToList();
            if (unclaimed.Count == 1 && Enumerable.Range(0, 3).Count(i => SlotNames[i].Length > 0) > 1)
            {
                speaking[unclaimed[0]] = anyMatch = true;
                _learnt[speaker] = CharacterOf(SlotNames[unclaimed[0]]);
            }
        }
        for (int i = 0; i < 3; i++)
            _lightTarget[i] = !Focus || speaker.Length == 0 || (!anyMatch && !heroSpeaks) || speaking[i] ? 1 : 0;
    }

    // Speakers whose name is not a word of any portrait (another script, a nickname): the character whose face
    // changed as they began to speak, the way scripts set a speaker's expression just before the line.
    private readonly Dictionary<string, string> _learnt = new(StringComparer.Ordinal);

    /// <summary>Learns that <paramref name="speaker"/> is the character of <paramref name="portrait"/>.</summary>
    public void Learn(string speaker, string portrait)
    {
        if (speaker.Length > 0 && CharacterOf(portrait) is { Length: > 0 } character && !Words(speaker).Contains(character))
            _learnt[speaker] = character;
    }

    /// <summary>The character a portrait's resource name names: its words without "portrait" and the last (the expression).</summary>
    public static string CharacterOf(string portrait)
    {
        var words = System.Text.RegularExpressions.Regex.Split(portrait.ToLowerInvariant(), @"[^\p{L}\p{N}]+", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromMilliseconds(50))
            .Where(w => w.Length > 0 && w != "portrait").ToList();
        return words.Count switch
        {
            0 => "",
            1 => words[0],
            _ => string.Join("_", words.Take(words.Count - 1)),
        };
    }

    private static HashSet<string> Words(string text) =>
        [.. System.Text.RegularExpressions.Regex.Split(text.ToLowerInvariant(), @"[^\p{L}\p{N}]+", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromMilliseconds(50))
            .Where(w => w.Length >= 2 && w != "portrait" && w != "voice")];

    protected override void Update()
    {
        float step = Host.Time.DeltaTime / FadeSeconds;
        for (int i = 0; i < 3; i++)
        {
            if (CharacterObj[i] is not { ActiveSelf: true } slot || slot.GetComponent<RawImage>() is not { } image)
                continue;
            if (!Focus)
            {
                // Off: as before, at once.
                _lightTarget[i] = _light[i] = 1;
                if (_leaving[i])
                    Empty(i);
                else if (image.Color != Color.White)
                    image.Color = Color.White;
                continue;
            }
            float alpha = Toward(image.Color.A, _alphaTarget[i], step);
            _light[i] = Toward(_light[i], _lightTarget[i], step);
            var lit = Color.Lerp(Dimmed, Color.White, _light[i]);
            image.Color = lit.WithAlpha(alpha);
            if (_leaving[i] && alpha <= 0)
                Empty(i);
        }
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    /// <summary>Empties every slot: right, left, center.</summary>
    public void UnSet_AllChara()
    {
        UnSet_Chara("right");
        UnSet_Chara("left");
        UnSet_Chara("center");
    }

    /// <summary>Loads one portrait picture (a placeholder when it is missing).</summary>
    public Texture TextureLoad(string name)
    {
        ImagePath = FilePath + name;
        return NovelPictureStore.For(Host).Load(FilePath, name, out _);
    }
}

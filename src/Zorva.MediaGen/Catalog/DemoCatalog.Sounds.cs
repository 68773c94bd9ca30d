/*
 * Holds the sound tables of the catalog and turns them into WAV recipes in the order music,
 * effects, voice lines. Sounds reads the static tables, and it runs only when the lazy Recipes
 * list is first used, so the tables are filled by then whichever part of the class is initialised
 * first. Rendering waits inside the recipe's delegate. The last recipe argument is the bit rate
 * for the compressed copies that the generator makes from the WAV.
 */
using Zorva.MediaGen.Audio;

namespace Zorva.MediaGen.Catalog;

internal static partial class DemoCatalog
{
    public static IReadOnlyList<MusicPiece> Music { get; } =
    [
        new("bgm_daily", 80,
            [[48, 55, 60, 64], [43, 55, 59, 62], [45, 57, 60, 64], [41, 53, 57, 60], [48, 55, 60, 64], [43, 55, 59, 62], [41, 53, 57, 60], [43, 55, 59, 62]],
            [67, 69, 71, 72, 74, 76, 77, 79, 81, 84], Lead.Pluck, Arpeggio: true, Drums: false, Pulse: false, Sparkle: false, Seed: 101),
        new("bgm_romance", 64,
            [[41, 53, 57, 60, 64], [40, 52, 55, 59, 62], [38, 50, 53, 57, 60], [46, 53, 57, 58, 62], [43, 53, 58, 62], [48, 55, 60, 64], [41, 53, 57, 60, 64], [48, 55, 58, 64]],
            [65, 67, 69, 70, 72, 74, 76, 77, 79, 81], Lead.Pluck, Arpeggio: true, Drums: false, Pulse: false, Sparkle: true, Seed: 202),
        new("bgm_tension", 80,
            [[45, 52, 57, 60], [41, 53, 57, 60], [38, 53, 57, 62], [40, 52, 56, 59], [45, 52, 57, 60], [41, 53, 57, 60], [38, 53, 57, 62], [40, 52, 56, 59]],
            [64, 65, 68, 69, 71, 72, 74, 76], Lead.Pluck, Arpeggio: false, Drums: false, Pulse: true, Sparkle: false, Seed: 303),
        new("bgm_night", 60,
            [[38, 54, 57, 61], [43, 54, 59, 62], [47, 54, 57, 62], [45, 52, 57, 59, 64], [38, 54, 57, 61], [43, 54, 59, 62], [40, 55, 59, 62], [45, 52, 57, 61]],
            [66, 69, 71, 73, 74, 76, 78, 81], Lead.Bell, Arpeggio: false, Drums: false, Pulse: false, Sparkle: true, Seed: 404),
        new("bgm_festival", 100,
            [[43, 55, 59, 62], [40, 55, 59, 64], [48, 55, 60, 64], [50, 54, 57, 62], [43, 55, 59, 62], [40, 55, 59, 64], [48, 55, 60, 64], [50, 54, 57, 62], [48, 55, 60, 64], [50, 54, 57, 62]],
            [67, 69, 71, 74, 76, 79, 81, 83], Lead.Flute, Arpeggio: true, Drums: true, Pulse: false, Sparkle: false, Seed: 505),
        new("bgm_sad", 60,
            [[38, 50, 53, 57], [46, 50, 53, 58], [41, 53, 57, 60], [48, 52, 55, 60], [43, 50, 55, 58], [46, 53, 58, 62], [45, 52, 57, 61], [38, 50, 53, 57]],
            [62, 64, 65, 67, 69, 70, 72, 74, 76, 77], Lead.Pluck, Arpeggio: false, Drums: false, Pulse: false, Sparkle: false, Seed: 606),
    ];

    /// <summary>
    /// An id here is both the file name and the key handed to EffectSynth.Render, so a new entry
    /// needs a sound under the same id there.
    /// </summary>
    public static IReadOnlyList<string> Effects { get; } =
        ["se_chime", "se_footsteps", "se_phone_ring", "se_door", "se_heartbeat", "se_fireworks", "se_rain", "se_cup", "se_tap"];

    /// <summary>
    /// The keys must cover the characters named in VoiceLines, and they also become part of the
    /// voice file names.
    /// </summary>
    public static IReadOnlyDictionary<string, VoiceProfile> Voices { get; } = new Dictionary<string, VoiceProfile>
    {
        ["ren"] = new(105, 0.95f, 1.5f, 0.16f, 0.05f),
        ["lucas"] = new(128, 1.0f, 3f, 0.15f, 0.06f),
        ["mio"] = new(245, 1.15f, 4.5f, 0.12f, 0.04f),
    };

    /// <summary>Each voice line: character, number, syllables, whether it rises like a question.</summary>
    public static IReadOnlyList<(string Character, int Number, int Syllables, bool Question)> VoiceLines { get; } =
    [
        ("ren", 1, 6, false), ("ren", 2, 8, false), ("ren", 3, 5, true),
        ("lucas", 1, 7, false), ("lucas", 2, 5, true), ("lucas", 3, 9, false),
        ("mio", 1, 8, true), ("mio", 2, 10, false),
    ];

    private static IEnumerable<MediaRecipe> Sounds()
    {
        // Describe supplies the stamp text of the piece, so what it leaves out can change without
        // the file being made again.
        foreach (MusicPiece piece in Music)
            yield return new MediaRecipe(piece.Id, GeneratedKind.Bgm, "wav", 1, piece.Describe(), () => WavFile.Encode(MusicComposer.Render(piece)), 160);
        // The parameters are just the id, so a changed effect needs a higher version to be
        // rendered again.
        foreach (string id in Effects)
            yield return new MediaRecipe(id, GeneratedKind.Se, "wav", 1, id, () => WavFile.Encode(EffectSynth.Render(id)), 96);
        foreach ((string character, int number, int syllables, bool question) in VoiceLines)
        {
            // A character without a profile throws here, while the list is being built, so the
            // whole catalog fails and not just one file; the Lazy then keeps rethrowing that
            // exception.
            VoiceProfile voice = Voices[character];
            int seed = character.Length * 1000 + number * 17 + syllables;
            // Syllables, question flag and seed are in the stamp text, so editing a line renders
            // that file again and leaves the others.
            yield return new MediaRecipe($"voice_{character}_{number}", GeneratedKind.Voice, "wav", 1, $"{voice}|{syllables}|{question}|{seed}",
                () => WavFile.Encode(VoiceSynth.Render(voice, syllables, question, seed)), 96);
        }
    }
}

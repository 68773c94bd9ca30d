using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

internal enum HairStyle
{
    /// <summary>Short and neat, bangs swept to one side.</summary>
    SweptShort,

    /// <summary>Loose waves to the jaw, tousled bangs.</summary>
    Wavy,

    /// <summary>Long, with low twin tails and blunt bangs.</summary>
    LongTwinTails,

    /// <summary>Shaggy to the shoulders, one lock across an eye.</summary>
    Shaggy,
}

internal enum Outfit
{
    Blazer,
    Cardigan,
    Sailor,
    Hoodie,
}

/// <summary>Everything that makes one character recognisable: colour motif, hair, eyes, clothes.</summary>
internal sealed record CharacterLook(
    string Id,
    HairStyle Hair,
    Rgba HairColour,
    Rgba HairShade,
    Rgba HairLight,
    Rgba Eye,
    Rgba Skin,
    Outfit Outfit,
    Rgba Cloth,
    Rgba Accent,
    float EyeHeight,
    bool Glasses)
{
    public static readonly CharacterLook Ren = new("ren", HairStyle.SweptShort, Rgba.Hex("#2f3577"), Rgba.Hex("#1c1f4d"), Rgba.Hex("#7f8bd6"),
        Rgba.Hex("#4b5bb5"), Rgba.Hex("#fbe3d6"), Outfit.Blazer, Rgba.Hex("#262a52"), Rgba.Hex("#c9cfe4"), 0.85f, Glasses: true);

    public static readonly CharacterLook Lucas = new("lucas", HairStyle.Wavy, Rgba.Hex("#e2a84a"), Rgba.Hex("#b27425"), Rgba.Hex("#ffe0a0"),
        Rgba.Hex("#b8702a"), Rgba.Hex("#f8dcc8"), Outfit.Cardigan, Rgba.Hex("#c98a3a"), Rgba.Hex("#f6ecd8"), 1f, Glasses: false);

    public static readonly CharacterLook Mio = new("mio", HairStyle.LongTwinTails, Rgba.Hex("#f2877a"), Rgba.Hex("#c95a5a"), Rgba.Hex("#ffc7b8"),
        Rgba.Hex("#e0604f"), Rgba.Hex("#fde6da"), Outfit.Sailor, Rgba.Hex("#fbf6f2"), Rgba.Hex("#f07a6c"), 1.15f, Glasses: false);

    public static readonly CharacterLook Kai = new("kai", HairStyle.Shaggy, Rgba.Hex("#6a3fa0"), Rgba.Hex("#3f2166"), Rgba.Hex("#b590e6"),
        Rgba.Hex("#8e5bd6"), Rgba.Hex("#f1d8cc"), Outfit.Hoodie, Rgba.Hex("#2b2536"), Rgba.Hex("#9b6ae0"), 0.9f, Glasses: false);

    public static IReadOnlyList<CharacterLook> All { get; } = [Ren, Lucas, Mio, Kai];

    public static CharacterLook Of(string id) => All.First(c => c.Id == id);

    public Rgba Line => HairShade.Shade(-0.45f);
}

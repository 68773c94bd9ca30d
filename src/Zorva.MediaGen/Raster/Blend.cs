namespace Zorva.MediaGen.Raster;

/// <summary>How a paint combines with what is already drawn.</summary>
internal enum Blend
{
    Normal,

    /// <summary>Adds light: glows, bokeh, sun shafts.</summary>
    Add,

    /// <summary>Brightens without blowing out, for soft haze.</summary>
    Screen,

    /// <summary>Darkens by the paint's colour, for shading.</summary>
    Multiply,
}

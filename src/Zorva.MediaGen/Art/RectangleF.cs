namespace Zorva.MediaGen.Art;

/// <summary>An area of a picture, in pixels.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height);

namespace Zorva.Engine.Media;

/// <summary>A rectangle of texture pixels; the origin is the texture's top-left corner and y grows downwards.</summary>
/// <param name="X">The left column.</param>
/// <param name="Y">The top row.</param>
/// <param name="Width">The width in pixels.</param>
/// <param name="Height">The height in pixels.</param>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

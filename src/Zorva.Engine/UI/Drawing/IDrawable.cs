namespace Zorva.Engine.UI.Drawing;

/// <summary>A component that adds commands to the draw list when the builder reaches its object.</summary>
public interface IDrawable
{
    /// <summary>Adds this component's commands; <see cref="DrawContext.Alpha"/> is the alpha inherited so far.</summary>
    void Draw(DrawContext context);
}

namespace Zorva.Engine.UI.Layout;

/// <summary>A component that knows the size its content wants (texts, images, layout groups).</summary>
public interface ILayoutElement
{
    /// <summary>The width the content wants.</summary>
    float PreferredWidth { get; }

    /// <summary>The height the content wants when it is <paramref name="width"/> wide.</summary>
    float GetPreferredHeight(float width);
}

using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Home;

/// <summary>A row of page marks named "0", "1", ...: the mark of the page in view is lit.</summary>
public sealed class MarkCtr : Component
{
    public Sprite? On_Spr;
    public Sprite? Off_Spr;

    /// <summary>The colours of drawn marks (used when the marks have no pictures).</summary>
    public Color On_Color = Color.White;
    public Color Off_Color = Color.White.WithAlpha(0.4f);

    public void ChangeImg(string On_Number)
    {
        for (int i = 0; i < GameObject.ChildCount; i++)
        {
            var mark = GameObject.GetChild(i);
            if (mark.GetComponent<Image>() is not { } image)
                continue;
            bool lit = mark.Name == On_Number;
            if (On_Spr is not null && Off_Spr is not null)
                image.Sprite = lit ? On_Spr : Off_Spr;
            else
                image.Color = lit ? On_Color : Off_Color;
        }
    }
}

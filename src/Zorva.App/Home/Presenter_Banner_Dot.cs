using System.Globalization;
using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>The row of page dots under the carousel, one per banner; the dot of the banner in view is lit.</summary>
public sealed class Presenter_Banner_Dot : Component
{
    public GameObject? _templeteObj;

    /// <summary>Distance between the centres of two dots, in design units.</summary>
    public float Spacing = 30;

    public void Set_Dots(int count)
    {
        for (int i = GameObject.ChildCount - 1; i >= 0; i--)
        {
            var child = GameObject.GetChild(i);
            if (child != _templeteObj && !child.IsDestroyPending)
                child.Destroy();
        }
        if (_templeteObj is null)
            return;
        for (int i = 0; i < count; i++)
        {
            var dot = Instantiate(_templeteObj, GameObject);
            dot.Name = i.ToString(CultureInfo.InvariantCulture);
            dot.Transform.AnchoredPosition = new System.Numerics.Vector2((i - (count - 1) / 2f) * Spacing, 0);
            dot.SetActive(true);
            dot.GetComponent<View_Dot>()?.SetDisp(i == 0);
        }
    }

    public void Change_Dots(int viewNumber)
    {
        string lit = viewNumber.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < GameObject.ChildCount; i++)
        {
            var child = GameObject.GetChild(i);
            if (child != _templeteObj && !child.IsDestroyPending)
                child.GetComponent<View_Dot>()?.SetDisp(child.Name == lit);
        }
    }
}

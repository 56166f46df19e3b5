using Engine.UI;

namespace Cairnix;

/// <summary>One cell of the multiplier bar: its rectangle on the bar and the multiplier it pays.</summary>
public struct MultiplierElement(RectTransform rect, int value)
{
    public RectTransform rect = rect;
    public int value = value;
}

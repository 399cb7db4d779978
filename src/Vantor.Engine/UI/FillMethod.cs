namespace Vantor.Engine;

/// <summary>How an image's fill fraction cuts it: not at all, from the left or from the bottom.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
}

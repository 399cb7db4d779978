/*
 * Holds the content and style of a text element; setting the value, size or colour goes through
 * Changes, which the rest of the UI code also uses to report edits.
 */
namespace Vantor.Engine;

/// <summary>A line or block of text inside its rectangle, centred vertically.</summary>
public sealed class Text : UIElement
{
    private string value = "";
    private float fontSize = 32;
    private Color color = Color.White;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => value;
        set
        {
            // Null becomes an empty string before the comparison, so setting null on an empty text
            // changes nothing and reports nothing.
            var v = value ?? "";
            if (this.value != v)
            {
                this.value = v;
                Changes.TouchUi();
            }
        }
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Changes.SetUi(ref fontSize, value);
    }

    public Color Color
    {
        get => color;
        set => Changes.SetUi(ref color, value);
    }

    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
}

namespace Vantor.Engine;

/// <summary>A picture (or a plain colour without one) filling its rectangle.</summary>
public sealed class Image : UIElement
{
    private Texture? texture;
    private Color color = Color.White;
    private float fillAmount = 1f;
    private FillMethod fill;
    private float cornerRadius;

    public Texture? Texture
    {
        get => texture;
        set => Changes.SetUi(ref texture, value);
    }

    public Color Color
    {
        get => color;
        set => Changes.SetUi(ref color, value);
    }

    /// <summary>How much of the picture shows (0 to 1), along <see cref="Fill"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (fillAmount != v)
            {
                fillAmount = v;
                Changes.TouchUi();
            }
        }
    }

    public FillMethod Fill
    {
        get => fill;
        set => Changes.SetUi(ref fill, value);
    }

    /// <summary>Rounded corners, in canvas units (plain colour images only).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => Changes.SetUi(ref cornerRadius, value);
    }

    public bool PreserveAspect { get; set; }
}

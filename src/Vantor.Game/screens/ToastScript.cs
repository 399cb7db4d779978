using System.Collections;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// The toast: a small panel near the bottom of the screen with a message (and a heading, if
/// given) that stays <see cref="showSeconds"/> of real time, then fades out. A new message
/// replaces the one showing. It never takes the pointer.
/// </summary>
public sealed class ToastScript : Behaviour
{
    private static readonly SceneLocal<ToastScript?> main = new();

    public GameObject panel = null!;
    public Image background = null!;
    public Text title = null!;
    public Text message = null!;
    public float showSeconds = 2f;
    public float fadeSeconds = 0.3f;

    /// <summary>Canvas units around the letters.</summary>
    public float padding = 18f;

    private Color backgroundColor;
    private Color titleColor;
    private Color messageColor;
    private Routine? running;

    /// <summary>The scene's toast, or null in a scene built without one.</summary>
    public static ToastScript? Main => main.Value;

    /// <summary>Whether a message is on screen.</summary>
    public bool IsShowing => panel.ActiveSelf;

    /// <summary>0 to 1: how strongly the panel shows (1 until it starts to fade).</summary>
    public float Alpha { get; private set; }

    public override void Awake()
    {
        main.Value = this;
        backgroundColor = background.Color;
        titleColor = title.Color;
        messageColor = message.Color;
        panel.SetActive(false);
    }

    public void Show(string text, string heading = "")
    {
        StopCoroutine(running);
        message.Value = text ?? "";
        title.Value = heading ?? "";
        Layout();
        panel.SetActive(true);
        running = StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        SetAlpha(1f);
        yield return new WaitForSecondsRealtime(showSeconds);
        var start = Time.UnscaledTime;
        while (Time.UnscaledTime - start < fadeSeconds)
        {
            SetAlpha(1f - (float)((Time.UnscaledTime - start) / fadeSeconds));
            yield return null;
        }

        SetAlpha(0f);
        panel.SetActive(false);
        running = null;
    }

    // Sizes the box to its lines; the letters' width is estimated from their count.
    private void Layout()
    {
        var hasTitle = title.Value.Length > 0;
        title.GameObject.SetActive(hasTitle);
        var width = MathF.Max(Width(message), hasTitle ? Width(title) : 0) + 2 * padding;
        var height = message.FontSize * 1.3f + (hasTitle ? title.FontSize * 1.3f : 0) + 2 * padding;
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(MathF.Max(width, 160f), height);
    }

    private static float Width(Text t) => t.Value.Length * t.FontSize * 0.55f;

    private void SetAlpha(float a)
    {
        Alpha = a;
        background.Color = backgroundColor.WithAlpha(backgroundColor.A * a);
        title.Color = titleColor.WithAlpha(titleColor.A * a);
        message.Color = messageColor.WithAlpha(messageColor.A * a);
    }
}

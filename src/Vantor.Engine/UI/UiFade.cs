using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// Fades its object in when it is shown and out when it is hidden, over <see cref="Seconds"/> of
/// unscaled time, eased out: the whole subtree's alpha from 0, and its children drawn scaled up
/// from <see cref="FromScale"/> about its pivot (its own pictures keep their size, so a
/// full-screen backdrop only fades). It changes the drawing only: a shown object takes the
/// pointer and keys at once, and a hidden one is gone for input and for anything that asks
/// whether it is shown, while the UI walk keeps drawing it until it has faded out.
/// Nothing fades in the scene's first frame (its start-up). A running fade keeps the scene awake; it
/// lets it sleep again as it ends.
/// </summary>
public sealed class UiFade : Behaviour
{
    private float seconds = 0.18f;

    // How far shown, 0 to 1 in time (not eased), when the fade began, and which way it goes.
    private float from = 1f;
    private double since;
    private bool showing = true;

    public float Seconds
    {
        get => seconds;
        set => seconds = MathF.Max(0f, value);
    }

    /// <summary>The children's scale at the start of a fade in (and the end of a fade out).</summary>
    public float FromScale { get; set; } = 0.92f;

    /// <summary>Whether a fade in or out is under way.</summary>
    public bool Running { get; private set; }

    /// <summary>Hidden, and still drawn while it fades out.</summary>
    public bool Leaving => Running && !showing && Enabled;

    /// <summary>How far shown now, eased out both ways (quick at first): 0 hidden, 1 fully shown. Switched off, it shows the object as it is.</summary>
    public float Amount => Enabled ? Eased(Level(GameObject.Scene.Clock.UnscaledTime), showing) : 1f;

    /// <summary>The scale the children are drawn at now.</summary>
    public float Scale => FromScale + ((1f - FromScale) * Amount);

    public override void OnEnable() => Begin(true);

    public override void OnDisable() => Begin(false);

    /// <summary>The children's drawing scale about the pivot of a layout rectangle.</summary>
    internal Matrix3x2 ChildMatrix(Rect layout, Vector2 pivot)
    {
        var s = Scale;
        if (s == 1f)
        {
            return Matrix3x2.Identity;
        }

        var p = new Vector2(layout.X + (layout.Width * pivot.X), layout.Y + (layout.Height * pivot.Y));
        return Matrix3x2.CreateScale(s, p);
    }

    /// <summary>Called by the scene once a frame while running: ends the fade once its time is up.</summary>
    internal bool Step()
    {
        Changes.TouchUi();
        var t = Level(GameObject.Scene.Clock.UnscaledTime);
        if ((showing && t >= 1f) || (!showing && t <= 0f))
        {
            Running = false;
        }

        return Running;
    }

    private static float Eased(float t, bool showing) => showing ? 1f - ((1f - t) * (1f - t)) : t * t;

    private float Level(double now)
    {
        if (!Running || seconds <= 0f)
        {
            return showing ? 1f : 0f;
        }

        var gone = (float)(now - since) / seconds;
        return Math.Clamp(showing ? from + gone : from - gone, 0f, 1f);
    }

    private void Begin(bool show)
    {
        var scene = GameObject.Scene;
        var now = scene.Clock.UnscaledTime;
        var shown = Running ? Eased(Level(now), showing) : show ? 0f : 1f;
        showing = show;
        if (scene.Clock.FrameCount <= 1 || seconds <= 0f)
        {
            Running = false;
            return;
        }

        // A fade turned back half way goes back from what it shows.
        from = show ? 1f - MathF.Sqrt(1f - shown) : MathF.Sqrt(shown);
        since = now;
        if (!Running)
        {
            Running = true;
            scene.StartFade(this);
        }

        Changes.TouchUi();
    }
}

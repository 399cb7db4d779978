namespace Vantor.Engine;

/// <summary>Where a <see cref="ScreenFade"/> fades from.</summary>
public enum ScreenFadeFrom
{
    /// <summary>The whole last frame drawn before the change (kept while <see cref="ScreenFade.Hold"/> asks), over everything.</summary>
    LastFrame,

    /// <summary>The 3-D world's backdrop alone, over the world and under the UI: the board comes out of the background.</summary>
    Backdrop,
}

/// <summary>
/// A change of the whole picture that is not a hard cut: the host draws the picture it fades
/// from over the new frames, covering less and less over <see cref="Seconds"/> of unscaled
/// time (eased out). Drawing only: the change itself has happened when <see cref="Start"/> is
/// called. A running fade keeps the scene awake and lets it sleep as it ends; nothing fades in
/// the scene's first frame.
/// </summary>
public sealed class ScreenFade
{
    private readonly Scene scene;
    private double since;
    private double holdUntil = double.NegativeInfinity;

    internal ScreenFade(Scene scene) => this.scene = scene;

    /// <summary>Counts the fades started: the host takes a new picture to fade from when it moves.</summary>
    public long Count { get; private set; }

    public ScreenFadeFrom From { get; private set; }

    public float Seconds { get; private set; }

    public bool Running { get; private set; }

    /// <summary>While true the host keeps a copy of each whole frame it draws, for a fade from the last frame to come.</summary>
    public bool Holding => scene.Clock.UnscaledTime < holdUntil;

    /// <summary>How much the picture faded from covers now: 1 at the start, 0 once over.</summary>
    public float Cover
    {
        get
        {
            if (!Running)
            {
                return 0f;
            }

            var t = Math.Clamp((float)(scene.Clock.UnscaledTime - since) / Seconds, 0f, 1f);
            return (1f - t) * (1f - t);
        }
    }

    /// <summary>
    /// A change that fades from the last frame may come within this many seconds (say, at the
    /// top of a button's press): the host keeps the frames it draws until then or until it starts.
    /// </summary>
    public void Hold(float seconds = 1f) => holdUntil = scene.Clock.UnscaledTime + seconds;

    /// <summary>The change has just happened: fade to it from the given picture.</summary>
    public void Start(ScreenFadeFrom from, float seconds)
    {
        if (from == ScreenFadeFrom.LastFrame)
        {
            holdUntil = double.NegativeInfinity;
        }

        if (scene.Clock.FrameCount <= 1 || !(seconds > 0))
        {
            return;
        }

        From = from;
        Seconds = seconds;
        since = scene.Clock.UnscaledTime;
        Count++;
        Running = true;
        scene.Changes.TouchUi();
    }

    /// <summary>Called by the scene once a frame: ends the fade once its time is up.</summary>
    internal bool Step()
    {
        if (!Running)
        {
            return false;
        }

        scene.Changes.TouchUi();
        if (scene.Clock.UnscaledTime - since >= Seconds)
        {
            Running = false;
        }

        return Running;
    }
}

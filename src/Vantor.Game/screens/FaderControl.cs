using System.Collections;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// The full-screen fade: darkens, calls back while the screen is fully covered, clears again.
/// Runs in real time, so it works while the game is paused. While it runs the image is drawn and
/// takes the pointer, so nothing behind it can be tapped mid-fade.
/// </summary>
public sealed class FaderControl : Behaviour
{
    /// <summary>The full-screen fade image; its alpha is animated.</summary>
    public Image image = null!;

    /// <summary>Seconds of each half (darkening and clearing).</summary>
    public float durationFade = 0.3f;

    // Fades may overlap: the image is switched off only when the last one ends.
    private int running;

    public delegate void Callback0();

    /// <summary>Starts a fade and returns at once; a fade already running goes on beside it.</summary>
    public void Fade(Callback0? callback) => StartCoroutine(FadeRoutine(callback));

    public override void OnDisable() => running = 0;

    private IEnumerator FadeRoutine(Callback0? callback)
    {
        running++;
        image.Enabled = true;
        var color = image.Color;
        image.Color = color with { A = 0 };
        if (durationFade > 0)
        {
            foreach (var frame in Tween.Through(durationFade, t => image.Color = color with { A = t }, TweenTime.Unscaled, stepAtEnd: true))
            {
                yield return frame;
            }
        }

        image.Color = color with { A = 1 };
        callback?.Invoke();

        if (durationFade > 0)
        {
            foreach (var frame in Tween.Through(durationFade, t => image.Color = color with { A = 1 - t }, TweenTime.Unscaled, stepAtEnd: true))
            {
                yield return frame;
            }
        }

        image.Color = color with { A = 0 };
        if (--running <= 0)
        {
            running = 0;
            image.Enabled = false;
        }
    }
}

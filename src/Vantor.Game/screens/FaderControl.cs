using System.Collections;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>The full-screen fade: darkens, calls back while the screen is covered, clears (real time).</summary>
public sealed class FaderControl : Behaviour
{
    public delegate void Callback0();

    public Image image = null!;
    public float durationFade = 0.3f;

    public void Fade(Callback0? callback) => StartCoroutine(Run(callback));

    private IEnumerator Run(Callback0? callback)
    {
        image.Enabled = true;
        var timer = 0f;
        SetAlpha(0);
        while (timer <= durationFade)
        {
            timer += Time.UnscaledDeltaTime;
            SetAlpha(Math.Clamp(timer / durationFade, 0f, 1f));
            yield return null;
        }

        SetAlpha(1);
        callback?.Invoke();
        timer = 0f;
        while (timer <= durationFade)
        {
            timer += Time.UnscaledDeltaTime;
            SetAlpha(1 - Math.Clamp(timer / durationFade, 0f, 1f));
            yield return null;
        }

        SetAlpha(0);
        image.Enabled = false;
    }

    private void SetAlpha(float a) => image.Color = image.Color with { A = a };
}

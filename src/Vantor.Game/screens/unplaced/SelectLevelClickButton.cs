/*
 * A click starts a coroutine that runs PressEffect with the click sound as its callback, while the
 * running flag turns away further clicks.
 */
using System.Collections;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Audio;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>A press effect for a button of the level table whose action is wired separately.</summary>
public sealed class SelectLevelClickButton : Behaviour
{
    private readonly Vector3 scaleZoom = new(1.5f, 1.5f, 1.5f);
    private readonly float timeZoomOut = 0.1f;
    private readonly float timeZoomIn = 0.2f;
    private bool running;

    public override void OnEnable()
    {
        // A press cut short would leave the flag set, refusing later clicks, and perhaps a scale
        // other than one.
        running = false;
        Transform.LocalScale = Vector3.One;
    }

    public override bool OnPointerClick()
    {
        if (!running)
        {
            StartCoroutine(Press());
        }

        return true;
    }

    private IEnumerator Press()
    {
        running = true;
        foreach (var frame in PressEffect.Play(Transform, scaleZoom, timeZoomOut, timeZoomIn, () => MainAudio.Main.PlaySound(TypeAudio.SoundClick)))
        {
            yield return frame;
        }

        // Keeps the button locked for 0.3 seconds after the effect ends.
        yield return new WaitForSeconds(0.3f);
        running = false;
    }
}

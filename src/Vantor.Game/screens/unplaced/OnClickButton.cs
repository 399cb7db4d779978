using System.Collections;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>
/// A pressable object of the 3-D scene (it needs a collider): grows while the pointer is on it,
/// shrinks when the pointer leaves, and on release over it calls <see cref="ClickedButton"/> and
/// plays a grow-and-shrink that enter and leave do not interrupt. Scaled time throughout.
/// </summary>
public abstract class OnClickButton : Behaviour
{
    public float scaleZoom = 1.2f;
    public float distanceScale;
    public bool onPos;
    public bool running;

    private readonly float timeZoomOut = 0.1f;
    private readonly float timeZoomIn = 0.2f;
    private Vector3 fromScale;
    private Vector3 toScale;
    private bool ready;
    private long releaseFrame = -1;
    private long clickFrame = -1;

    /// <summary>Called once per press released over the object.</summary>
    public abstract void ClickedButton();

    public override void Start()
    {
        fromScale = Transform.LocalScale;
        toScale = Transform.LocalScale * scaleZoom;
        distanceScale = toScale.X - fromScale.X;
        ready = true;
    }

    public override bool OnPointerEnter()
    {
        onPos = true;
        if (ready && !running)
        {
            StopAllCoroutines();
            StartCoroutine(Grow());
        }

        return true;
    }

    public override bool OnPointerExit()
    {
        onPos = false;
        if (ready && !running)
        {
            StopAllCoroutines();
            StartCoroutine(Shrink());
        }

        return true;
    }

    public override bool OnPointerUp()
    {
        releaseFrame = Time.FrameCount;
        TryRelease();
        return true;
    }

    // The engine reports the release before the tap; the tap marks the pointer as on the object,
    // and a release already handled in this frame leaves it off.
    public override bool OnPointerClick()
    {
        if (clickFrame == Time.FrameCount)
        {
            return true;
        }

        onPos = true;
        if (releaseFrame == Time.FrameCount)
        {
            TryRelease();
        }

        return true;
    }

    private void TryRelease()
    {
        if (!ready || !onPos || running)
        {
            return;
        }

        onPos = false;
        clickFrame = Time.FrameCount;
        ClickedButton();
        if (GameObject.ActiveInHierarchy)
        {
            StopAllCoroutines();
            StartCoroutine(Release());
        }
    }

    // Starts from the current size, so a grow that begins half-grown takes half the time.
    private IEnumerator Grow()
    {
        var gone = timeZoomOut * Fraction(Transform.LocalScale.X - fromScale.X);
        foreach (var frame in Tween.Over(timeZoomOut, t => Transform.LocalScale = Vector3.Lerp(fromScale, toScale, t), from: gone))
        {
            yield return frame;
        }
    }

    private IEnumerator Shrink()
    {
        var current = timeZoomIn * Fraction(toScale.X - Transform.LocalScale.X);
        return ShrinkFrom(current);
    }

    private IEnumerator ShrinkFrom(float current)
    {
        foreach (var frame in Tween.Over(timeZoomIn, t => Transform.LocalScale = Vector3.Lerp(toScale, fromScale, t), from: current))
        {
            yield return frame;
        }
    }

    private IEnumerator Release()
    {
        running = true;
        var grow = Grow();
        while (grow.MoveNext())
        {
            yield return grow.Current;
        }

        var shrink = ShrinkFrom(0);
        while (shrink.MoveNext())
        {
            yield return shrink.Current;
        }

        running = false;
    }

    // Share of the way from the rest size to the zoomed size (0 when they are the same).
    private float Fraction(float distance) => distanceScale == 0 ? 0 : distance / distanceScale;
}

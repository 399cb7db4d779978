using System.Collections;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>
/// Grows the object from <see cref="fromScale"/> to <see cref="toScale"/> while its image fades
/// from <see cref="fromOpacity"/> to <see cref="toOpacity"/> over <see cref="Duration"/> seconds
/// of scaled time, after <see cref="delayStart"/>. With <see cref="repeating"/> it then runs
/// back, and so on.
/// </summary>
public sealed class UISpread : Behaviour
{
    public float Duration = 0.6f;
    public float delayStart;
    public float fromScale = 1f;
    public float toScale = 1.4f;
    public float fromOpacity = 1f;
    public float toOpacity;
    public bool repeating;

    private float t;
    private Image? image;
    private bool enableAnimating = true;
    private Vector3 frSc;
    private Vector3 toSc;
    private bool starting;
    private bool ready;
    private Routine? spread;

    /// <summary>The master switch: false freezes the spread where it is, true lets it go on.</summary>
    public bool EnableAnimating
    {
        get => enableAnimating;
        set
        {
            enableAnimating = value;
            Run();
        }
    }

    /// <summary>True once a spread has run its full length.</summary>
    public bool DoneAnimate => Duration <= t;

    public override void Start()
    {
        ready = true;
        Init();
    }

    public override void OnEnable()
    {
        spread = null;
        Run();
    }

    /// <summary>Switches the spread on and starts it again from the beginning.</summary>
    public void Reset()
    {
        enableAnimating = true;
        Init();
    }

    /// <summary>Freezes the spread where it is.</summary>
    public void StopAction() => EnableAnimating = false;

    private void Init()
    {
        if (!enableAnimating)
        {
            return;
        }

        starting = false;
        t = 0;
        image = GetComponent<Image>();
        SetAlpha(fromOpacity);
        frSc = Vector3.One * fromScale;
        toSc = Vector3.One * toScale;
        Transform.LocalScale = frSc;
        StopCoroutine(spread);
        spread = null;
        Run();
    }

    // The frame steps run as a routine that ends when there is nothing left to do, so a finished
    // or stopped spread costs no frames.
    private void Run()
    {
        if (ready && enableAnimating && spread is not { IsDone: false } && GameObject.ActiveInHierarchy)
        {
            spread = StartCoroutine(Frames());
        }
    }

    private IEnumerator Frames()
    {
        while (enableAnimating)
        {
            if (!starting)
            {
                t += Time.DeltaTime;
                if (delayStart <= t)
                {
                    starting = true;
                    t = 0;
                }
            }
            else if (t < Duration)
            {
                t += Time.DeltaTime;
                var f = Duration > 0 ? t / Duration : 1f;
                Transform.LocalScale = Vector3.Lerp(frSc, toSc, Math.Clamp(f, 0f, 1f));
                SetAlpha(fromOpacity + ((toOpacity - fromOpacity) * Math.Clamp(f, 0f, 1f)));
                if (Duration <= t && repeating)
                {
                    t = 0;
                    (frSc, toSc) = (toSc, frSc);
                    (fromOpacity, toOpacity) = (toOpacity, fromOpacity);
                }
            }
            else
            {
                yield break;
            }

            yield return null;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (image is not null)
        {
            image.Color = image.Color with { A = alpha };
        }
    }
}

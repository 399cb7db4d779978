using System.Collections;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Audio;

namespace Vantor.Game.Screens;

/// <summary>
/// A UI button with a press effect: a tap (or Enter/Space on the focused button) grows it a
/// little, runs <see cref="onClick"/>, plays the click sound and shrinks it back, all in real time
/// so it works on the pause panel; then it stays locked for 0.3 s of scaled time, and taps until
/// then are ignored.
/// <para>
/// It works through the engine button of its object (added when missing): handlers already on
/// that button move into <see cref="onClick"/>, and the button then only starts the press.
/// </para>
/// </summary>
public sealed class OnClickCanvasButton : Behaviour
{
    /// <summary>Seconds of scaled time after the press during which taps are ignored.</summary>
    public const float LockSeconds = 0.3f;

    /// <summary>Run in order at the height of the press.</summary>
    public List<Action> onClick = new();

    public Vector3 scaleZoom = new(1.16f, 1.16f, 1.16f);

    /// <summary>Plays the click sound after the handlers; off for a button whose handler plays its own.</summary>
    public bool clickSound = true;

    /// <summary>The press changes the whole picture (a theme, the picture set): the host keeps the frames drawn until it does, to fade from.</summary>
    public bool holdsPicture;

    private readonly float timeZoomOut = 0.05f;
    private readonly float timeZoomIn = 0.05f;
    private bool running;

    /// <summary>The engine button that takes the taps and the keyboard focus.</summary>
    public UIButton Target { get; private set; } = null!;

    /// <summary>True from a press until its lock ends.</summary>
    public bool IsRunning => running;

    /// <summary>How many presses have reached their handlers.</summary>
    public int Presses { get; private set; }

    public override void Awake()
    {
        Target = GetComponent<UIButton>() ?? GameObject.AddComponent<UIButton>();
        onClick.AddRange(Target.OnClick);
        Target.OnClick.Clear();
        Target.OnClick.Add(Press);
    }

    public override void OnEnable()
    {
        running = false;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Starts the press, unless one is still running.</summary>
    public void Press()
    {
        if (running || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (holdsPicture)
        {
            GameObject.Scene.ScreenFade.Hold();
        }

        StartCoroutine(Click());
    }

    private IEnumerator Click()
    {
        running = true;
        foreach (var frame in PressEffect.Play(Transform, scaleZoom, timeZoomOut, timeZoomIn, AtTop))
        {
            yield return frame;
        }

        yield return new WaitForSeconds(LockSeconds);
        running = false;
    }

    private void AtTop()
    {
        Presses++;
        foreach (var handler in onClick.ToArray())
        {
            handler();
        }

        if (clickSound)
        {
            MainAudio.Main.PlaySound(TypeAudio.SoundClick);
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>
/// The level timer: counts elapsed time in 5 s steps of scaled time, shows the time left as the
/// bar's fill, loses the level at the limit and rates a win by the share of the limit used.
/// </summary>
#pragma warning disable CS8981 // the timer keeps the game's own name
public sealed class bar : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Seconds between two steps of the timer.</summary>
    public const float Step = 5f;

    public float duration = Map.TimeLimit(1);
    public float timer;
    public bool running;
    public Image barImage = null!;
    public Routine? timeRun;

    /// <summary>The time left as text beside the bar (none shows only the bar).</summary>
    public Text? clockText;

    /// <summary>The share of the limit left from which the bar and the clock warn.</summary>
    public float warnShare = 0.2f;

    public Color fillColor = Color.White;
    public Color warnColor = Color.White;
    public Color clockColor = Color.White;

    /// <summary>What grows for a moment when the warning begins and at its last steps: the bar with its clock.</summary>
    public Transform? pulseTarget;

    // Seconds and size of one warning pulse; it ends well before the next step.
    private const float PulseSeconds = 0.4f;
    private const float PulseGrowth = 0.08f;

    // Steps before the limit that pulse, whatever the warning's length.
    private const int LastPulses = 3;

    private Routine? pulse;
    private bool warned;
    private double startedAt;

    /// <summary>Seconds of play in this level (scaled time, so pauses do not count), a saved level's time included.</summary>
    public float PlayedSeconds => (float)Math.Clamp(Time.ScaledTime - startedAt, 0, duration);

    /// <summary>True while the time left is within the last share of the limit.</summary>
    public bool Warning => duration > 0 && TimeLeft <= duration * warnShare;

    public IEnumerator StartTimer(bool isLoadFromSave)
    {
        running = true;
        timer = 0;
        warned = false;
        if (isLoadFromSave)
        {
            timer = Settings.GetTimeSave((int)duration);
        }

        startedAt = Time.ScaledTime - timer;

        while (true)
        {
            barImage.FillAmount = 1 - (timer / duration);
            ShowTime();
            if (timer >= duration)
            {
                MainCanvas.Main.lostScript.GameOver();
                running = false;
                yield break;
            }

            yield return new WaitForSeconds(Step);
            timer += Step;
        }
    }

    public void StopTimer()
    {
        if (running)
        {
            StopCoroutine(timeRun);
        }
    }

    public void Reset()
    {
        warned = false;
        barImage.FillAmount = 1;
        barImage.Color = fillColor;
        EndPulse();
        if (clockText is not null)
        {
            clockText.Color = clockColor;
        }
    }

    // The clock's text and the warning's colours. The bar pulses at the first step shown warning
    // and at each of the last few steps; the steps between change only the fill and the clock,
    // so a level at rest draws one frame a step.
    private void ShowTime()
    {
        var warning = Warning;
        var warningBegins = warning && !warned;
        warned = warning;
        barImage.Color = warning ? warnColor : fillColor;
        if (clockText is not null)
        {
            clockText.Value = Clock(TimeLeft);
            clockText.Color = warning ? warnColor : clockColor;
        }

        if ((warningBegins || (warning && TimeLeft > 0 && TimeLeft <= LastPulses * Step)) && pulseTarget is not null)
        {
            EndPulse();
            pulse = StartCoroutine(Pulse(pulseTarget));
        }
    }

    // Grown for a moment, then back: two pictures rather than a swell drawn frame by frame, as
    // every frame drawn costs a level at rest its quiet.
    private IEnumerator Pulse(Transform target)
    {
        var size = 1 + PulseGrowth;
        target.LocalScale = new Vector3(size, size, 1);
        yield return new WaitForSecondsRealtime(PulseSeconds);
        target.LocalScale = Vector3.One;
        pulse = null;
    }

    private void EndPulse()
    {
        if (pulse is not null)
        {
            StopCoroutine(pulse);
            pulse = null;
        }

        if (pulseTarget is not null)
        {
            pulseTarget.LocalScale = Vector3.One;
        }
    }

    /// <summary>Three stars below 85 % of the limit used, two below 95 %, else one.</summary>
    public int GetStar()
    {
        var x = timer / duration;
        return x < 0.85f ? 3 : x < 0.95f ? 2 : 1;
    }

    /// <summary>Seconds left before the limit, as the bar shows them.</summary>
    public float TimeLeft => MathF.Max(0, duration - timer);

    /// <summary>Seconds as a clock shows them: minutes, a colon, two digits of seconds.</summary>
    public static string Clock(float seconds)
    {
        var s = (int)MathF.Ceiling(MathF.Max(0, seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public int GetTimeSave() => (int)MathF.Round(timer, MidpointRounding.AwayFromZero);
}

using System.Collections;
using System.Globalization;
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

    public IEnumerator StartTimer(bool isLoadFromSave)
    {
        running = true;
        timer = 0;
        if (isLoadFromSave)
        {
            timer = Settings.GetTimeSave((int)duration, (int)Step);
        }

        while (true)
        {
            barImage.FillAmount = 1 - (timer / duration);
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

    public void Reset() => barImage.FillAmount = 1;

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

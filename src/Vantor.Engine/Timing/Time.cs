/*
 * Forwards each read and write to the clock of Scene.Current, holding no time of its own. The
 * clock is looked up on every access, so values follow a change of scene.
 */
namespace Vantor.Engine;

/// <summary>The current scene's clock, for game code.</summary>
public static class Time
{
    private static Clock Clock => Scene.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static double ScaledTime => Clock.ScaledTime;
    public static double UnscaledTime => Clock.UnscaledTime;
    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        // The clock throws ArgumentOutOfRangeException for NaN or a negative scale.
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}

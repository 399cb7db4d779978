namespace Vantor.Engine;

/// <summary>Frame time in two bases: scaled (stands still at time scale 0) and unscaled.</summary>
public sealed class Clock
{
    /// <summary>A frame after a stall counts at most this long.</summary>
    public const float MaxFrameDelta = 0.25f;

    private float timeScale = 1f;

    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            }

            timeScale = value;
        }
    }

    internal void Advance(float realDelta, float longest = MaxFrameDelta)
    {
        var unscaled = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, Math.Max(MaxFrameDelta, longest)) : 0f;
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * timeScale;
        UnscaledTime += unscaled;
        ScaledTime += DeltaTime;
        FrameCount++;
    }
}

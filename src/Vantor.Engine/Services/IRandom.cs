namespace Vantor.Engine.Services;

/// <summary>The game's random numbers.</summary>
public interface IRandom
{
    /// <summary>A uniform integer in [min, max); returns min when max &lt;= min.</summary>
    int Range(int min, int max);

    /// <summary>A uniform float in [0, 1].</summary>
    float Value();
}

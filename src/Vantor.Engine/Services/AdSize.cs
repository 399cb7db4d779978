namespace Vantor.Engine.Services;

public enum AdSize
{
    /// <summary>The standard banner (320 × 50).</summary>
    Banner,
}

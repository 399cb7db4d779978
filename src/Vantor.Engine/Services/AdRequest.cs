namespace Vantor.Engine.Services;

/// <summary>What an ad load asks the service for.</summary>
public sealed class AdRequest
{
    /// <summary>The test-device marker that stands for an emulator.</summary>
    public const string Simulator = "SIMULATOR";

    public IReadOnlyList<string> TestDevices { get; init; } = [];
    public IReadOnlyList<string> Keywords { get; init; } = [];
    public DateOnly? Birthday { get; init; }
    public bool TagForChildDirectedTreatment { get; init; }
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
}

using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Tests.Support;

/// <summary>A bare engine scene with recording services, stepped in frames of 1/60 s.</summary>
public sealed class EngineFixture
{
    public const float Frame = 1f / 60f;

    public EngineFixture()
    {
        Log = new RecordingLog();
        Scene = Scene.Create(ServiceSet.Build(log: Log));
    }

    public Scene Scene { get; }
    public RecordingLog Log { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>Steps frames until the condition holds; fails after the limit.</summary>
    public int Until(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Scene.Step(Frame);
        }

        Assert.Fail($"condition not met within {maxFrames} frames");
        return maxFrames;
    }
}


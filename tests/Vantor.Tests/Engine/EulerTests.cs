/*
 * Checks the conversion between Euler angles in degrees and quaternions: round trips by angle,
 * round trips by rotation where angles are ambiguous, and the direction of each single-axis turn.
 */
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Tests.Engine;

public sealed class EulerTests
{
    /// <summary>
    /// Angles must return within 0 to 360: 350 comes back as 350, not as -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 30f, 40f)]
    [InlineData(350f, 359f, 1f)]
    [InlineData(89f, 200f, 10f)]
    [InlineData(271f, 45f, 300f)]
    public void Angles_come_back_as_they_went_in(float x, float y, float z)
    {
        var back = Euler.ToDegrees(Euler.FromDegrees(new Vector3(x, y, z)));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    /// <summary>
    /// At these pitches yaw and roll turn about the same line, so different angles can give one
    /// rotation and the quaternions are compared instead.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(270f, 100f, 50f)]
    public void Straight_up_or_down_the_same_rotation_comes_back(float x, float y, float z)
    {
        var q = Euler.FromDegrees(new Vector3(x, y, z));
        var back = Euler.FromDegrees(Euler.ToDegrees(q));
        // Abs, because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Yaw_turns_about_y_pitch_about_x_roll_about_z()
    {
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(-Vector3.UnitZ, Euler.FromDegrees(new Vector3(0, -90, 0)))) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, Euler.FromDegrees(new Vector3(-90, 0, 0)))) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Euler.FromDegrees(new Vector3(0, 0, 90)))) < 1e-5f);
    }
}

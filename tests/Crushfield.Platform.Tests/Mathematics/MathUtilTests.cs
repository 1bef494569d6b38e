/*
 * Checks the angle conventions of MathUtil: degrees, forward along -Z, positive yaw to the left.
 */
using System.Numerics;
using Crushfield.Platform.Mathematics;

namespace Crushfield.Platform.Tests.Mathematics;

public sealed class MathUtilTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 270, 10)]
    [InlineData(85, 190, 359)]
    [InlineData(300, 1, 180)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Compares the rotations and not the angles, since different Euler triples can stand for
        // the same rotation.
        Assert.True(MathUtil.Angle(q, back) < 0.05f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void Positive_yaw_turns_left_and_look_rotation_faces_its_direction()
    {
        // A quarter turn about +Y takes -Z to -X.
        var forward = Vector3.Transform(-Vector3.UnitZ, MathUtil.FromEuler(0, 90, 0));
        Assert.Equal(-1f, forward.X, 4); // left is -X
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, 2));
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(-Vector3.UnitZ, q)) < 1e-4f);
    }

    /// <summary>
    /// The range leaves out -180 and includes 180: -180 becomes 180, and 540 less a full turn ends
    /// there too.
    /// </summary>
    [Theory]
    [InlineData(190, -170)]
    [InlineData(-180, 180)]
    [InlineData(540, 180)]
    [InlineData(-45, -45)]
    public void Wrapped_angles_fall_in_the_half_open_range(float input, float expected)
        => Assert.Equal(expected, MathUtil.WrapAngle(input), 3);
}

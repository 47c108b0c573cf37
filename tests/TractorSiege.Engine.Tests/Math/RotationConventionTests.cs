/*
 * Fixes the rotation convention by example: which way positive angles turn, the order in which the
 * axes apply, and how angles are read back. FromEuler is checked first against hand-worked
 * vectors, and the ToEuler tests then go through it and back. LookRotation is judged by where it
 * sends the forward and up axes, since its quaternion alone says little.
 */
using System.Numerics;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Tests.Math;

public class RotationConventionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last row pins the order: pitch 90 tips up to +Z and yaw 90 takes that to +X. With yaw
    /// first, up would not move and would end at +Z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> TurnCases => new()
    {
        // Euler angles, the vector turned, where it must end up.
        { new Vector3(0, 90, 0), Axes.Forward, Vector3.UnitX },
        { new Vector3(90, 0, 0), Axes.Forward, -Axes.Up },
        { new Vector3(0, 0, 90), Vector3.UnitX, Axes.Up },
        { new Vector3(0, 180, 0), Axes.Forward, -Axes.Forward },
        { new Vector3(0, -90, 0), Axes.Forward, -Vector3.UnitX },
        // Z first, then X, then Y: roll +X up to +Y, pitch leaves Y tipped toward +Z, yaw turns that to +X.
        { new Vector3(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        { new Vector3(90, 90, 0), Axes.Up, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void FromEuler_TurnsVectors_AsTheConventionSays(Vector3 euler, Vector3 input, Vector3 expected) =>
        Near(expected, Vector3.Transform(input, Rotations.FromEuler(euler)));

    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(45, 200, -10, 45, 200, 350)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void ToEuler_ReadsBackAnglesInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(new Vector3(x, y, z)));
        Near(new Vector3(ex, ey, ez), back, 1e-2f);
        // The range stops short of 360, so a full turn must read as 0; -30 comes back as 330 and
        // 450 as 90.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void ToEuler_StraightDown_KeepsTheSameRotation()
    {
        var q = Rotations.FromEuler(new Vector3(90, 30, 0));
        var again = Rotations.FromEuler(Rotations.ToEuler(q));
        // At pitch 90, yaw and roll turn about the same axis, so many angle triples give one
        // rotation. The rotations are compared, not the angles.
        Assert.True(Rotations.Angle(q, again) < 0.05f);
    }

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(1, 0, 0), Axes.Up },
        { new Vector3(0, 0, -3), Axes.Up },
        { new Vector3(1, 1, 1), Axes.Up },
        { new Vector3(0, 5, 0), Axes.Up }, // forward along up: still faces it
        { new Vector3(0, 0, 1), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_FacesForward_WithUpAsNearAsPossible(Vector3 forward, Vector3 up)
    {
        var q = Rotations.LookRotation(forward, up);
        Near(Vector3.Normalize(forward), Vector3.Transform(Axes.Forward, q));
        var upOut = Vector3.Transform(Axes.Up, q);
        // The part of up at right angles to forward: for (1, 1, 1) and up it is (-1/3, 2/3, -1/3).
        // When the two are parallel it is zero and has no direction to compare, hence the length
        // check.
        var wanted = Rotations.ProjectOnPlane(up, Vector3.Normalize(forward));
        if (wanted.LengthSquared() > 1e-6f) Near(Vector3.Normalize(wanted), upOut);
        Assert.True(float.Abs(Vector3.Dot(upOut, Vector3.Transform(Axes.Forward, q))) < 1e-4f);
    }

    [Fact]
    public void LookRotation_AlongX_IsYaw90()
    {
        var euler = Rotations.ToEuler(Rotations.LookRotation(Vector3.UnitX, Axes.Up));
        Near(new Vector3(0, 90, 0), euler, 1e-2f);
    }
}

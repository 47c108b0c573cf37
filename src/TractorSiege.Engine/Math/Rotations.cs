using System.Numerics;

namespace TractorSiege.Engine.Math;

/// <summary>
/// Rotation helpers with the game's conventions: Euler angles in degrees (x pitch, y yaw, z roll)
/// apply about Z, then X, then Y; +90 about Y turns +Z into +X; read-back angles lie in [0, 360).
/// </summary>
public static class Rotations
{
    public const float DegToRad = float.Pi / 180f;
    public const float RadToDeg = 180f / float.Pi;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees of <paramref name="q"/>, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var forward = Vector3.Transform(Axes.Forward, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Axes.Up, q);
        var sinPitch = System.Math.Clamp(-forward.Y, -1f, 1f);
        var pitch = float.Asin(sinPitch);
        float yaw, roll;
        if (float.Abs(sinPitch) < 0.99999f)
        {
            yaw = float.Atan2(forward.X, forward.Z);
            roll = float.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll share one axis, so put it all in yaw.
            roll = 0f;
            yaw = float.Atan2(-right.Z, right.X);
        }
        return new Vector3(Wrap360(pitch * RadToDeg), Wrap360(yaw * RadToDeg), Wrap360(roll * RadToDeg));
    }

    /// <summary>An angle in degrees wrapped into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f) r += 360f;
        // Values like -1e-6 wrap to 360 in float; keep the half-open range.
        return r >= 360f ? 0f : r;
    }

    /// <summary>A rotation that turns +Z to face <paramref name="forward"/> with +Y as near <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward runs along up: any right will do; pick one that is stable.
            r = Vector3.Cross(float.Abs(f.Y) < 0.9f ? Axes.Up : Axes.Forward, f);
            if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Axes.Up);

    /// <summary>The rotation that turns <paramref name="from"/> onto <paramref name="to"/> by the shortest arc.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Axes.Up, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), float.Pi);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = float.Min(float.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * float.Acos(dot) * RadToDeg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= 1e-5f) return to;
        return Quaternion.Slerp(from, to, float.Min(1f, maxDegrees / angle));
    }

    /// <summary>The vector with its component along <paramref name="normal"/> removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 normal)
    {
        var lengthSquared = normal.LengthSquared();
        if (lengthSquared < 1e-12f) return vector;
        return vector - normal * (Vector3.Dot(vector, normal) / lengthSquared);
    }

    /// <summary>The signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var unsigned = UnsignedAngle(from, to);
        var sign = float.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -unsigned : unsigned;
    }

    /// <summary>The angle in degrees between two vectors, 0 when either is zero.</summary>
    public static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        var denominator = float.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        var cos = System.Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return float.Acos(cos) * RadToDeg;
    }
}

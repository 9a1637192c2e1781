using System.Globalization;
using System.Numerics;

namespace DispatchDesk.Platform.Core;

/// <summary>The game's math over System.Numerics: angles in degrees, clamped interpolation, wrapped euler
/// angles and the whole-number formatting the game's timers use. Stateless.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Clamp01(t));

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest signed turn from current to target, in (−180, 180].</summary>
    public static float AngleDelta(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    public static float LerpAngle(float a, float b, float t) => a + AngleDelta(a, b) * Clamp01(t);

    public static float Floor(float v) => MathF.Floor(v);

    public static float Ceil(float v) => MathF.Ceiling(v);

    /// <summary>Banker's rounding: halves go to the even neighbour.</summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    public static int FloorInt(float v) => (int)MathF.Floor(v);

    public static int CeilInt(float v) => (int)MathF.Ceiling(v);

    public static int RoundInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static float Sign(float v) => v >= 0f ? 1f : -1f;

    public static bool NearlyEqual(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static float StepToward(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    /// <summary>A critically damped approach to target, the spring the scroll view and camera glides use.</summary>
    public static float SmoothApproach(float current, float target, ref float velocity, float smoothTime,
        float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        float goal = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        float result = goal + (change + temp) * e;
        if (target - current > 0f == result > target)
        {
            velocity = 0f;
            return target;
        }
        return result;
    }

    public static float SmoothApproach(float current, float target, ref float velocity, float smoothTime) =>
        SmoothApproach(current, target, ref velocity, smoothTime, float.PositiveInfinity, Clock.DeltaTime);

    /// <summary>A value in [min, max); min when the two are equal.</summary>
    public static int RandomInt(int min, int max) => min >= max ? min : Random.Shared.Next(min, max);

    /// <summary>A value in [min, max].</summary>
    public static float RandomFloat(float min, float max) => min + (max - min) * (float)Random.Shared.NextDouble();

    public static bool Near(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    public static bool Near(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>True for nearly the same quaternion; q and −q fail it although they are the same rotation.</summary>
    public static bool Near(Quaternion p, Quaternion q) => Quaternion.Dot(p, q) > 1f - 1e-6f;

    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalize(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    /// <summary>Applies z about Z, then x about X, then y about Y (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>Breaks a rotation into the euler triple of <see cref="Euler(float,float,float)"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        float r12 = 2f * (q.Y * q.Z - q.W * q.X);
        float r02 = 2f * (q.X * q.Z + q.W * q.Y);
        float r22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
        float r10 = 2f * (q.X * q.Y + q.W * q.Z);
        float r11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
        float r20 = 2f * (q.X * q.Z - q.W * q.Y);
        float r00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);

        float x = MathF.Asin(Clamp(-r12, -1f, 1f));
        float y, z;
        if (MathF.Abs(r12) > 1f - 1e-6f)
        {
            z = 0f;
            y = MathF.Atan2(-r20, r00);
        }
        else
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        if (degrees < -0.005729578f) degrees += 360f;
        else if (degrees > 359.99427f) degrees -= 360f;
        return degrees;
    }

    /// <summary>Points +Z along forward with +Y as near to up as it can; the identity for a zero forward.</summary>
    public static Quaternion LookAlong(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            Log.Error("LookAlong was given a zero forward vector");
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(forward);
        var side = Vector3.Cross(up, f);
        if (up.LengthSquared() < 1e-12f || side.LengthSquared() < 1e-12f) return RotationBetween(Vector3.UnitZ, f);
        var right = Vector3.Normalize(side);
        var realUp = Vector3.Cross(f, right);
        // Rows are the images of +X, +Y and +Z (System.Numerics multiplies row vectors).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            realUp.X, realUp.Y, realUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookAlong(Vector3 forward) => LookAlong(forward, Vector3.UnitY);

    /// <summary>The shortest-arc rotation taking direction from onto direction to.</summary>
    public static Quaternion RotationBetween(Vector3 from, Vector3 to)
    {
        var a = Normalize(from);
        var b = Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 1f - 1e-6f) return Quaternion.Identity;
        if (dot < -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Formats a number with a zero-placeholder format ("00") after rounding halves away from zero,
    /// printing a value that rounds to zero without a minus sign ("-0.4" gives "00", not "-00").</summary>
    public static string FormatWhole(double value, string format)
    {
        double r = Math.Round(value, MidpointRounding.AwayFromZero);
        if (r == 0) r = 0;
        return r.ToString(format, CultureInfo.InvariantCulture);
    }
}

using System.Numerics;

namespace DuskRaid.Game.Player;

/// <summary>Small steps shared by the player's components.</summary>
internal static class PlayerMath
{
    /// <summary>Clamps without ever throwing: with bounds the wrong way round the lower one is checked first.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>The unit vector along <paramref name="v"/>, or zero for a vector too short to have a direction.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    /// <summary>Degrees clockwise from the facing of <paramref name="t"/> to <paramref name="point"/>, seen from above (0 for a point on top of it).</summary>
    public static float Bearing(Engine.Transform t, Vector3 point)
    {
        var d = point - t.Position;
        float ahead = Vector3.Dot(d, t.Forward), right = Vector3.Dot(d, t.Right);
        if (ahead * ahead + right * right < 1e-8f) return 0f;
        return MathF.Atan2(right, ahead) * Engine.MathX.Rad2Deg;
    }
}

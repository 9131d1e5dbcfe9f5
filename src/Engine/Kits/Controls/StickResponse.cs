using System.Numerics;

namespace DuskRaid.Engine.Kits.Controls;

/// <summary>
/// How a stick's or a trigger's travel becomes a value: below the inner dead zone it reads 0 (a worn stick that
/// does not centre stays still), past the outer dead zone it reads full, and between them the travel, rescaled to
/// start from 0, is raised to <see cref="Exponent"/>: 1 is straight, 2 and more give fine control near the centre
/// and speed at the rim. A stick is shaped by its distance from the centre, so a diagonal keeps its direction.
/// Out-of-range settings are held to their bounds (and a setting that is not a number reads as the default).
/// </summary>
public sealed record StickResponse(float InnerDeadZone = StickResponse.DefaultInnerDeadZone, float OuterDeadZone = 0f, float Exponent = 1f)
{
    public const float DefaultInnerDeadZone = 0.2f;
    public const float MaxInnerDeadZone = 0.6f, MaxOuterDeadZone = 0.3f, MinExponent = 0.5f, MaxExponent = 4f;

    public static readonly StickResponse Default = new();

    /// <summary>The inner dead zone as used: from 0 to <see cref="MaxInnerDeadZone"/>.</summary>
    public float Inner => Bound(InnerDeadZone, 0f, MaxInnerDeadZone, DefaultInnerDeadZone);

    /// <summary>The outer dead zone as used: from 0 to <see cref="MaxOuterDeadZone"/>.</summary>
    public float Outer => Bound(OuterDeadZone, 0f, MaxOuterDeadZone, 0f);

    /// <summary>The curve's exponent as used: from <see cref="MinExponent"/> to <see cref="MaxExponent"/>.</summary>
    public float Power => Bound(Exponent, MinExponent, MaxExponent, 1f);

    /// <summary>The shaped value of a travel from 0 to 1 (a trigger, or a stick's distance from the centre).</summary>
    public float Shape(float travel)
    {
        float a = MathF.Abs(float.IsFinite(travel) ? travel : 0f);
        float inner = Inner, span = 1f - Outer - inner;
        if (a <= inner) return 0f;
        float t = Math.Clamp((a - inner) / span, 0f, 1f);
        return MathF.Sign(travel) * MathF.Pow(t, Power);
    }

    /// <summary>The shaped stick: its direction kept, its distance from the centre shaped.</summary>
    public Vector2 Shape(Vector2 stick)
    {
        float m = stick.Length();
        if (!float.IsFinite(m) || m <= Inner) return Vector2.Zero;
        return stick / m * Shape(MathF.Min(m, 1f));
    }

    private static float Bound(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical.Body;

/// <summary>
/// Turns what the brain asks for (speed, crouch, aim, lean) and what happened (a shot fired, a hit taken) into
/// the local rotation of every joint, the height of the hips and the rifle's place on the chest, once a frame.
/// The legs swing through a gait whose phase follows the distance walked, the hips sit as high as the lower
/// foot allows, and both hands reach the rifle through two-bone reaching, so the rifle is always held in both
/// hands whatever the chest does. Pure arithmetic on fixed arrays: nothing is allocated.
/// </summary>
public sealed class SoldierPoser
{
    private const float KneeRadius = 0.06f;
    private readonly SoldierFigure _figure;
    private readonly Quaternion[] _local = new Quaternion[SoldierFigure.BoneCount];
    private float _speed, _crouch, _aim, _lean, _run, _pitch;

    /// <summary>Steepest aim up or down, in radians.</summary>
    public const float MaxAimPitch = 1.1f;
    private float _phase, _time;
    private float _kick = 1f; // seconds since the last shot, capped
    private float _hitAge = 1f, _hitStrength;
    private float _throwAge = ThrowTime; // seconds since the last throw, capped

    /// <summary>Seconds of a grenade throw's arm swing, from the wind-up to the follow-through.</summary>
    public const float ThrowTime = 0.7f;
    private Vector3 _hitDirection = Vector3.UnitZ;

    public SoldierPoser(SoldierFigure figure, float idleOffset = 0f)
    {
        _figure = figure;
        Restart(idleOffset);
    }

    /// <summary>Back to the standing pose of a new poser, with the idle motion <paramref name="idleOffset"/> seconds in.</summary>
    public void Restart(float idleOffset)
    {
        _speed = _crouch = _aim = _lean = _run = _pitch = 0f;
        _phase = 0f;
        _time = idleOffset;
        _kick = 1f;
        _hitAge = 1f;
        _throwAge = ThrowTime;
        _hitStrength = 0f;
        _hitDirection = Vector3.UnitZ;
        for (int i = 0; i < _local.Length; i++) _local[i] = Quaternion.Identity;
        PelvisPosition = default;
        RiflePosition = default;
        RifleRotation = Quaternion.Identity;
    }

    /// <summary>The pelvis's position in body space after the last <see cref="Step"/>.</summary>
    public Vector3 PelvisPosition { get; private set; }

    /// <summary>The rifle's pose in the spine's frame after the last <see cref="Step"/>.</summary>
    public Vector3 RiflePosition { get; private set; }
    public Quaternion RifleRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Each part's rotation relative to its parent after the last <see cref="Step"/>.</summary>
    public ReadOnlySpan<Quaternion> LocalRotations => _local;

    public Quaternion LocalRotation(SoldierBone bone) => _local[(int)bone];

    /// <summary>The smoothed amount of crouch (0 standing, 1 down) and of aim (0 low ready, 1 shouldered).</summary>
    public float Crouch => _crouch;
    public float Aim => _aim;

    public void Fired() => _kick = 0f;

    /// <summary>A grenade thrown: the right hand leaves the rifle, swings from behind the shoulder over and forward, and comes back.</summary>
    public void Threw() => _throwAge = 0f;

    /// <summary>How far the right hand is into a throw's swing (0 on the rifle, 1 fully out).</summary>
    public float Throwing => _throwAge < ThrowTime ? MathF.Sin(MathF.PI * _throwAge / ThrowTime) : 0f;

    /// <summary>A hit from <paramref name="direction"/> (body space, shooter toward soldier) of a strength 0..1.</summary>
    public void Hit(Vector3 direction, float strength)
    {
        direction.Y = 0f;
        _hitDirection = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        _hitStrength = Math.Clamp(strength, 0.25f, 1f);
        _hitAge = 0f;
    }

    /// <param name="aimPitch">Radians above (positive) or below the level that the shouldered rifle points.</param>
    public void Step(float dt, float speed, bool crouched, bool aiming, float lean, float aimPitch = 0f)
    {
        dt = Math.Clamp(dt, 0f, 0.1f);
        _time += dt;
        _kick = MathF.Min(_kick + dt, 1f);
        _hitAge = MathF.Min(_hitAge + dt, 1f);
        _throwAge = MathF.Min(_throwAge + dt, ThrowTime);
        speed = float.IsFinite(speed) ? Math.Clamp(speed, 0f, 8f) : 0f;
        lean = float.IsFinite(lean) ? Math.Clamp(lean, -1f, 1f) : 0f;
        _speed = Approach(_speed, speed, 8f, dt);
        _crouch = Approach(_crouch, crouched ? 1f : 0f, 5f, dt);
        _aim = Approach(_aim, aiming ? 1f : 0f, 7f, dt);
        _lean = Approach(_lean, lean, 5f, dt);
        aimPitch = float.IsFinite(aimPitch) ? Math.Clamp(aimPitch, -MaxAimPitch, MaxAimPitch) : 0f;
        _pitch = Approach(_pitch, aimPitch, 8f, dt);
        _run = Approach(_run, Math.Clamp((speed - 2f) / 2f, 0f, 1f), 4f, dt);

        var f = _figure;
        float walk = Math.Clamp(_speed / 1.2f, 0f, 1f);
        float stride = Lerp(Lerp(1.3f, 2.3f, _run), 0.9f, _crouch);
        _phase = (_phase + MathF.Tau * _speed * dt / stride) % MathF.Tau;

        // Legs: a gait standing, blended toward a kneel (still) or a crouched walk (moving).
        float swing = Lerp(0.36f, 0.7f, _run) * walk;
        float knee = Lerp(0.55f, 1.25f, _run) * walk;
        float sinL = MathF.Sin(_phase), cosL = MathF.Cos(_phase);
        float thighL = swing * sinL, thighR = -swing * sinL;
        float kneeL = 0.12f * walk + knee * MathF.Max(0f, cosL);
        float kneeR = 0.12f * walk + knee * MathF.Max(0f, -cosL);
        float crouchSwing = 0.32f * walk;
        float cThighL = Lerp(1.45f, 1.05f + crouchSwing * sinL, walk);
        float cThighR = Lerp(-0.12f, 0.95f - crouchSwing * sinL, walk);
        float cKneeL = Lerp(1.5f, 1.7f + 0.3f * MathF.Max(0f, cosL), walk);
        float cKneeR = Lerp(1.8f, 1.7f + 0.3f * MathF.Max(0f, -cosL), walk);
        thighL = Lerp(thighL, cThighL, _crouch);
        thighR = Lerp(thighR, cThighR, _crouch);
        kneeL = Lerp(kneeL, cKneeL, _crouch);
        kneeR = Lerp(kneeR, cKneeR, _crouch);

        // Hips as high as the lower leg lets them be.
        float drop = MathF.Max(LegDrop(thighL, kneeL), LegDrop(thighR, kneeR));
        float hipsAboveJoints = f.Hips.Y - f.Hip.Y;
        float hitPush = HitEnvelope() * _hitStrength;
        var pelvis = new Vector3(0.1f * _lean, drop + hipsAboveJoints, 0f);
        pelvis += new Vector3(_hitDirection.X, 0f, _hitDirection.Z) * (0.05f * hitPush);
        PelvisPosition = pelvis;

        float sway = 0.09f * walk * sinL;
        float tilt = 0.12f * _run + 0.22f * _crouch * (1f - walk * 0.5f);
        _local[(int)SoldierBone.Pelvis] = Quaternion.CreateFromYawPitchRoll(sway, tilt, 0f);
        _local[(int)SoldierBone.ThighLeft] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(thighL + tilt))
                                            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.04f - 0.06f * _crouch);
        _local[(int)SoldierBone.ThighRight] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(thighR + tilt))
                                             * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.04f + 0.1f * _crouch);
        _local[(int)SoldierBone.ShinLeft] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, kneeL);
        _local[(int)SoldierBone.ShinRight] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, kneeR);

        // Spine: counters the hips' sway, leans into a run, breathes, leans out of cover, flinches from a hit.
        float kick = MathF.Exp(-_kick / 0.07f);
        float breath = 0.018f * MathF.Sin(_time * 1.7f) * (1f - walk);
        float pitch = 0.16f * _run + (0.1f + 0.3f * walk) * _crouch + 0.04f * _aim + breath - 0.05f * kick - tilt;
        var spine = Quaternion.CreateFromYawPitchRoll(-sway * 0.7f + 0.35f * _aim, pitch, -0.3f * _lean);
        if (hitPush > 0f)
        {
            var axis = Vector3.Cross(Vector3.UnitY, _hitDirection);
            if (axis.LengthSquared() > 1e-6f)
                spine = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), 0.4f * hitPush) * spine;
        }
        _local[(int)SoldierBone.Spine] = spine;

        // Head: keeps the eyes level and, aiming, drops the cheek to the stock.
        float headPitch = -0.7f * (pitch + tilt) + 0.12f * _aim;
        _local[(int)SoldierBone.Head] = Quaternion.CreateFromYawPitchRoll(-0.3f * _aim, headPitch, 0.1f * _aim + 0.25f * _lean);

        // The rifle on the chest: low ready, shouldered, with a kick; the gait shakes it a little.
        var waistToShoulder = f.Shoulder - f.Waist;
        var lowPos = new Vector3(0.1f, waistToShoulder.Y - 0.18f, 0.17f);
        var lowRot = Quaternion.CreateFromYawPitchRoll(-0.5f, 0.55f + 0.25f * _run, 0.3f);
        var aimPos = new Vector3(waistToShoulder.X * 0.6f, waistToShoulder.Y + 0.02f, 0.2f);
        // Shouldered, the rifle points straight ahead of the body whatever the hips and chest do, tipped up or
        // down to the target about the shoulder; the arms follow it through the reach below.
        var level = Quaternion.Inverse(_local[(int)SoldierBone.Pelvis] * spine);
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_pitch);
        var aimRot = level * tip;
        // The grip swings with the rifle about the shoulder pocket, so the stock stays at the shoulder.
        var pocket = new Vector3(aimPos.X, aimPos.Y, waistToShoulder.Z);
        aimPos = pocket + Vector3.Transform(aimPos - pocket, level * tip * Quaternion.Inverse(level));
        var bob = new Vector3(0f, 0.015f * walk * MathF.Sin(2f * _phase), 0f);
        var rifleRot = Quaternion.Slerp(lowRot, aimRot, _aim);
        var riflePos = Vector3.Lerp(lowPos, aimPos, _aim) + bob;
        riflePos += Vector3.Transform(new Vector3(0f, 0.01f, -0.06f), rifleRot) * kick;
        rifleRot = rifleRot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f * kick);
        RiflePosition = riflePos;
        RifleRotation = rifleRot;

        // Arms reach the grip and the fore-end; in a throw the right hand swings up from behind the shoulder and out ahead.
        var grip = riflePos;
        float throwing = Throwing;
        if (throwing > 0f)
        {
            float u = _throwAge / ThrowTime;
            var hand = waistToShoulder + new Vector3(0.05f, Lerp(0.3f, 0.05f, u), Lerp(-0.3f, 0.5f, u));
            grip = Vector3.Lerp(grip, hand, throwing);
        }
        var foreEnd = riflePos + Vector3.Transform(f.RifleHandguard, rifleRot);
        var shoulderR = waistToShoulder;
        var shoulderL = new Vector3(-waistToShoulder.X, waistToShoulder.Y, waistToShoulder.Z);
        Reach(shoulderR, grip, new Vector3(0.7f, -1f, -0.4f), SoldierBone.UpperArmRight, SoldierBone.ForearmRight);
        Reach(shoulderL, foreEnd, new Vector3(-0.6f, -1f, -0.1f), SoldierBone.UpperArmLeft, SoldierBone.ForearmLeft);
    }

    /// <summary>How far below its hip joint a leg reaches down (to the sole, or to the knee when that is lower).</summary>
    private float LegDrop(float thigh, float knee)
    {
        var f = _figure;
        float kneeDown = f.ThighLength * MathF.Cos(thigh);
        float footDown = kneeDown + f.ShinLength * MathF.Cos(thigh - knee) + f.AnkleHeight;
        return MathF.Max(kneeDown + KneeRadius, footDown);
    }

    private float HitEnvelope()
    {
        const float rise = 0.05f, fall = 0.4f;
        if (_hitAge >= rise + fall) return 0f;
        return _hitAge < rise ? _hitAge / rise : 1f - (_hitAge - rise) / fall;
    }

    /// <summary>Two-bone reach in the spine's frame: turns the upper arm and forearm so the hand lands on <paramref name="target"/>.</summary>
    private void Reach(Vector3 shoulder, Vector3 target, Vector3 pole, SoldierBone upper, SoldierBone lower)
    {
        float a = _figure.UpperArmLength, b = _figure.ForearmLength;
        var to = target - shoulder;
        float d = Math.Clamp(to.Length(), MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        var dir = to.LengthSquared() > 1e-10f ? Vector3.Normalize(to) : -Vector3.UnitY;
        float cosA = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        var side = pole - dir * Vector3.Dot(pole, dir);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitX));
        var elbow = shoulder + dir * (a * cosA) + side * (a * MathF.Sqrt(1f - cosA * cosA));
        var hand = shoulder + dir * d;
        var upperRot = BoneToward(elbow - shoulder, -side);
        var lowerRot = BoneToward(hand - elbow, -side);
        _local[(int)upper] = upperRot;
        _local[(int)lower] = Quaternion.Inverse(upperRot) * lowerRot;
    }

    /// <summary>The rotation that points a part's -Y along <paramref name="down"/> with its front (+Z) toward <paramref name="front"/>.</summary>
    public static Quaternion BoneToward(Vector3 down, Vector3 front)
    {
        var y = -Vector3.Normalize(down);
        var z = front - y * Vector3.Dot(front, y);
        if (z.LengthSquared() < 1e-8f) z = Vector3.Cross(Vector3.UnitX, y);
        z = Vector3.Normalize(z);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float Approach(float from, float to, float rate, float dt) => from + (to - from) * (1f - MathF.Exp(-rate * dt));

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The flamethrower. It has no shot: while "Fire1" is held its frame step opens the emitters under
/// <see cref="flames"/> (flame particles that carry <see cref="flamedamage"/>), their rate shaped by
/// <see cref="curve"/> over the seconds the trigger has been held (a cough, then the full jet), and the roar plays.
/// The tank holds <see cref="clipSize"/> units of fuel, burnt at <see cref="fuelPerSecond"/>; an empty tank is
/// refilled from the reserve like a magazine. It never shows the crosshair.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class flamethrower : genericShooter
#pragma warning restore CS8981
{
    public Transform? flames;
    /// <summary>Emission of each flame emitter over the seconds the trigger is held, built when the weapon starts.</summary>
    public ClipCurve? curve;
    /// <summary>Flame particles a second of each emitter at full jet.</summary>
    public float flamerate = 70f;
    public float fuelPerSecond = 8f;
    /// <summary>The small flame that stays lit at the nozzle.</summary>
    public ParticleEmitter? pilot;
    /// <summary>The light the jet throws on its surroundings.</summary>
    public Light? flamelight;

    [NotCopied] private List<ParticleEmitter>? _emitters;
    [NotCopied] private float _held, _fuel;
    [NotCopied] private bool _burning;

    protected override bool HasVoices => false;

    protected override bool ShowsCrosshair => false;

    /// <summary>Whether the jet is burning this frame.</summary>
    public bool Burning => _burning;

    protected override void OnStart()
    {
        curve ??= AnimationClip.Create("flamecurve").Length(1f)
            .Position("").Key(0f, 0.15f, 0f, 0f).Key(0.12f, 0.5f, 0f, 0f).Key(0.35f, 1f, 0f, 0f).Key(1f, 1f, 0f, 0f).Build().Curves[0];
        _emitters = new List<ParticleEmitter>();
        flames?.SceneObject.GetComponentsInChildren(_emitters, includeInactive: true);
        base.OnStart();
    }

    public override void fire() { } // the jet is driven by the frame step, not by shots

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = Clock.DeltaTime;
        bool on = canfire && !isreloading && !retract && !PuttingAway && currentammo > 0 && Held("Fire1");
        _held = on ? _held + dt : 0f;
        float rate = on && curve != null ? curve.Evaluate(MathF.Min(_held, 1f)).X * flamerate : 0f;
        if (_emitters != null)
            for (int i = 0; i < _emitters.Count; i++) _emitters[i].EmissionRate = rate;
        if (flamelight != null) flamelight.Intensity = rate / flamerate * (3.2f + 0.8f * Random.Value);
        if (on)
        {
            _fuel += fuelPerSecond * dt;
            while (_fuel >= 1f && currentammo > 0)
            {
                _fuel -= 1f;
                currentammo -= 1;
                ShotsFired++;
            }
        }
        if (on != _burning)
        {
            _burning = on;
            if (fireAudioSource != null)
            {
                if (on)
                {
                    fireAudioSource.Clip = fireSound;
                    fireAudioSource.Loop = true;
                    fireAudioSource.Pitch = 0.95f + 0.1f * Random.Value;
                    fireAudioSource.Play();
                }
                else fireAudioSource.Stop();
            }
            if (!on && currentammo <= 0 && ammo > 0) reload();
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _held = 0f;
        _burning = false;
        if (_emitters != null)
            for (int i = 0; i < _emitters.Count; i++) _emitters[i].EmissionRate = 0f;
    }
}

using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A damaging volume (a fire, a blade). While <see cref="setOn"/> holds, whatever stays inside takes
/// <see cref="damage"/> per second as "Damage", in parts the size of the step, and the volume shows sparks (or
/// blood on flesh) and plays its sound; switched off, or once nothing is inside, the effects stop.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class triggerdamage : Component, ITriggerReceiver
#pragma warning restore CS8981
{
    public const float EmitRate = 10f;

    public float damage = 5f;
    public SceneObject? particles;
    public SceneObject? bloodparticles;
    public AudioClip? impactsound;
    public AudioSource? myAudioSource;
    public bool setOn;

    [NotCopied] private List<ParticleEmitter>? _sparks, _blood;
    [NotCopied] private bool _found;

    protected override void OnStart()
    {
        myAudioSource ??= GetComponent<AudioSource>();
        myAudioSource?.Stop();
        FindEmitters();
    }

    private void FindEmitters()
    {
        if (_found) return;
        _found = true;
        _sparks = new List<ParticleEmitter>();
        _blood = new List<ParticleEmitter>();
        particles?.GetComponentsInChildren(_sparks, includeInactive: true);
        bloodparticles?.GetComponentsInChildren(_blood, includeInactive: true);
    }

    protected override void OnFrame()
    {
        if (!setOn) EffectsOff();
    }

    public void OnTriggerExit(Collider other) => EffectsOff();

    public void OnTriggerStay(Collider other)
    {
        // Another volume (a pickup reach, a ladder) is not a body: it would make its owner burn twice as fast.
        if (other.IsTrigger) return;
        if (!setOn)
        {
            EffectsOff();
            return;
        }
        FindEmitters();
        SetRate(other.SceneObject.Tag == Names.Tag.Flesh ? _blood! : _sparks!, EmitRate);
        if (myAudioSource != null && !myAudioSource.IsPlaying && impactsound != null)
        {
            myAudioSource.Clip = impactsound;
            myAudioSource.Loop = true;
            myAudioSource.Volume = 1f;
            myAudioSource.Play();
        }
        other.SceneObject.SendUpwards(Names.Message.Damage, damage * Clock.DeltaTime);
    }

    private void EffectsOff()
    {
        FindEmitters();
        SetRate(_sparks!, 0f);
        SetRate(_blood!, 0f);
        if (myAudioSource != null && myAudioSource.IsPlaying) myAudioSource.Stop();
    }

    private static void SetRate(List<ParticleEmitter> emitters, float rate)
    {
        for (int i = 0; i < emitters.Count; i++) emitters[i].EmissionRate = rate;
    }
}

/// <summary>On a flame emitter: every flame particle that hits an object deals it 5 as "Damage".</summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class flamedamage : Component
#pragma warning restore CS8981
{
    public const float FlameDamage = 5f;

    public void OnParticleCollision(SceneObject other) => other.SendUpwards(Names.Message.Damage, FlameDamage);
}

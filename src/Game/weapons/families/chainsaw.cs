using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Animation;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The chainsaw. Its blade is a damaging volume (<see cref="bladecollider"/> with <see cref="triggerdamage"/>) that
/// is switched on exactly while "Fire1" is held and the saw can cut; the chain runs then: the blade material's
/// panning (its texture offset) scrolls by <see cref="matpanning"/> a second. The engine idles while the saw is
/// out and screams while it cuts; the idle shudder is faded in by a clip player of its own, so it never holds up
/// the saw's other motions. It carries no ammunition.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class chainsaw : genericShooter
#pragma warning restore CS8981
{
    public triggerdamage? bladecollider;
    public Material? blade;
    public Vector2 matpanning = new(-3f, 0f);
    public string cutAnim = "cut";
    /// <summary>The shudder's own clip player, with the idle and the cutting shudder.</summary>
    public ClipPlayer? idleanimation;
    public string idleAnim = "idle";
    public AudioSource? idleAudioSource;
    public AudioClip? idleSound;

    [NotCopied] private bool _cutting;

    public chainsaw()
    {
        ammo = -1;
        clipSize = currentammo = 1;
    }

    protected override bool HasVoices => false;

    protected override bool AimsDownSights => false;

    protected override bool Reads(string control) => control != "Reload";

    public bool Cutting => _cutting;

    public override void fire() { } // the blade's volume does the cutting

    protected override void OnFrame()
    {
        base.OnFrame();
        bool on = canfire && !retract && !PuttingAway && !isreloading && Held("Fire1");
        if (bladecollider != null) bladecollider.setOn = on;
        if (on && blade != null) blade.TextureOffset += matpanning * Clock.DeltaTime;
        if (idleanimation != null && !idleanimation.IsPlaying())
            idleanimation.CrossFade(on ? cutAnim : idleAnim, 0.3f);
        if (on == _cutting) return;
        _cutting = on;
        idleanimation?.CrossFade(on ? cutAnim : idleAnim, on ? 0.08f : 0.3f);
        if (on)
        {
            Loop(fireAudioSource, fireSound);
            idleAudioSource?.Stop();
        }
        else
        {
            fireAudioSource?.Stop();
            Loop(idleAudioSource, idleSound);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Loop(idleAudioSource, idleSound);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _cutting = false;
        if (bladecollider != null) bladecollider.setOn = false;
        idleAudioSource?.Stop();
        fireAudioSource?.Stop();
    }

    private static void Loop(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.Clip = clip;
        source.Loop = true;
        source.Play();
    }
}

using DuskRaid.Engine.Audio;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The combat knife, held in one of two grips: A (blade forward, for thrusts) and B (reversed, for hooks and
/// downward stabs). "Aim" switches grip with its own motion; each grip has its own blows, ready and put-away
/// motions. "ThrowGrenade" works as with the guns.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case component name
public sealed class knife : StrikeWeapon
#pragma warning restore CS8981
{
    public bool isA = true;
    public string switchA = "switchA", switchB = "switchB";
    public string readytoA = "readytoA", readytoB = "readytoB";
    public string hideA = "hideA", hideB = "hideB";
    public List<string> fireAnimsA = new(), fireAnimsB = new();
    public AudioClip? switchSound;

    protected override void OnCreated()
    {
        base.OnCreated();
        GripMotions();
    }

    protected override string PickBlow() => Pick(isA ? fireAnimsA : fireAnimsB);

    protected override void OnFrame()
    {
        base.OnFrame();
        if (Input.GetButtonDown("Aim") && !Animating && canfire && !retract) doswitch();
    }

    /// <summary>Turns the knife over into the other grip.</summary>
    public void doswitch()
    {
        isA = !isA;
        myanimation?.Play(isA ? switchA : switchB);
        PlayOnce(myAudioSource, switchSound);
        GripMotions();
    }

    /// <summary>Ready and put-away motions follow the grip.</summary>
    private void GripMotions()
    {
        readyAnim = isA ? readytoA : readytoB;
        hideAnim = isA ? hideA : hideB;
    }
}

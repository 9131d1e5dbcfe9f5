using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// How the soldiers' enemy stands: upright or crouched. Crouched, its hit boxes sit lower and the soldiers look
/// and aim at the lower heights of <see cref="TacticalSettings"/>, so a crate the enemy crouches behind hides it
/// and stops the shots. <see cref="PlayerHitBox.AddTo"/> puts one on the enemy with its hit boxes; the game sets
/// <see cref="Crouched"/> from its own controls.
/// </summary>
public sealed class TargetStance : Component
{
    [NotCopied] private bool _crouched;
    [NotCopied] private Transform? _head, _torso;
    [NotCopied] private BoxCollider? _torsoBox;

    public bool Crouched
    {
        get => _crouched;
        set
        {
            if (_crouched == value) return;
            _crouched = value;
            Place();
        }
    }

    /// <summary>Where the head's centre sits, standing and crouched.</summary>
    public const float HeadStanding = 1.62f, HeadCrouched = 0.86f;

    /// <summary>Height of the body box (it stands on the feet), standing and crouched.</summary>
    public const float TorsoStanding = 1.5f, TorsoCrouched = 0.86f;

    /// <summary>Lowest the body box starts above the feet.</summary>
    private const float TorsoFoot = 0.03f;

    internal void Hold(Transform head, Transform torso, BoxCollider torsoBox)
    {
        _head = head;
        _torso = torso;
        _torsoBox = torsoBox;
        Place();
    }

    private void Place()
    {
        if (_head != null) _head.LocalPosition = new Vector3(0f, _crouched ? HeadCrouched : HeadStanding, 0f);
        if (_torso == null) return;
        float h = _crouched ? TorsoCrouched : TorsoStanding;
        _torso.LocalPosition = new Vector3(0f, TorsoFoot + h * 0.5f, 0f);
        if (_torsoBox != null) _torsoBox.Size = new Vector3(_torsoBox.Size.X, h, _torsoBox.Size.Z);
    }
}

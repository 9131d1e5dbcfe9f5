using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Kits.Tactical.Body;

/// <summary>The jointed parts of a soldier's body, parents before children.</summary>
public enum SoldierBone
{
    Pelvis,
    Spine,
    Head,
    UpperArmLeft,
    ForearmLeft,
    UpperArmRight,
    ForearmRight,
    ThighLeft,
    ShinLeft,
    ThighRight,
    ShinRight,
}

/// <summary>
/// What a jointed soldier looks like and how it is built, in the standing rest pose: feet on y = 0, facing +Z,
/// +X to its right. Joint points are in that body space. Each part's mesh is modelled in the part's own frame:
/// its origin at the joint it turns about, limbs hanging down -Y from it, the spine and the head rising +Y.
/// The rifle's points are in the rifle mesh's frame (origin at the trigger hand's grip, barrel along +Z).
/// A figure is plain data: the game makes one per look and shares it between all soldiers of that look.
/// </summary>
public sealed class SoldierFigure
{
    public const int BoneCount = 11;

    /// <summary>Centre of the hips, where the pelvis turns.</summary>
    public Vector3 Hips = new(0f, 0.95f, 0f);
    /// <summary>Where the spine turns on the pelvis.</summary>
    public Vector3 Waist = new(0f, 1.03f, 0f);
    public Vector3 Neck = new(0f, 1.5f, 0f);
    /// <summary>The right shoulder; the left one mirrors it.</summary>
    public Vector3 Shoulder = new(0.2f, 1.42f, 0f);
    /// <summary>The right hip joint; the left one mirrors it.</summary>
    public Vector3 Hip = new(0.1f, 0.95f, 0f);

    public float UpperArmLength = 0.29f;
    /// <summary>Elbow to the middle of the hand's grip.</summary>
    public float ForearmLength = 0.27f;
    public float ThighLength = 0.44f;
    /// <summary>Knee to ankle.</summary>
    public float ShinLength = 0.44f;
    /// <summary>Ankle above the sole.</summary>
    public float AnkleHeight = 0.07f;

    /// <summary>Sizes of the hit and ragdoll shapes.</summary>
    public Vector3 PelvisSize = new(0.34f, 0.2f, 0.22f);
    public Vector3 TorsoSize = new(0.4f, 0.46f, 0.27f);
    public float HeadRadius = 0.13f;
    public float ArmRadius = 0.055f;
    public float LegRadius = 0.075f;

    /// <summary>Eyes in the head's frame.</summary>
    public Vector3 Eyes = new(0f, 0.13f, 0.1f);

    /// <summary>Weight of the whole body in kilograms, shared among the parts when it falls.</summary>
    public float Mass = 80f;

    /// <summary>One mesh per <see cref="SoldierBone"/> (null leaves a part unseen).</summary>
    public Mesh?[] Meshes = new Mesh?[BoneCount];

    /// <summary>Per <see cref="SoldierBone"/>, the lighter meshes that stand in for its mesh from afar (see
    /// <see cref="MeshRenderer.Details"/>; null: the part is always drawn whole).</summary>
    public MeshDetail[]?[] Details = new MeshDetail[]?[BoneCount];

    /// <summary>The one material every part is drawn with (parts are vertex coloured).</summary>
    public Material Material = new();

    public Mesh? Rifle;
    /// <summary>The rifle's lighter meshes for afar, or null.</summary>
    public MeshDetail[]? RifleDetails;
    public Material? RifleMaterial;
    /// <summary>Where the left hand holds the rifle's fore-end.</summary>
    public Vector3 RifleHandguard = new(0f, -0.02f, 0.26f);
    public Vector3 RifleMuzzle = new(0f, 0.045f, 0.64f);
    /// <summary>Half sizes of the rifle's box when it falls.</summary>
    public Vector3 RifleHalfSize = new(0.03f, 0.08f, 0.45f);
    public Vector3 RifleCenter = new(0f, 0f, 0.12f);

    /// <summary>A soft dark blob drawn flat under the soldier (lies in XZ, faces +Y), and its material.</summary>
    public Mesh? ContactShadow;
    public Material? ContactShadowMaterial;
    /// <summary>Height of the contact shadow over the ground the soldier stands on, so it clears what is laid on that ground.</summary>
    public float ContactShadowLift = 0.02f;

    public Mesh? MeshOf(SoldierBone bone) => Meshes[(int)bone];

    /// <summary>The rifle's bone in the skinned body: after the parts.</summary>
    public const int RifleBone = BoneCount;

    private Mesh? _skin;
    private MeshDetail[]? _skinDetails;

    /// <summary>True when the rifle is drawn as part of the skinned body (it has a mesh and the body's material).</summary>
    public bool SkinHoldsRifle => Rifle != null && (RifleMaterial == null || ReferenceEquals(RifleMaterial, Material));

    /// <summary>The whole body as one skinned mesh (bone n is <see cref="SoldierBone"/> n, then the rifle when the skin holds
    /// it), made once and shared by every soldier of this figure; null when no part has a mesh.</summary>
    public Mesh? SkinMesh
    {
        get
        {
            if (_skin == null) BuildSkin();
            return _skin;
        }
    }

    /// <summary>The skinned body's lighter meshes for afar (the join of each part's), or null.</summary>
    public MeshDetail[]? SkinDetails
    {
        get
        {
            if (_skin == null) BuildSkin();
            return _skinDetails;
        }
    }

    private void BuildSkin()
    {
        int bones = SkinHoldsRifle ? BoneCount + 1 : BoneCount;
        var parts = new Mesh?[bones];
        var details = new MeshDetail[]?[bones];
        for (int i = 0; i < BoneCount; i++)
        {
            parts[i] = Meshes[i];
            details[i] = Details[i];
        }
        if (SkinHoldsRifle)
        {
            parts[RifleBone] = Rifle;
            details[RifleBone] = RifleDetails;
        }
        string name = (Meshes[0]?.Name ?? "Soldier") + ".skin";
        _skin = SkinnedMeshes.Combine(name, parts);
        _skinDetails = _skin == null ? null : SkinnedMeshes.CombineDetails(name, parts, details);
    }

    /// <summary>Which kind of hit a part takes: the head hurts most, limbs least.</summary>
    public static HitBoxPart KindOf(SoldierBone bone) => bone switch
    {
        SoldierBone.Head => HitBoxPart.Head,
        SoldierBone.Pelvis or SoldierBone.Spine => HitBoxPart.Body,
        _ => HitBoxPart.Limb,
    };

    public static SoldierBone? ParentOf(SoldierBone bone) => bone switch
    {
        SoldierBone.Pelvis => null,
        SoldierBone.Spine => SoldierBone.Pelvis,
        SoldierBone.Head => SoldierBone.Spine,
        SoldierBone.UpperArmLeft or SoldierBone.UpperArmRight => SoldierBone.Spine,
        SoldierBone.ForearmLeft => SoldierBone.UpperArmLeft,
        SoldierBone.ForearmRight => SoldierBone.UpperArmRight,
        SoldierBone.ThighLeft or SoldierBone.ThighRight => SoldierBone.Pelvis,
        SoldierBone.ShinLeft => SoldierBone.ThighLeft,
        _ => SoldierBone.ThighRight,
    };

    /// <summary>The joint a part turns about, in body space, in the rest pose.</summary>
    public Vector3 JointOf(SoldierBone bone)
    {
        var left = new Vector3(-1f, 1f, 1f);
        return bone switch
        {
            SoldierBone.Pelvis => Hips,
            SoldierBone.Spine => Waist,
            SoldierBone.Head => Neck,
            SoldierBone.UpperArmRight => Shoulder,
            SoldierBone.UpperArmLeft => Shoulder * left,
            SoldierBone.ForearmRight => Shoulder - new Vector3(0f, UpperArmLength, 0f),
            SoldierBone.ForearmLeft => Shoulder * left - new Vector3(0f, UpperArmLength, 0f),
            SoldierBone.ThighRight => Hip,
            SoldierBone.ThighLeft => Hip * left,
            SoldierBone.ShinRight => Hip - new Vector3(0f, ThighLength, 0f),
            _ => Hip * left - new Vector3(0f, ThighLength, 0f),
        };
    }

    /// <summary>How long a part is along its axis (limbs down, spine and head up).</summary>
    public float LengthOf(SoldierBone bone) => bone switch
    {
        SoldierBone.Pelvis => PelvisSize.Y,
        SoldierBone.Spine => Neck.Y - Waist.Y,
        SoldierBone.Head => HeadRadius * 2f,
        SoldierBone.UpperArmLeft or SoldierBone.UpperArmRight => UpperArmLength,
        SoldierBone.ForearmLeft or SoldierBone.ForearmRight => ForearmLength,
        SoldierBone.ThighLeft or SoldierBone.ThighRight => ThighLength,
        _ => ShinLength + AnkleHeight,
    };

    /// <summary>Share of <see cref="Mass"/> a part carries when the body falls.</summary>
    public static float MassShare(SoldierBone bone) => bone switch
    {
        SoldierBone.Pelvis => 0.15f,
        SoldierBone.Spine => 0.33f,
        SoldierBone.Head => 0.08f,
        SoldierBone.UpperArmLeft or SoldierBone.UpperArmRight => 0.035f,
        SoldierBone.ForearmLeft or SoldierBone.ForearmRight => 0.025f,
        SoldierBone.ThighLeft or SoldierBone.ThighRight => 0.1f,
        _ => 0.06f,
    };
}

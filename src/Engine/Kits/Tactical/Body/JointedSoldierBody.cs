using System.Numerics;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Kits.Tactical.Body;

/// <summary>
/// A soldier's body of jointed parts (pelvis, spine, head, upper arms, forearms, thighs, shins) and a rifle held
/// in both hands, built from a <see cref="SoldierFigure"/> when it is created. Put it on an object at the
/// soldier's feet facing the soldier's front. Late in every frame it poses the parts from what the brain wrote
/// (speed, crouch, aim, lean) and from the shots and hits it was told of. Each part carries a collider and a
/// <see cref="HitBox"/> of its kind (head, body, limb). The parts are siblings under this object, posed in its
/// frame, so no hit box sits above another and a hit sent up from a part is taken once. The parts carry the
/// kit's hit box tag when its settings give one. On death the parts
/// become rigid bodies held by ball joints, pushed by the killing hit, and tumble to rest; the rifle drops on
/// its own. The bodies, joints and the rifle's collider are made with the parts, switched off, and switched on
/// when the soldier falls, so a death makes no new components.
/// Drawn <see cref="Skinned"/> (the default), the parts and the rifle are one skinned mesh whose bones are the parts'
/// objects, so a soldier is two draws with its contact shadow; otherwise each part draws its own mesh, 13 draws a
/// soldier. Either way the figure's lighter meshes stand in from afar, and what hangs on a part (hit boxes, stains,
/// the eyes, the muzzle) moves with the part's object as drawn.
/// </summary>
public sealed class JointedSoldierBody : SoldierBody
{
    private static int _nextGroup;

    /// <summary>The look and build; set it before the body is created (AddComponent's setup).</summary>
    public SoldierFigure? Figure;

    /// <summary>Layer of the parts and their hit colliders (null: this object's layer).</summary>
    public int? PartLayer;

    /// <summary>True draws the body as one skinned mesh, false as one mesh per part; set it before the body is created.</summary>
    public bool Skinned = true;

    /// <summary>Largest speed a part is given by the killing hit, in metres per second.</summary>
    public float MaxHitSpeed = 12f;

    // A copy of a built body (a soldier made from a template) keeps the copied parts: the references below are
    // remapped to the copy's own parts, so it neither builds a second set nor loses the first.
    private readonly SceneObject?[] _parts = new SceneObject?[SoldierFigure.BoneCount];
    private readonly Collider?[] _colliders = new Collider?[SoldierFigure.BoneCount];
    private readonly RigidBody?[] _bodies = new RigidBody?[SoldierFigure.BoneCount];
    private readonly BallJoint?[] _joints = new BallJoint?[SoldierFigure.BoneCount];
    private BoxCollider? _rifleBox;
    private SoldierPoser? _poser;
    [NotCopied] private SoldierPoser? _readyPoser;
    private SceneObject? _rifle, _shadow;
    private MeshRenderer? _skin;
    private float _shadowLift;
    private Transform? _muzzle, _eyes;
    private RigidBody? _rifleBody;
    private readonly Quaternion[] _poseRotation = new Quaternion[SoldierFigure.BoneCount];
    private readonly Vector3[] _posePosition = new Vector3[SoldierFigure.BoneCount];
    [NotCopied] private Vector3 _lastPosition;
    [NotCopied] private Vector3 _velocity;
    private bool _built, _dead;

    public override Transform? Muzzle => _muzzle;

    public override Transform? Eyes => _eyes;

    /// <summary>True once the body has fallen.</summary>
    public bool IsRagdoll => _dead;

    /// <summary>The object of a part (null before the body is built or when the figure is missing).</summary>
    public SceneObject? Part(SoldierBone bone) => _parts[(int)bone];

    /// <summary>The hit and ragdoll collider of a part.</summary>
    public Collider? PartCollider(SoldierBone bone) => _colliders[(int)bone];

    /// <summary>The rigid body of a part once the body has fallen.</summary>
    public RigidBody? PartBody(SoldierBone bone) => _dead ? _bodies[(int)bone] : null;

    public SceneObject? Rifle => _rifle;

    /// <summary>The pose maker, for looking at the smoothed state.</summary>
    public SoldierPoser? Poser => _poser;

    protected override void OnCreated()
    {
        if (!_built) Build();
        if (_built && _poser == null) StartPoser();
    }

    /// <summary>
    /// Builds the parts of a body whose soldier is not in the field yet (see <see cref="SoldierBody.Prepare"/>). The
    /// gait's random phase is still drawn when the soldier comes in, so a body built ahead takes the same draws of
    /// the game's random source, in the same order, as one built then.
    /// </summary>
    public override void Prepare()
    {
        if (State == ComponentState.Constructed && !SceneObject.ActiveInHierarchy) Build();
    }

    private void Build()
    {
        if (_built) return;
        var f = Figure;
        if (f == null)
        {
            Log.Warning($"soldier body: {SceneObject.Name} has no figure; it stays unseen");
            return;
        }
        _built = true;
        int layer = PartLayer ?? SceneObject.Layer;
        bool skinned = Skinned && f.SkinMesh != null;
        string? tag = World.FindSystem<TacticalSystem>()?.Settings.HitBoxTag;
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            var bone = (SoldierBone)i;
            var o = World.CreateObject(bone.ToString(), Transform);
            o.Layer = layer;
            if (tag != null) o.Tag = tag;
            o.Transform.LocalPosition = f.JointOf(bone);
            var mesh = f.MeshOf(bone);
            if (mesh != null && !skinned)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Details = f.Details[i];
                r.Material = f.Material;
            }
            _colliders[i] = AddShape(o, bone, f);
            var kind = SoldierFigure.KindOf(bone);
            // Plain adds (no setup scope): this runs inside the world's creation pass.
            var hitBox = o.AddComponent<HitBox>();
            hitBox.part = kind;
            hitBox.factor = HitBox.DefaultFactor(kind);
            _parts[i] = o;
        }
        var eyes = World.CreateObject("Eyes", _parts[(int)SoldierBone.Head]!.Transform);
        eyes.Transform.LocalPosition = f.Eyes;
        _eyes = eyes.Transform;

        _rifle = World.CreateObject("Rifle", _parts[(int)SoldierBone.Spine]!.Transform);
        _rifle.Layer = layer;
        if (f.Rifle != null && !(skinned && f.SkinHoldsRifle))
        {
            var r = _rifle.AddComponent<MeshRenderer>();
            r.Mesh = f.Rifle;
            r.Details = f.RifleDetails;
            r.Material = f.RifleMaterial ?? f.Material;
        }
        var muzzle = World.CreateObject("Muzzle", _rifle.Transform);
        muzzle.Transform.LocalPosition = f.RifleMuzzle;
        _muzzle = muzzle.Transform;

        if (skinned) AddSkin(f, layer);

        if (f.ContactShadow != null)
        {
            _shadow = World.CreateObject("ContactShadow", Transform);
            _shadowLift = f.ContactShadowLift;
            var r = _shadow.AddComponent<MeshRenderer>();
            r.Mesh = f.ContactShadow;
            r.Material = f.ContactShadowMaterial ?? f.Material;
        }

        AddRagdoll(f);
    }

    /// <summary>The one renderer of a skinned body: its bones are the parts' objects, then the rifle's.</summary>
    private void AddSkin(SoldierFigure f, int layer)
    {
        var o = World.CreateObject("Skin", Transform);
        o.Layer = layer;
        var bones = new Transform[f.SkinMesh!.BoneCount];
        for (int i = 0; i < bones.Length; i++) bones[i] = i < SoldierFigure.BoneCount ? _parts[i]!.Transform : _rifle!.Transform;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = f.SkinMesh;
        r.Details = f.SkinDetails;
        r.Material = f.Material;
        r.Skin = new MeshSkin(bones);
        _skin = r;
    }

    /// <summary>The skinned body's renderer (null when the body is drawn part by part).</summary>
    public MeshRenderer? SkinRenderer => _skin;

    private void StartPoser()
    {
        float idle = Random.Range(0f, 10f);
        if (_readyPoser != null) _readyPoser.Restart(idle);
        _poser = _readyPoser ?? new SoldierPoser(Figure!, idle);
        _readyPoser = null;
        Pose(0f);
        _lastPosition = Transform.Position;
    }

    /// <summary>
    /// The parts' rigid bodies and joints and the rifle's collider and body, all switched off until the soldier
    /// falls (a switched-off body is not in the physics world, so the parts' colliders stay plain hit colliders).
    /// </summary>
    private void AddRagdoll(SoldierFigure f)
    {
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            var o = _parts[i]!;
            var b = o.AddDisabledComponent<RigidBody>();
            b.Mass = f.Mass * SoldierFigure.MassShare((SoldierBone)i);
            b.Drag = 0.05f;
            b.AngularDrag = 1.5f;
            b.Interpolate = true;
            _bodies[i] = b;
            if (i > 0) _joints[i] = o.AddDisabledComponent<BallJoint>();
        }
        _rifleBox = _rifle!.AddDisabledComponent<BoxCollider>();
        _rifleBox.Size = f.RifleHalfSize * 2f;
        _rifleBox.Center = f.RifleCenter;
        _rifleBody = _rifle.AddDisabledComponent<RigidBody>();
        _rifleBody.Mass = 3.5f;
        _rifleBody.AngularDrag = 1f;
        _rifleBody.Interpolate = true;
    }

    private static Collider AddShape(SceneObject o, SoldierBone bone, SoldierFigure f)
    {
        switch (bone)
        {
            case SoldierBone.Pelvis:
            {
                var box = o.AddComponent<BoxCollider>();
                box.Size = f.PelvisSize;
                return box;
            }
            case SoldierBone.Spine:
            {
                var box = o.AddComponent<BoxCollider>();
                box.Size = f.TorsoSize;
                box.Center = new Vector3(0f, f.TorsoSize.Y * 0.5f, 0f);
                return box;
            }
            case SoldierBone.Head:
            {
                var s = o.AddComponent<SphereCollider>();
                s.Radius = f.HeadRadius;
                s.Center = new Vector3(0f, f.HeadRadius, 0.01f);
                return s;
            }
            default:
            {
                bool arm = bone is SoldierBone.UpperArmLeft or SoldierBone.UpperArmRight or SoldierBone.ForearmLeft or SoldierBone.ForearmRight;
                float radius = arm ? f.ArmRadius : f.LegRadius * (bone is SoldierBone.ShinLeft or SoldierBone.ShinRight ? 0.85f : 1f);
                float length = f.LengthOf(bone);
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = radius;
                c.Height = length + radius;
                c.Center = new Vector3(0f, -length * 0.5f, 0f);
                return c;
            }
        }
    }

    protected override void OnLateFrame()
    {
        if (!_built || _dead) return;
        float dt = Clock.DeltaTime;
        var position = Transform.Position;
        if (dt > 0f) _velocity = (position - _lastPosition) / dt;
        _lastPosition = position;
        Pose(dt);
    }

    private void Pose(float dt)
    {
        var poser = _poser!;
        poser.Step(dt, Speed, Crouched, Aiming, Lean, AimPitch);
        // Forward through the joints, parents first, in this object's frame.
        var f = Figure!;
        var rotations = poser.LocalRotations;
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            var bone = (SoldierBone)i;
            if (SoldierFigure.ParentOf(bone) is { } parent)
            {
                int p = (int)parent;
                _poseRotation[i] = _poseRotation[p] * rotations[i];
                _posePosition[i] = _posePosition[p] + Vector3.Transform(f.JointOf(bone) - f.JointOf(parent), _poseRotation[p]);
            }
            else
            {
                _poseRotation[i] = rotations[i];
                _posePosition[i] = poser.PelvisPosition;
            }
            var t = _parts[i]!.Transform;
            t.LocalPosition = _posePosition[i];
            t.LocalRotation = _poseRotation[i];
        }
        var rifle = _rifle!.Transform;
        rifle.LocalPosition = poser.RiflePosition;
        rifle.LocalRotation = poser.RifleRotation;
        if (_shadow != null) _shadow.Transform.LocalPosition = new Vector3(poser.PelvisPosition.X, _shadowLift, poser.PelvisPosition.Z);
        // The parts' colliders move with the pose now, not at the next step: a shot later this frame hits the
        // body where it is drawn.
        World.Physics().MarkStale();
    }

    /// <summary>A soldier kept ready to be let in has its poser made; it is started (and its idle motion drawn) as the soldier comes in.</summary>
    protected override void OnReserve()
    {
        if (Figure != null && _poser == null) _readyPoser ??= new SoldierPoser(Figure);
    }

    public override void ReservePhysics(int count)
    {
        // In the field a collider a part and the mover's; fallen a body a part and the rifle's, a joint a part but the
        // pelvis, the parts' colliders made again (the old ones are kept back for two steps) and the rifle's. Twice
        // and three times over: those coming in while the fallen still lie.
        int n = SoldierFigure.BoneCount;
        World.Physics().Reserve(bodies: 2 * count * (n + 1), colliders: 3 * count * (n + 2), joints: 2 * count * (n - 1), motors: 2 * count);
    }

    public override void Fired() => _poser?.Fired();

    public override void Threw()
    {
        if (!_dead) _poser?.Threw();
    }

    public override void Hit(Vector3 fromDirection, float damage)
    {
        if (_poser == null || _dead || !IsFinite(fromDirection)) return;
        var local = Vector3.Transform(fromDirection, Quaternion.Inverse(Transform.Rotation));
        _poser.Hit(local, float.IsFinite(damage) ? damage / 40f : 0.5f);
    }

    public override void Died(Vector3 impulse, Vector3 point)
    {
        if (!_built || _dead) return;
        _dead = true;
        // A dead soldier stops walking: its mover would otherwise hold the falling parts up.
        var mover = GetComponentInParent<CharacterMover>();
        if (mover != null) mover.Enabled = false;
        int group = Interlocked.Increment(ref _nextGroup);
        var f = Figure!;
        // The rifle leaves the hands (keeping where it is) to fall on its own.
        _rifle!.Transform.SetParent(Transform, keepWorld: true);
        var inherited = IsFinite(_velocity) ? _velocity : Vector3.Zero;
        // Switched on in the order they would be added: the parts from the pelvis out, the joints, the rifle.
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            var body = _bodies[i]!;
            body.CollisionGroup = group;
            body.Velocity = inherited;
            body.Enabled = true;
        }
        for (int i = 1; i < SoldierFigure.BoneCount; i++) Join((SoldierBone)i);

        _rifleBox!.Enabled = true;
        var rifleBody = _rifleBody!;
        rifleBody.Velocity = inherited;
        rifleBody.CollisionGroup = group;
        rifleBody.Enabled = true;
        Push(impulse, point);
    }

    /// <summary>Ties a part to its parent with a ball joint whose limits suit the joint (a knee bends back only).</summary>
    private void Join(SoldierBone bone)
    {
        var parent = SoldierFigure.ParentOf(bone)!.Value;
        var self = _parts[(int)bone]!.Transform;
        var up = bone is SoldierBone.Spine or SoldierBone.Head;
        var boneAxis = up ? Vector3.UnitY : -Vector3.UnitY;
        bool left = bone is SoldierBone.UpperArmLeft or SoldierBone.ForearmLeft or SoldierBone.ThighLeft or SoldierBone.ShinLeft;
        float side = left ? -1f : 1f;
        var (cone, swing, twist) = bone switch
        {
            SoldierBone.Spine => (Vector3.Normalize(new Vector3(0f, 1f, 0.25f)), 40f, 30f),
            SoldierBone.Head => (Vector3.UnitY, 45f, 50f),
            SoldierBone.UpperArmLeft or SoldierBone.UpperArmRight => (Vector3.Normalize(new Vector3(0.5f * side, -0.6f, 0.5f)), 85f, 60f),
            SoldierBone.ForearmLeft or SoldierBone.ForearmRight => (Bent(65f), 68f, 30f),
            SoldierBone.ThighLeft or SoldierBone.ThighRight => (Vector3.Normalize(new Vector3(0.1f * side, -1f, 0.7f)), 60f, 25f),
            _ => (Bent(-65f), 68f, 10f),
        };
        var parentRotation = _parts[(int)parent]!.Transform.Rotation;
        var j = _joints[(int)bone]!;
        j.ConnectedBody = _bodies[(int)parent];
        j.Anchor = self.Position;
        j.ConeAxis = Vector3.Transform(cone, parentRotation);
        j.BoneAxis = Vector3.Transform(boneAxis, self.Rotation);
        j.SwingLimitDegrees = swing;
        j.TwistLimitDegrees = twist;
        j.Enabled = true;
    }

    /// <summary>Straight down turned forward (positive) or back (negative) by the angle, in the parent's frame.</summary>
    private static Vector3 Bent(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vector3(0f, -MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>The killing hit pushes the part nearest to where it struck, at that point.</summary>
    private void Push(Vector3 impulse, Vector3 point)
    {
        if (!IsFinite(impulse) || !IsFinite(point) || impulse == Vector3.Zero) return;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < SoldierFigure.BoneCount; i++)
        {
            float d = Vector3.DistanceSquared(_colliders[i]!.ClosestPoint(point), point);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        var body = _bodies[nearest]!;
        float maxImpulse = MaxHitSpeed * body.Mass;
        float len = impulse.Length();
        if (len > maxImpulse) impulse *= maxImpulse / len;
        body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
    }

    protected override void OnFrame()
    {
        if (!_dead || _shadow == null) return;
        // The shadow stays on the ground under the fallen hips.
        var hips = _parts[(int)SoldierBone.Pelvis]!.Transform.Position;
        _shadow.Transform.Position = new Vector3(hips.X, Transform.Position.Y + _shadowLift, hips.Z);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

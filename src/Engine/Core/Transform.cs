/*
 * Stores a pose as local position, rotation and scale, and derives the world matrix and world
 * rotation from them on demand. Local setters write their field and call MarkDirty, which flags
 * this transform and its descendants and tells their watchers; the next world read runs Recompute,
 * which pulls the parent's pose first and so refreshes ancestors up the chain. World setters
 * convert their value into the parent's space and go through the local ones. SetParent relinks
 * both sides of the hierarchy, and watchers hang on a linked list threaded through the watchers
 * themselves.
 */
using System.Numerics;

namespace DuskRaid.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose cached
/// and recomputed only after a change anywhere up the hierarchy.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Invariant: when this is true, it is true for the whole subtree below, because Recompute on a
    /// child cleans its ancestors first. MarkDirty relies on that to stop early.
    /// </summary>
    private bool _dirty = true;
    private int _version;
    private ITransformWatcher? _watchers;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;

    /// <summary>
    /// This is the live list, not a copy, so reparenting or destroying a child changes it in the
    /// middle of a loop.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped whenever this transform's world pose may have changed; caches compare it.</summary>
    public int Version
    {
        // Recomputes first so that a pending change is counted. Changes between two reads collapse
        // into one: three setter calls followed by a read raise the number by 1.
        get
        {
            if (_dirty) Recompute();
            return _version;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (each from 0 to 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted again on each read, not cached; hold the result in a local when converting many
    /// points.
    /// </summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_dirty) Recompute();
            return _worldRotation;
        }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotations: a parent of (2, 2, 2) and
    /// a local (1, 3, 1) give (2, 6, 2). It recurses to the root on each read.
    /// </summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>
    /// A local offset is rotated but not scaled, so (0, 0, 1) moves one world unit along Forward
    /// even on an object scaled by 2.
    /// </summary>
    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.FromEuler(eulerDegrees);

    /// <summary>
    /// The turn is multiplied on the left, so the axis is in world space, whereas Rotate multiplies
    /// on the right. Position stays as it is.
    /// </summary>
    public void RotateAround(Vector3 axis, float degrees) =>
        Rotation = MathX.AngleAxis(degrees, axis) * Rotation;

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is kept.
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Moves this transform under another (or to the root), keeping the world pose by default.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent, itself included, before anything is changed, so a refused
        // move leaves the hierarchy intact.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        // Must be read before relinking, while the old parent still defines the pose. Reading it
        // also clears the dirty flag, without which MarkDirty below would return early and tell no
        // watcher.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        _parent?._children.RemoveSame(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                // Fields are written directly, not through the setters, so the move raises one
                // notification, after all three are in place.
                _localPosition = Vector3.Transform(worldPos, parent.WorldToLocal);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                Vector3 ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("arms/hand").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty) continue;
            Transform? next = null;
            // Takes the first child with that exact name and never backtracks: with two children
            // named "arms", only the first is searched for "hand". Empty parts are skipped, so an
            // empty path returns this transform.
            foreach (var c in current._children)
                if (part.SequenceEqual(c.SceneObject.Name))
                {
                    next = c;
                    break;
                }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The root of this transform's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// Also true for the transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Leaves the pose unmarked and watchers untold, unlike SetParent.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.RemoveSame(this);
        _parent = null;
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world scale is kept: 6 over 2 gives
    /// 3, 6 over 0 gives 6.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void MarkDirty()
    {
        // Already dirty means the subtree is dirty and its watchers were told. A watcher therefore
        // hears nothing more until the pose is read again.
        if (_dirty) return;
        _dirty = true;
        NotifyWatchers();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>Starts telling <paramref name="watcher"/> when this pose may change (it reads the pose first).</summary>
    internal void AddWatcher(ITransformWatcher watcher)
    {
        // The watcher holds the only link, so it can be on one transform's list at a time and must
        // not be added twice.
        watcher.NextWatcher = _watchers;
        _watchers = watcher;
    }

    internal void RemoveWatcher(ITransformWatcher watcher)
    {
        if (_watchers == watcher)
        {
            _watchers = watcher.NextWatcher;
            watcher.NextWatcher = null;
            return;
        }
        for (var w = _watchers; w != null; w = w.NextWatcher)
            if (w.NextWatcher == watcher)
            {
                w.NextWatcher = watcher.NextWatcher;
                watcher.NextWatcher = null;
                return;
            }
    }

    /// <summary>Tells the watchers that the pose (or the object's layer) may have changed.</summary>
    internal void NotifyWatchers()
    {
        // The link is read after the call, so a watcher must not remove itself inside
        // TransformChanged, or those behind it are skipped.
        for (var w = _watchers; w != null; w = w.NextWatcher) w.TransformChanged();
    }

    private void Recompute()
    {
        // Row-vector order: scale, then rotation, then translation, then the parent. A child at x
        // = 1 under a parent at x = 10 scaled by 2 lands at 12.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _localToWorld = local * _parent.LocalToWorld;
            // Quaternions compose the other way round from the matrices: the right factor applies
            // first. Normalizing keeps rounding errors from building up down a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
        _version++;
    }
}

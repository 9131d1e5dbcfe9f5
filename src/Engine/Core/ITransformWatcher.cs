namespace DuskRaid.Engine;

/// <summary>
/// Something that keeps a copy of a transform's pose (a collider in the physics world): told when the pose, or the
/// layer of the transform's object, may have changed, so it can update only what moved instead of checking
/// everything. The watchers of one transform form a chain through <see cref="NextWatcher"/>.
/// </summary>
internal interface ITransformWatcher
{
    ITransformWatcher? NextWatcher { get; set; }

    void TransformChanged();
}

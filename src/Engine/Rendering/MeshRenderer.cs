namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's pose. While enabled on an active object it sits in the
/// <see cref="RenderSystem"/>'s flat list, so drawing never walks the hierarchy.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>This renderer's own material (a copy of a template gets a copy of it).</summary>
    public Material Material { get; set; } = new();

    /// <summary>
    /// Lighter stand-ins for <see cref="Mesh"/> seen from afar, nearest first: each is drawn from its
    /// <see cref="MeshDetail.FromDistance"/> on, and a null mesh draws nothing from there. Distances are those of a
    /// 60° view; a narrower view (aiming down the sights) brings things nearer by as much as it magnifies them.
    /// </summary>
    public MeshDetail[]? Details { get; set; }

    /// <summary>The bones a skinned <see cref="Mesh"/> follows (null: a plain mesh drawn at this object's pose).</summary>
    public MeshSkin? Skin { get; set; }

    /// <summary>
    /// For a renderer that draws several pieces at once (a <see cref="StaticBatch"/>): how far the middles of the pieces
    /// lie from the middle of its mesh at most. Its detail level is then picked by the least distance from the eye that
    /// any piece's middle can have (from the distance to its bounds and to their middle less this), so no piece is drawn
    /// lighter than it would be on its own. 0 measures to the middle, as for one piece.
    /// </summary>
    public float DetailSpread { get; set; }

    /// <summary>False hides the mesh without disabling the component (a batched renderer leaves its batch).</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            if (!value) Batch?.Dissolve();
        }
    }

    private bool _visible = true;

    /// <summary>
    /// The mesh never moves, changes or breaks while the level lasts, so the <see cref="StaticBatcher"/> may merge it
    /// with its neighbours of the same look. Switching it off or hiding it later is safe (its batch breaks up).
    /// </summary>
    public bool Still { get; set; }

    /// <summary>The batch that draws this renderer's mesh in its place, or null.</summary>
    public StaticBatch? Batch { get; internal set; }

    /// <summary>True while the render system holds this renderer.</summary>
    public bool IsRegistered => SystemSlot >= 0;

    protected override void OnEnabled()
    {
        if (Batch == null) World.GetSystem<RenderSystem>().Add(this);
    }

    protected override void OnDisabled() => Leave();

    protected override void OnDestroyed() => Leave();

    private void Leave()
    {
        World.FindSystem<RenderSystem>()?.Remove(this);
        Batch?.Dissolve();
    }
}

/// <summary>A lighter mesh and the distance from which it stands in for the full one (null: nothing is drawn).</summary>
public readonly record struct MeshDetail(Mesh? Mesh, float FromDistance);

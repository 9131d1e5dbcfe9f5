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

    /// <summary>False hides the mesh without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>True while the render system holds this renderer.</summary>
    public bool IsRegistered => SystemSlot >= 0;

    protected override void OnEnabled() => World.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisabled() => World.FindSystem<RenderSystem>()?.Remove(this);

    protected override void OnDestroyed() => World.FindSystem<RenderSystem>()?.Remove(this);
}

/// <summary>A lighter mesh and the distance from which it stands in for the full one (null: nothing is drawn).</summary>
public readonly record struct MeshDetail(Mesh? Mesh, float FromDistance);

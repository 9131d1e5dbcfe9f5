namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Still meshes of one region and one look, merged in world space and drawn by the renderer on this object as one
/// mesh (see <see cref="StaticBatcher"/>). Its members stay on their objects but out of the render system's list.
/// When a member is switched off, hidden or destroyed the batch can no longer draw the rest truthfully, so it breaks
/// up: it stops drawing and each remaining member is drawn on its own again.
/// </summary>
public sealed class StaticBatch : Component
{
    private MeshRenderer[] _members = Array.Empty<MeshRenderer>();

    /// <summary>The renderer that draws the merged mesh.</summary>
    public MeshRenderer? Renderer { get; private set; }

    /// <summary>The renderers merged into this batch.</summary>
    public IReadOnlyList<MeshRenderer> Members => _members;

    /// <summary>True once the batch has broken up.</summary>
    public bool Dissolved { get; private set; }

    internal void Take(MeshRenderer renderer, MeshRenderer[] members)
    {
        Renderer = renderer;
        _members = members;
        var rs = World.FindSystem<RenderSystem>();
        foreach (var m in members)
        {
            m.Batch = this;
            if (m.IsRegistered) rs?.Remove(m);
        }
    }

    /// <summary>Stops drawing the merged mesh and hands every member still switched on back to the render system.</summary>
    public void Dissolve()
    {
        if (Dissolved) return;
        Dissolved = true;
        if (Renderer.IsAlive()) Renderer!.Enabled = false;
        var rs = World.FindSystem<RenderSystem>();
        foreach (var m in _members)
        {
            if (m.Batch != this) continue;
            m.Batch = null;
            if (rs != null && m.IsActiveAndEnabled && !m.IsRegistered) rs.Add(m);
        }
    }

    protected override void OnDestroyed() => Dissolve();
}

namespace DuskRaid.Engine;

/// <summary>
/// Content that copies of a template share by reference (meshes, textures, clips, fonts).
/// Everything else a component holds is copied when a template is instantiated.
/// </summary>
public interface ISharedAsset
{
    string Name { get; }
}

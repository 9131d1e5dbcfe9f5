namespace DuskRaid.Engine.Audio;

/// <summary>
/// The ears of the world, usually on the main camera: spatial sources are heard from its position,
/// and its right axis decides left from right.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => World.GetSystem<AudioSystem>().AddListener(this);

    protected override void OnDisabled() => World.GetSystem<AudioSystem>().RemoveListener(this);
}

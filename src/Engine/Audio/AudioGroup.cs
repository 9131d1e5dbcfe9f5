namespace DuskRaid.Engine.Audio;

/// <summary>The mix a source plays in; each has its own volume on the <see cref="AudioSystem"/>, under the master volume.</summary>
public enum AudioGroup
{
    /// <summary>Everything that is not music or speech (the default).</summary>
    Effects,
    Music,
    /// <summary>Spoken lines: call-outs, radio voices.</summary>
    Voice,
}

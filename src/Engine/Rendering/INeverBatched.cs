namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Marks a component whose object moves, breaks or goes away during play (a prop that can be shot apart): the
/// <see cref="StaticBatcher"/> never merges a renderer on that object or under it, whatever it is marked.
/// </summary>
public interface INeverBatched;

namespace DuskRaid.Engine;

/// <summary>Where a component is in its life. It only ever moves forward.</summary>
public enum ComponentState
{
    /// <summary>Constructed and attached, creation step not yet run (templates stay here).</summary>
    Constructed,
    /// <summary>Creation step has run; the start step is pending.</summary>
    Created,
    /// <summary>Start step has run; frame steps run while enabled and active.</summary>
    Started,
    /// <summary>Destroyed: no step of it runs again.</summary>
    Destroyed,
}

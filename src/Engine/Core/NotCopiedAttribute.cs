namespace DuskRaid.Engine;

/// <summary>
/// A field that a copy made from a template starts without (default value): engine bookkeeping such as
/// physics handles or caches that belong to one live object only.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/*
 * Checks by reflection that types in one engine namespace expose no type from the layer that
 * builds on it. The test takes the types of a layer, Mentioned lists the types in their bases,
 * interfaces, fields, properties and signatures, and Unwrapped takes those apart into the plain
 * types inside. Method bodies are not read.
 */
using System.Reflection;

namespace DuskRaid.Engine.Tests.Core;

/// <summary>The engine's core knows nothing of physics, and drawing nothing of physics: physics plugs into both.</summary>
public class LayeringTests
{
    /// <summary>
    /// DeclaredOnly leaves out inherited members, which are reported for the type that declares
    /// them.
    /// </summary>
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> Mentioned(Type t)
    {
        if (t.BaseType != null) yield return t.BaseType;
        foreach (var i in t.GetInterfaces()) yield return i;
        foreach (var f in t.GetFields(All)) yield return f.FieldType;
        foreach (var p in t.GetProperties(All)) yield return p.PropertyType;
        foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
        }
    }

    private static IEnumerable<Type> Unwrapped(Type t)
    {
        if (t.HasElementType) return Unwrapped(t.GetElementType()!);
        // A Dictionary of string to Foo[] gives string, Foo and the open Dictionary type, so a
        // forbidden type is found at any depth.
        if (t.IsGenericType) return t.GetGenericArguments().SelectMany(Unwrapped).Append(t.GetGenericTypeDefinition());
        return [t];
    }

    [Theory]
    [InlineData("DuskRaid.Engine", "DuskRaid.Engine.Physics")]
    [InlineData("DuskRaid.Engine.Rendering", "DuskRaid.Engine.Physics")]
    public void A_layer_names_no_type_of_the_layer_that_builds_on_it(string layer, string above)
    {
        var engine = typeof(World).Assembly;
        // The layer must match exactly, or DuskRaid.Engine would take in its own Physics types,
        // while the upper layer matches by prefix to cover its sub-namespaces.
        var offending = engine.GetTypes()
            .Where(t => t.Namespace == layer)
            .SelectMany(t => Mentioned(t).SelectMany(Unwrapped).Where(m => m.Namespace?.StartsWith(above, StringComparison.Ordinal) == true)
                .Select(m => $"{t.Name} -> {m.Name}"))
            .Distinct()
            .ToList();
        // An empty layer has no offenders either, so a renamed namespace has to fail here instead
        // of passing.
        Assert.True(engine.GetTypes().Any(t => t.Namespace == layer), "no types found in " + layer);
        Assert.Empty(offending);
    }
}

using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace DuskRaid.Engine.UI;

/// <summary>The kind of value a <see cref="UiAction"/> passes to its operation.</summary>
public enum UiArgument { None, Int, Float, String }

/// <summary>
/// One thing a button does when clicked, written as data: an operation name on a target component, with an
/// optional integer, float or text argument. Because the target is a field, a copy of a template whose button
/// points at a component inside the template calls the copy's component. The operation is found once per
/// component type and called through a compiled delegate. An operation without a parameter also answers an
/// action that carries an argument (the argument is then ignored).
/// Without a target component, <see cref="TargetObject"/> gets the operation as a named message (every
/// component of that object that has it); the operation name "SetActive" there shows (argument not 0) or
/// hides the object itself.
/// </summary>
public sealed class UiAction
{
    private static readonly ConcurrentDictionary<(Type, string, UiArgument), Delegate?> Handlers = new();

    [NotCopied] private Type? _resolvedFor;
    [NotCopied] private Delegate? _handler;
    [NotCopied] private bool _warned;

    public Component? Target;
    public SceneObject? TargetObject;
    public string Operation = "";
    public UiArgument Argument;
    public int IntValue;
    public float FloatValue;
    public string? StringValue;

    public static UiAction Call(Component target, string operation) => new() { Target = target, Operation = operation };

    public static UiAction Call(Component target, string operation, int value) =>
        new() { Target = target, Operation = operation, Argument = UiArgument.Int, IntValue = value };

    public static UiAction Call(Component target, string operation, float value) =>
        new() { Target = target, Operation = operation, Argument = UiArgument.Float, FloatValue = value };

    public static UiAction Call(Component target, string operation, string value) =>
        new() { Target = target, Operation = operation, Argument = UiArgument.String, StringValue = value };

    /// <summary>Shows or hides an object (a panel) when clicked.</summary>
    public static UiAction SetActive(SceneObject target, bool active) =>
        new() { TargetObject = target, Operation = "SetActive", Argument = UiArgument.Int, IntValue = active ? 1 : 0 };

    /// <summary>Sends a named message to every component of an object that has the operation.</summary>
    public static UiAction Send(SceneObject target, string operation) => new() { TargetObject = target, Operation = operation };

    public static UiAction Send(SceneObject target, string operation, int value) =>
        new() { TargetObject = target, Operation = operation, Argument = UiArgument.Int, IntValue = value };

    /// <summary>Runs the action; a missing target or operation is logged (once) and skipped.</summary>
    public void Invoke(World world, string source)
    {
        try
        {
            if (Target != null) InvokeOnComponent(world, source);
            else if (TargetObject != null) InvokeOnObject();
            else WarnOnce(world, $"{source}: click action {Operation} has no target");
        }
        catch (Exception e)
        {
            world.Failures.Report(typeof(UiAction), source, "click action " + Operation, e);
        }
    }

    private void InvokeOnComponent(World world, string source)
    {
        var target = Target!;
        if (!target.IsAlive)
        {
            WarnOnce(world, $"{source}: click action {Operation} targets a destroyed {target.GetType().Name}");
            return;
        }
        var type = target.GetType();
        if (_resolvedFor != type)
        {
            _resolvedFor = type;
            _handler = Handlers.GetOrAdd((type, Operation, Argument), static k => Compile(k.Item1, k.Item2, k.Item3));
        }
        switch (_handler)
        {
            case null:
                WarnOnce(world, $"{source}: {type.Name} has no operation {Operation}");
                break;
            case Action<Component> none:
                none(target);
                break;
            case Action<Component, int> i:
                i(target, IntValue);
                break;
            case Action<Component, float> f:
                f(target, FloatValue);
                break;
            case Action<Component, string?> s:
                s(target, StringValue);
                break;
        }
    }

    private void InvokeOnObject()
    {
        var o = TargetObject!;
        if (o.IsDestroyed) return;
        if (Operation == "SetActive")
        {
            o.SetActive(IntValue != 0);
            return;
        }
        switch (Argument)
        {
            case UiArgument.Int: o.Send(Operation, IntValue); break;
            case UiArgument.Float: o.Send(Operation, FloatValue); break;
            case UiArgument.String: o.Send(Operation, StringValue); break;
            default: o.Send(Operation); break;
        }
    }

    private void WarnOnce(World world, string text)
    {
        if (_warned) return;
        _warned = true;
        world.Log.Warning(text);
    }

    private static Delegate? Compile(Type type, string name, UiArgument kind)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var self = Expression.Convert(c, type);
        if (kind == UiArgument.None)
            return Messages.CompileNoArg(type, name);

        Type argType = kind switch { UiArgument.Int => typeof(int), UiArgument.Float => typeof(float), _ => typeof(string) };
        var a = Expression.Parameter(argType, "a");
        var one = Messages.FindOperation(type, name, 1);
        Expression? arg = null;
        if (one != null)
        {
            var p = one.GetParameters()[0].ParameterType;
            if (p == argType) arg = a;
            else if (p == typeof(object)) arg = Expression.Convert(a, typeof(object));
            else if (argType != typeof(string) && (p == typeof(int) || p == typeof(float) || p == typeof(double) || p == typeof(long)))
                arg = Expression.Convert(a, p);
            else if (argType == typeof(int) && p == typeof(bool))
                arg = Expression.NotEqual(a, Expression.Constant(0));
        }
        Expression body;
        if (arg != null) body = Expression.Call(self, one!, arg);
        else
        {
            var none = Messages.FindOperation(type, name, 0);
            if (none == null) return null;
            body = Expression.Call(self, none);
        }
        var delegateType = kind switch
        {
            UiArgument.Int => typeof(Action<Component, int>),
            UiArgument.Float => typeof(Action<Component, float>),
            _ => typeof(Action<Component, string?>),
        };
        return Expression.Lambda(delegateType, body, c, a).Compile();
    }
}

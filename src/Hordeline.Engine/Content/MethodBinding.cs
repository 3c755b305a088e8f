using System.Reflection;
using System.Runtime.ExceptionServices;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Content;

/// <summary>
/// A method of an object or component named in data (a button's click, a list's event), found once when it is
/// made, with an optional fixed argument (int, float, string, bool, or an object or component reference).
/// An interface event runs it through <see cref="IInvokable"/>; the event's own value is not passed on, as the
/// binding's argument is fixed in data.
/// </summary>
public sealed class MethodBinding : ICloneRemapped, IInvokable
{
    private MethodBinding(object target, MethodInfo method, bool hasArgument, object? argument)
    {
        Target = target;
        Method = method;
        HasArgument = hasArgument;
        Argument = argument;
    }

    /// <summary>Binds a method that takes no argument.</summary>
    public MethodBinding(object target, string methodName) : this(Resolve(target, methodName, false, null)) { }

    /// <summary>Binds a one-argument method that <paramref name="argument"/> fits.</summary>
    public MethodBinding(object target, string methodName, object? argument) : this(Resolve(target, methodName, true, argument)) { }

    private MethodBinding(MethodBinding resolved) : this(resolved.Target, resolved.Method, resolved.HasArgument, resolved.Argument) { }

    /// <summary>The object (<see cref="GameObject"/>) or component the method is called on.</summary>
    public object Target { get; }

    public MethodInfo Method { get; }

    public string MethodName => Method.Name;

    public bool HasArgument { get; }

    public object? Argument { get; }

    /// <summary>Calls the method; a target that has been destroyed no longer answers.</summary>
    public void Invoke()
    {
        if (Target is Component { IsDestroyed: true } or GameObject { IsDestroyed: true }) return;
        try
        {
            Method.Invoke(Target, HasArgument ? new[] { Argument } : null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    void IInvokable.Invoke(object? argument) => Invoke();

    /// <summary>Calls every binding of a list in order, as a button does on a click.</summary>
    public static void InvokeAll(IReadOnlyList<MethodBinding>? bindings)
    {
        if (bindings is null) return;
        for (var i = 0; i < bindings.Count; i++) bindings[i].Invoke();
    }

    /// <summary>
    /// Finds the method for a target, or says why not. <paramref name="argumentType"/> null means no argument;
    /// otherwise a one-argument overload whose parameter accepts that type.
    /// </summary>
    public static MethodBinding? TryCreate(object target, string methodName, Type? argumentType, object? argument, out string? error)
    {
        ArgumentNullException.ThrowIfNull(target);
        error = null;
        var type = target.GetType();
        var method = argumentType is null ? MethodLookup.FindNoArgument(type, methodName) : MethodLookup.Find(type, methodName, argumentType);
        if (method != null) return new MethodBinding(target, method, argumentType != null, argument);
        error = DescribeMissing(type, methodName, argumentType);
        return null;
    }

    /// <summary>What a binding may call under this name, for an error message.</summary>
    public static string DescribeMissing(Type type, string methodName, Type? argumentType)
    {
        var overloads = MethodLookup.FindAll(type, methodName).ToList();
        var wanted = argumentType is null ? "taking no argument" : $"taking one {argumentType.Name}";
        if (overloads.Count == 0) return $"{type.Name} has no method '{methodName}'";
        var found = string.Join(", ", overloads.Select(m => m.GetParameters() is { Length: 1 } ps ? $"({ps[0].ParameterType.Name})" : "()"));
        return $"{type.Name}.{methodName} has no overload {wanted}; it takes {found}";
    }

    private static MethodBinding Resolve(object target, string methodName, bool hasArgument, object? argument)
    {
        var argumentType = hasArgument ? argument?.GetType() ?? typeof(object) : null;
        return TryCreate(target, methodName, argumentType, argument, out var error) ?? throw new ArgumentException(error, nameof(methodName));
    }

    public object CloneRemapped(Func<object, object> remap) =>
        new MethodBinding(remap(Target), Method, HasArgument, Argument is null ? null : remap(Argument));

    public override string ToString() => $"{Target}.{MethodName}({(HasArgument ? Argument : "")})";
}

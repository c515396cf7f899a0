using System.Reflection;

namespace Vantrel.Engine;

/// <summary>What a configured call passes to its method.</summary>
public enum CallArgument
{
    /// <summary>No argument.</summary>
    None,
    /// <summary>The event's own argument, for events that carry one.</summary>
    Dynamic,
    Bool,
    Float,
    Object,
    String,
}

/// <summary>
/// One designer-configured call of a <see cref="ConfiguredEvent"/>: a method of a component (or of the object
/// itself, or of an asset) with an optional fixed argument. Only public instance methods of our own engine
/// and game types can be called.
/// </summary>
[ContentType]
public sealed class PersistentCall
{
    [Designer] public EngineObject? Target;

    /// <summary>Type name of the component on a target scene object; empty to call the target itself.</summary>
    [Designer] public string Component = "";

    [Designer] public string Method = "";
    [Designer] public CallArgument Argument;
    [Designer] public bool BoolValue;
    [Designer, Range(-1e6, 1e6)] public float FloatValue;
    [Designer] public EngineObject? ObjectValue;
    [Designer] public string StringValue = "";

    private object? _receiver;
    private MethodInfo? _method;
    private Delegate? _fast;

    // The argument array of an object call, kept: a call with a fixed object allocates nothing.
    private readonly object?[] _objectArgument = new object?[1];

    /// <summary>Binds the call to its method; returns an error text, or null when it can be called.</summary>
    public string? Resolve(Type? dynamicArgumentType)
    {
        _receiver = null;
        _method = null;
        _fast = null;
        if (Target is null) return "the call has no target";
        object receiver = Target;
        if (Component.Length > 0)
        {
            if (Target is not SceneObject obj)
                return $"a component '{Component}' is named but the target '{Target.Name}' is not a scene object";
            var found = FindComponent(obj, Component);
            if (found is null) return $"the target '{obj.Name}' has no component '{Component}'";
            receiver = found;
        }
        var parameterType = Argument switch
        {
            CallArgument.None => null,
            CallArgument.Dynamic => dynamicArgumentType ?? throw new InvalidOperationException("This event carries no argument."),
            CallArgument.Bool => typeof(bool),
            CallArgument.Float => typeof(float),
            CallArgument.String => typeof(string),
            CallArgument.Object => ObjectValue?.GetType() ?? typeof(EngineObject),
            _ => null,
        };
        var method = FindMethod(receiver.GetType(), Method, parameterType, Argument == CallArgument.Object);
        if (method is null)
        {
            var wanted = parameterType is null ? "no argument" : $"one {parameterType.Name} argument";
            return $"'{receiver.GetType().Name}' has no public method '{Method}' taking {wanted}";
        }
        _receiver = receiver;
        _method = method;
        _fast = CreateFastDelegate(receiver, method);
        return null;
    }

    private static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
            if (c.GetType().Name == typeName || ContentTypes.NameOf(c.GetType()) == typeName) return c;
        return null;
    }

    private static MethodInfo? FindMethod(Type type, string name, Type? parameterType, bool assignable)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsSpecialName && !m.Name.StartsWith("set_", StringComparison.Ordinal)) continue;
            if (m.IsGenericMethodDefinition || m.DeclaringType == typeof(object)) continue;
            if (!IsOwnType(m.DeclaringType)) continue;
            var ps = m.GetParameters();
            if (parameterType is null && ps.Length == 0) return m;
            if (parameterType is not null && ps.Length == 1)
            {
                var p = ps[0].ParameterType;
                if (p == parameterType || assignable && p.IsAssignableFrom(parameterType)) return m;
            }
        }
        return null;
    }

    // Our namespaces only: the game and engine (Vantrel...) and the core library (Core..., Data...); never a
    // library's or the runtime's type, whatever its namespace.
    private static bool IsOwnType(Type? type) =>
        type?.Namespace is { } ns && (IsUnder(ns, "Vantrel") || IsUnder(ns, "Core") || IsUnder(ns, "Data"));

    private static bool IsUnder(string ns, string root) =>
        ns.StartsWith(root, StringComparison.Ordinal) && (ns.Length == root.Length || ns[root.Length] == '.');

    /// <summary>
    /// A delegate bound to the method, for the calls it can make without reflection (whose invoker builds itself on
    /// its first calls, in play): a void method of no argument, or of a bool, float, string or object argument.
    /// </summary>
    private static Delegate? CreateFastDelegate(object receiver, MethodInfo method)
    {
        var ps = method.GetParameters();
        if (method.ReturnType != typeof(void)) return null;
        if (ps.Length == 1 && !ps[0].ParameterType.IsValueType && ps[0].ParameterType != typeof(string))
            return ObjectCall.For(receiver, method, ps[0].ParameterType);
        Type? delegateType = ps.Length switch
        {
            0 => typeof(Action),
            1 when ps[0].ParameterType == typeof(bool) => typeof(Action<bool>),
            1 when ps[0].ParameterType == typeof(float) => typeof(Action<float>),
            1 when ps[0].ParameterType == typeof(string) => typeof(Action<string>),
            _ => null,
        };
        return delegateType is null ? null : Delegate.CreateDelegate(delegateType, receiver, method, throwOnBindFailure: false);
    }

    /// <summary>A method of one reference-type argument, called with an object that the call checks.</summary>
    private abstract class ObjectCall
    {
        public abstract void Call(object? argument);

        public static Action<object?>? For(object receiver, MethodInfo method, Type parameterType)
        {
            var typed = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(parameterType), receiver, method, throwOnBindFailure: false);
            if (typed is null) return null;
            var call = (ObjectCall)Activator.CreateInstance(typeof(Typed<>).MakeGenericType(parameterType), typed)!;
            return call.Call;
        }

        private sealed class Typed<TArgument>(Action<TArgument?> method) : ObjectCall where TArgument : class
        {
            public override void Call(object? argument) =>
                method(argument is null or TArgument ? (TArgument?)argument
                    : throw new ArgumentException($"the argument is a {argument.GetType().Name}, not a {typeof(TArgument).Name}"));
        }
    }

    /// <summary>Calls the method; a dynamic argument comes from the event. Throws what the method throws.</summary>
    internal void Call<T>(T dynamicArgument, bool hasDynamic)
    {
        if (_method is null)
        {
            var error = Resolve(hasDynamic ? typeof(T) : null);
            if (error is not null) throw new InvalidOperationException($"Configured call '{Method}': {error}.");
        }
        if (_receiver is EngineObject receiver && !receiver.Exists())
            throw new InvalidOperationException($"Configured call '{Method}': its target is destroyed.");
        switch (Argument)
        {
            case CallArgument.None when _fast is Action a: a(); return;
            case CallArgument.Bool when _fast is Action<bool> b: b(BoolValue); return;
            case CallArgument.Float when _fast is Action<float> f: f(FloatValue); return;
            case CallArgument.String when _fast is Action<string> s: s(StringValue); return;
            case CallArgument.Dynamic when _fast is Action<T> d: d(dynamicArgument); return;
            case CallArgument.Object when _fast is Action<object?> o: o(ObjectValue); return;
        }
        if (Argument == CallArgument.Object) _objectArgument[0] = ObjectValue;
        object?[] args = Argument switch
        {
            CallArgument.None => Array.Empty<object?>(),
            CallArgument.Dynamic => new object?[] { dynamicArgument },
            CallArgument.Bool => new object?[] { BoolValue },
            CallArgument.Float => new object?[] { FloatValue },
            CallArgument.String => new object?[] { StringValue },
            CallArgument.Object => _objectArgument,
            _ => new object?[] { ObjectValue },
        };
        try
        {
            _method!.Invoke(_receiver, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

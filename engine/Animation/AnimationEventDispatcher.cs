using System.Reflection;

namespace Vantrel.Engine;

/// <summary>
/// Delivers animation events by name to the components of one object that have a public method of that name taking
/// a string or nothing. Receivers are looked up once per name, and again when the object's component count changes
/// or a receiver has been destroyed.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    private readonly Dictionary<string, Receiver[]> _receivers = new();
    private int _componentCount = -1;

    public void Dispatch(SceneObject obj, string function, string parameter)
    {
        var receivers = Receivers(obj, function);
        for (var i = 0; i < receivers.Length; i++)
        {
            var r = receivers[i];
            if (r.Component.IsDestroyed) continue;
            try
            {
                r.Call(parameter);
            }
            catch (Exception e)
            {
                obj.Host.Log.Exception(e, r.Component);
            }
        }
    }

    /// <summary>Looks up the receivers of <paramref name="function"/> ahead, so that its first event finds them ready.</summary>
    public void Prepare(SceneObject obj, string function) => Receivers(obj, function);

    private Receiver[] Receivers(SceneObject obj, string function)
    {
        if (obj.Components.Count != _componentCount)
        {
            _receivers.Clear();
            _componentCount = obj.Components.Count;
        }
        if (!_receivers.TryGetValue(function, out var receivers) || AnyDestroyed(receivers))
        {
            receivers = Find(obj, function);
            _receivers[function] = receivers;
        }
        return receivers;
    }

    private static bool AnyDestroyed(Receiver[] receivers)
    {
        foreach (var r in receivers)
            if (r.Component.IsDestroyed)
                return true;
        return false;
    }

    private static Receiver[] Find(SceneObject obj, string function)
    {
        var found = new List<Receiver>();
        foreach (var component in obj.Components)
        {
            var type = component.GetType();
            var withString = type.GetMethod(function, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
            if (withString is not null)
            {
                found.Add(new Receiver(component, withString.CreateDelegate<Action<string>>(component)));
                continue;
            }
            var plain = type.GetMethod(function, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (plain is null) continue;
            var call = plain.CreateDelegate<Action>(component);
            found.Add(new Receiver(component, _ => call()));
        }
        return found.ToArray();
    }

    private readonly record struct Receiver(Component Component, Action<string> Call);
}

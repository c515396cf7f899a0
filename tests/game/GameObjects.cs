using System.Numerics;
using Autofac;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Tests.Core;

namespace Vantrel.Tests.Game;

/// <summary>Builds items, suitcases and components on the current host, with their fields set before creation.</summary>
internal static class GameObjects
{
    /// <summary>Adds a component with its designer and injected fields set before it is created.</summary>
    public static T Add<T>(SceneObject obj, params (string Field, object? Value)[] fields) where T : Component, new()
    {
        var wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var component = HandWired<T>(obj);
        foreach (var (field, value) in fields) component.With(field, value);
        obj.SetActive(wasActive);
        return component;
    }

    /// <summary>A component that is never created or started: a holder of state that tests set directly.</summary>
    public static T Dormant<T>(params (string Field, object? Value)[] fields) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var component = HandWired<T>(obj);
        foreach (var (field, value) in fields) component.With(field, value);
        return component;
    }

    /// <summary>
    /// A component added without its level's injection: it gets the host's services from the project container, and the
    /// test sets the level's collaborators that a level container would give it.
    /// </summary>
    public static T HandWired<T>(SceneObject obj) where T : Component, new()
    {
        var component = (T)obj.AddComponent(new T(), inject: false);
        var project = obj.Host.Injection.Project.Scope;
        foreach (var field in DesignerFields.InjectedFields(typeof(T)))
            if (project.TryResolve(field.FieldType, out var service)) field.SetValue(component, service);
        return component;
    }

    public static Transform Point(string name, Vector3 position) => new SceneObject(name) { Transform = { Position = position } }.Transform;

    public static ItemTypeAsset Type(string name) => new() { Name = name };

    /// <summary>An item: types, a rigid body without gravity (it stays where it is put) and a box collider.</summary>
    public static SceneObject Item(string name, Vector3 position, params ItemTypeAsset[] types)
    {
        var item = new SceneObject(name);
        item.Transform.Position = position;
        Add<ItemTypeProvider>(item, ("_itemTypeAssets", types.ToList()));
        item.AddComponent<RigidBody>().UseGravity = false;
        item.AddComponent<BoxCollider>();
        return item;
    }

    /// <summary>A suitcase owned by <paramref name="person"/> whose container holds the given items.</summary>
    public static Suitcase Suitcase(Person? person, params SceneObject[] items)
    {
        var obj = new SceneObject("Suitcase");
        var container = new SceneObject("Container");
        container.Transform.SetParent(obj.Transform);
        foreach (var item in items) item.Transform.SetParent(container.Transform);
        return Add<Suitcase>(obj, ("_container", container.Transform), ("_person", person));
    }
}

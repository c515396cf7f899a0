/*
 * Gives physics tests a running host and short ways to build colliders, bodies and trigger zones.
 * Helpers create scene objects after the inner host fixture exists, and a test then steps frames
 * to let physics act on them. Disposing this fixture disposes the host.
 */
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Engine.Physics;

/// <summary>A headless host with helpers that build tables, items and trigger zones.</summary>
public sealed class PhysicsFixture : IDisposable
{
    private readonly HostFixture _host = new();

    public EngineHost Host => _host.Host;
    public PhysicsWorld World => Host.Physics;
    public MemoryLogSink LogSink => _host.LogSink;

    public void Step(int frames = 1) => _host.Step(frames);

    public void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    /// <summary>A static box whose top face is at <paramref name="topY"/>.</summary>
    public BoxCollider Table(float topY = 1f, Vector3? size = null)
    {
        var extents = size ?? new Vector3(4f, 0.2f, 2f);
        var obj = new SceneObject("Table");
        // The box is centred on its object, so it is lowered by half its height: a top at 1 and a
        // height of 0.2 give a centre at 0.9.
        obj.Transform.Position = new Vector3(0f, topY - extents.Y / 2f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = extents;
        return box;
    }

    public RigidBody Body<T>(string name, Vector3 position, Action<T>? setUp = null) where T : Collider, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        // The collider is added and set up before the body, so the body joins an object whose
        // shape already has its size.
        setUp?.Invoke(obj.AddComponent<T>());
        return obj.AddComponent<RigidBody>();
    }

    /// <summary>
    /// The size is the full edge of a cube, so a default box resting on a surface has its centre
    /// 0.1 above it.
    /// </summary>
    public RigidBody Box(string name, Vector3 position, float size = 0.2f) =>
        Body<BoxCollider>(name, position, b => b.Size = new Vector3(size));

    /// <summary>A static trigger box with a recording listener.</summary>
    public TriggerLog Zone(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        // The log sits on the same object as the trigger collider and gets no body, so the zone
        // stays static.
        return obj.AddComponent<TriggerLog>();
    }

    public void Dispose() => _host.Dispose();
}

/// <summary>Records trigger calls as "enter A", "stay A", "exit A" with the other collider's object name.</summary>
public sealed class TriggerLog : Component, ITriggerListener
{
    public readonly List<string> Calls = new();

    public Collider Collider => GetComponent<Collider>()!;

    public void OnTriggerEntered(Collider other) => Calls.Add("enter " + other.SceneObject.Name);
    public void OnTriggerStayed(Collider other) => Calls.Add("stay " + other.SceneObject.Name);
    public void OnTriggerExited(Collider other) => Calls.Add("exit " + other.SceneObject.Name);

    public string[] Take()
    {
        // Copies before clearing, so the caller keeps its calls and the next Take returns just
        // those made since.
        var calls = Calls.ToArray();
        Calls.Clear();
        return calls;
    }
}

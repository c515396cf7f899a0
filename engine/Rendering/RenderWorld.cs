using System.Runtime.CompilerServices;

namespace Vantrel.Engine;

/// <summary>
/// What a host has to draw: the live mesh renderers, lights, trails and particle bursts, the contact shades, the
/// scorch and the surfaces' detail, and the camera impulses in flight. One per host; components add themselves while enabled on an active object.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<EngineHost, RenderWorld> Worlds = new();

    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<Light> _lights = new();
    private readonly List<TrailRenderer> _trails = new();
    // Room for the effects a level has going at once, so that play's bursts and shakes allocate nothing.
    private readonly List<ParticleBurst> _bursts = new(32);
    private readonly List<CameraImpulse> _impulses = new(8);
    // Room for the characters, suitcases and items of a level, so that those made in play allocate nothing here.
    private readonly List<ContactShade> _contacts = new(128);
    private readonly List<Scorch> _scorches = new(2);
    private readonly List<SurfaceDetail> _details = new(2);
    private readonly List<MeshPose> _lingering = new(8);

    public static RenderWorld For(EngineHost host) => Worlds.GetValue(host, static _ => new RenderWorld());

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;
    public IReadOnlyList<CameraImpulse> Impulses => _impulses;
    public IReadOnlyList<ContactShade> Contacts => _contacts;

    /// <summary>The first live scorch, or null.</summary>
    public Scorch? Scorch => _scorches.Count > 0 ? _scorches[0] : null;

    /// <summary>The first live surfaces' detail, or null (every surface is then plain).</summary>
    public SurfaceDetail? SurfaceDetail => _details.Count > 0 ? _details[0] : null;

    /// <summary>Poses whose meshes are still drawn after leaving the world (<see cref="MeshPose.Lingering"/>).</summary>
    public IReadOnlyList<MeshPose> Lingering => _lingering;

    /// <summary>The first live light, or null (the renderer then uses a default light).</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(MeshRenderer r) => _meshes.Add(r);
    internal void Remove(MeshRenderer r) => _meshes.RemoveReference(r);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.RemoveReference(l);
    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.RemoveReference(t);
    internal void Add(ParticleBurst b) => _bursts.Add(b);
    internal void Remove(ParticleBurst b) => _bursts.RemoveReference(b);

    internal void Add(ContactShade c) => _contacts.Add(c);
    internal void Remove(ContactShade c) => _contacts.RemoveReference(c);
    internal void Add(Scorch s) => _scorches.Add(s);
    internal void Remove(Scorch s) => _scorches.RemoveReference(s);
    internal void Add(SurfaceDetail d) => _details.Add(d);
    internal void Remove(SurfaceDetail d) => _details.RemoveReference(d);
    internal void AddLingering(MeshPose p) => _lingering.Add(p);
    internal void RemoveLingering(MeshPose p) => _lingering.RemoveReference(p);

    internal void AddImpulse(CameraImpulse impulse) => _impulses.Add(impulse);

    /// <summary>Drops the impulses that have run out at the given game time.</summary>
    internal void PruneImpulses(float now)
    {
        for (var i = _impulses.Count - 1; i >= 0; i--)
            if (_impulses[i].IsOver(now)) _impulses.RemoveAt(i);
    }
}

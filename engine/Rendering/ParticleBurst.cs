using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// An explosion burst: when it starts (after <see cref="StartDelay"/>) it throws <see cref="Count"/> particles outward
/// from its object's position; they slow down, fall (or rise), change size and fade over their lifetime. Simulated
/// every frame in game time.
/// </summary>
[ContentType]
public sealed class ParticleBurst : Component, IReusableComponent
{
    [Designer, Range(0, 10000)] public int Count = 48;
    [Designer, Range(0, 1000)] public float Speed = 6f;

    /// <summary>Each particle's speed varies by up to this fraction of <see cref="Speed"/>.</summary>
    [Designer, Range(0, 1)] public float SpeedVariation = 0.6f;

    [Designer, Range(0, 60)] public float Lifetime = 1.2f;

    /// <summary>Each particle's lifetime varies by up to this fraction of <see cref="Lifetime"/>.</summary>
    [Designer, Range(0, 1)] public float LifetimeVariation = 0.4f;

    [Designer] public Color StartColor = new(1f, 0.75f, 0.2f);
    [Designer] public Color EndColor = new(0.25f, 0.22f, 0.2f, 0f);
    [Designer, Range(0, 100)] public float StartSize = 0.3f;
    [Designer, Range(0, 100)] public float EndSize = 0.05f;
    [Designer, Range(-1000, 1000)] public float Gravity = 6f;

    /// <summary>Fraction of its velocity a particle loses per second.</summary>
    [Designer, Range(0, 100)] public float Drag = 2.5f;

    /// <summary>The built-in mesh each particle is drawn as.</summary>
    [Designer] public PrimitiveMesh Mesh = PrimitiveMesh.Sphere;

    /// <summary>The particle's mesh scaled per axis on top of its size: a flat ring is (1, 0.01, 1).</summary>
    [Designer, Range(0, 100)] public Vector3 Shape = Vector3.One;

    /// <summary>Glows: drawn unlit and added to what lies behind (fire, flashes), instead of lit and blended over it.</summary>
    [Designer] public bool Additive;

    [Designer] public bool PlayOnStart = true;

    /// <summary>Seconds of game time between the start and the emission when <see cref="PlayOnStart"/> is set.</summary>
    [Designer, Range(0, 60)] public float StartDelay;
    [Designer] public int Seed = 1;

    private Particle[] _particles = [];
    private int _count;
    private int _emissions;
    private float _delayLeft = -1f;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>True while any particle is alive.</summary>
    public bool IsPlaying { get; private set; }

    public int AliveCount
    {
        get
        {
            var alive = 0;
            for (var i = 0; i < _count; i++)
                if (_particles[i].IsAlive) alive++;
            return alive;
        }
    }

    public float SizeAt(in Particle p) => MathUtil.Lerp(StartSize, EndSize, p.LifeFraction);
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.LifeFraction);

    /// <summary>Throws a new set of particles from the object's current position.</summary>
    public void Emit()
    {
        var count = MakeRoom();
        var random = new SplitMix((uint)(Seed * 7919 + _emissions++));
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var direction = random.OnUnitSphere();
            direction.Y = MathF.Abs(direction.Y) * 0.8f + 0.2f; // mostly upward and outward
            direction = Vector3.Normalize(direction);
            var speed = Speed * (1f - SpeedVariation * random.Next01());
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = direction * speed,
                Age = 0f,
                Lifetime = Lifetime * (1f - LifetimeVariation * random.Next01()),
            };
        }
        _count = count;
        IsPlaying = count > 0;
    }

    /// <summary>Advances every particle by the given seconds.</summary>
    public void Simulate(float seconds)
    {
        if (!IsPlaying || seconds <= 0f) return;
        var damping = MathF.Max(0f, 1f - Drag * seconds);
        var alive = false;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            if (!p.IsAlive) continue;
            p.Velocity *= damping;
            p.Velocity.Y -= Gravity * seconds;
            p.Position += p.Velocity * seconds;
            p.Age += seconds;
            alive |= p.IsAlive;
        }
        IsPlaying = alive;
    }

    /// <summary>
    /// Drops every particle and the count of emissions, so that the next start throws exactly the particles of a fresh
    /// copy (each emission's pattern follows from <see cref="Seed"/> and that count); the particle buffer is kept, and
    /// made now if it is too small, so that the next emission allocates nothing.
    /// </summary>
    public void ResetForReuse()
    {
        MakeRoom();
        _count = 0;
        _emissions = 0;
        _delayLeft = -1f;
        IsPlaying = false;
    }

    /// <summary>Grows the particle buffer to hold <see cref="Count"/> particles; returns that count (never negative).</summary>
    private int MakeRoom()
    {
        var count = Math.Max(0, Count);
        if (_particles.Length < count) _particles = new Particle[count];
        return count;
    }

    protected override void OnEnabled() => RenderWorld.For(Host).Add(this);
    protected override void OnDisabled() => RenderWorld.For(Host).Remove(this);

    protected override void OnStarted()
    {
        if (!PlayOnStart) return;
        if (StartDelay > 0f) _delayLeft = StartDelay;
        else Emit();
    }

    protected override void OnFrameUpdate()
    {
        var dt = Host.Time.DeltaTime;
        if (_delayLeft >= 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft >= 0f) return;
            _delayLeft = -1f;
            Emit();
            return;
        }
        Simulate(dt);
    }

    /// <summary>A small deterministic generator, so bursts do not draw from the game's random sequence.</summary>
    private struct SplitMix(uint seed)
    {
        private ulong _state = seed;

        public float Next01()
        {
            _state += 0x9E3779B97F4A7C15UL;
            var z = _state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 40) / (float)(1UL << 24);
        }

        public Vector3 OnUnitSphere()
        {
            var y = Next01() * 2f - 1f;
            var angle = Next01() * MathF.Tau;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            return new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
        }
    }
}

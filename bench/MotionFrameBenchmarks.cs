using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Engine;

namespace Vantrel.Bench;

/// <summary>
/// A frame of characters on the checkpoint floor: 50 walkers (agent, mover, animator with the passenger controller)
/// walking back and forth around a table and a booth, 10 of them following a moving guide (a new path every frame),
/// and 50 looping tweens. Each benchmark runs one frame; memory shows per-frame allocation.
/// </summary>
[MemoryDiagnoser]
public class MotionFrameBenchmarks
{
    private const int Walkers = 50;
    private const int Followers = 10;
    private const float Frame = 1f / 60f;

    private static readonly Vector3 West = new(-6f, 0, 0);
    private static readonly Vector3 East = new(6f, 0, 0);

    private EngineHost _host = null!;
    private EngineHost _emptyHost = null!;
    private CharacterMover[] _movers = null!;
    private NavAgent[] _agents = null!;
    private Animator[] _animators = null!;
    private bool[] _goingEast = null!;
    private Transform _guide = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _emptyHost = new EngineHost(1);
        _emptyHost.Scenes.CreateScene("Empty");
        _host = new EngineHost(1);
        _host.Scenes.CreateScene("Checkpoint");
        var controller = new ContentStore(_host, ContentStore.FindDefaultRoot()).LoadAsset<AnimatorControllerAsset>("Animation/Passenger");
        Obstacle(Vector3.Zero, new Vector3(3f, 1f, 1.2f));
        Obstacle(new Vector3(0, 0, -4f), new Vector3(1.5f, 2f, 1.5f));
        _guide = new SceneObject("Guide").Transform;

        _movers = new CharacterMover[Walkers];
        _agents = new NavAgent[Walkers];
        _animators = new Animator[Walkers];
        _goingEast = new bool[Walkers];
        for (var i = 0; i < Walkers; i++)
        {
            var root = new SceneObject("Passenger " + i);
            root.Transform.Position = West + new Vector3(0, 0, (i % 10 - 5) * 0.4f);
            _agents[i] = root.AddComponent<NavAgent>();
            var model = new SceneObject("Model");
            model.Transform.SetParent(root.Transform, false);
            new SceneObject("Body").Transform.SetParent(model.Transform, false);
            _animators[i] = model.AddComponent<Animator>();
            _animators[i].ControllerAsset = controller;
            model.Transform.TweenLocalRotate(new Vector3(0, 10f, 0), 1f).SetLoops(-1, LoopMode.Yoyo);
            _movers[i] = root.AddComponent<CharacterMover>();
            if (i < Followers) _movers[i].SetDestination(_guide, false);
            else
            {
                _goingEast[i] = true;
                _movers[i].SetDestination(East + new Vector3(0, 0, (i % 10 - 5) * 0.4f));
            }
        }
        for (var i = 0; i < 120; i++) FrameWithTurns(); // warm-up: every path, buffer and animator state in use
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _emptyHost.Dispose();
    }

    /// <summary>The floor: a frame of a host with an empty scene.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _emptyHost.MakeCurrent();
        _emptyHost.Frame(Frame);
    }

    /// <summary>One frame of the whole scene, turning arrived walkers around and moving the guide.</summary>
    [Benchmark]
    public void CharactersFrame() => FrameWithTurns();

    /// <summary>The agents' path search alone: every walker replans to a moved point.</summary>
    [Benchmark]
    public void ReplanAll()
    {
        _time += Frame;
        var offset = new Vector3(0, 0, MathF.Sin(_time));
        for (var i = 0; i < Walkers; i++) _agents[i].SetDestination((_goingEast[i] ? East : West) + offset);
    }

    /// <summary>The animators alone, each advanced by one frame.</summary>
    [Benchmark]
    public void AnimatorsUpdate()
    {
        for (var i = 0; i < Walkers; i++) _animators[i].Update(Frame);
    }

    private void FrameWithTurns()
    {
        _host.MakeCurrent();
        _time += Frame;
        _guide.Position = new Vector3(5f * MathF.Sin(_time * 0.5f), 0, 3f);
        for (var i = Followers; i < Walkers; i++)
        {
            if (!_agents[i].HasArrived) continue;
            _goingEast[i] = !_goingEast[i];
            _movers[i].SetDestination((_goingEast[i] ? East : West) + new Vector3(0, 0, (i % 10 - 5) * 0.4f));
        }
        _host.Frame(Frame);
    }

    private static void Obstacle(Vector3 position, Vector3 size)
    {
        var obj = new SceneObject("Obstacle");
        obj.Transform.Position = position;
        obj.AddComponent<NavObstacle>().Size = size;
    }
}

using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;

namespace Vantrel.App.Autoplay;

/// <summary>
/// Plays through the real finger input: for each visible item of the current suitcase it puts a simulated
/// finger down on the item, drags it across frames to the zone it judges right (wrong with probability
/// 1 − accuracy) and lifts it. Now and then it throws an item off the table instead. It knows the prohibited
/// types from the level, as a player reads them from the screen; it never asks the judge.
/// </summary>
public sealed class AutoplayBot
{
    private const int FingerId = 1;
    private const int DragFrames = 24;
    private const int ThrowFrames = 8;
    private const int RestFramesNeeded = 10;
    private const int GiveUpFrames = 600;
    private const float RestSpeed = 0.002f;
    private const float ThrowChance = 0.08f;

    private enum Phase { Looking, Pressing, Dragging, Waiting, Clicking }

    private readonly EngineHost _host;
    private readonly float _accuracy;
    private readonly Random _random;
    private readonly LevelScan _level = new();
    private readonly HashSet<SceneObject> _done = new(64);
    // Per item of the current suitcase: where it was last frame and for how many frames it has not moved.
    private readonly Dictionary<SceneObject, (Vector3 Position, int Frames)> _rest = new(64);
    private Suitcase? _suitcase;
    private Phase _phase;
    private SceneObject? _item;
    private Vector2 _from;
    private Vector2 _to;
    private int _frame;
    private int _frames;

    public AutoplayBot(EngineHost host, float accuracy, int seed)
    {
        _host = host;
        _accuracy = accuracy;
        _random = new Random(seed);
    }

    /// <summary>Queues this frame's finger input; call before each frame.</summary>
    public void BeforeFrame()
    {
        if (!_level.Refresh(_host)) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var suitcase = _level.Handler!.CurrentSuitcase;
        if (!ReferenceEquals(suitcase, _suitcase))
        {
            _suitcase = suitcase;
            _done.Clear();
            _rest.Clear();
        }
        if (suitcase is null) return;
        TrackRest(suitcase);
        switch (_phase)
        {
            case Phase.Looking: Look(camera, suitcase); break;
            case Phase.Pressing: Pick(camera); break;
            case Phase.Clicking: LiftAfterClick(); break;
            case Phase.Dragging: Drag(); break;
            case Phase.Waiting: Wait(); break;
        }
    }

    private void Look(Camera camera, Suitcase suitcase)
    {
        // Once its inspection has ended the suitcase is being packed and closed: nothing in it is to be sorted.
        if (ReferenceEquals(suitcase, _level.Finished)) return;
        var items = suitcase.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i].SceneObject;
            if (_done.Contains(item) || !item.ActiveInHierarchy) continue;
            if (RestFrames(item) < RestFramesNeeded) continue;
            var screen = camera.WorldToScreenPoint(item.Transform.Position);
            if (!OnScreen(screen)) continue;
            _from = new Vector2(screen.X, screen.Y);
            if (_host.Ui.IsOverUi(_from))
            {
                // A window lies over the item: close it with its button, as a player would. The finger is then
                // down on the button until the next frame, so no other item may be pressed in this one.
                if (!_level.FindVisibleButton(_host, out var button)) continue;
                Click(button);
                return;
            }
            _host.Fingers.Press(FingerId, _from);
            _phase = Phase.Pressing;
            return;
        }
    }

    private void Click(Vector2 screen)
    {
        _host.Fingers.Press(FingerId, screen);
        _phase = Phase.Clicking;
    }

    private void LiftAfterClick()
    {
        _host.Fingers.Release(FingerId);
        _phase = Phase.Looking;
    }

    /// <summary>The finger is down: looks at what it picked up (another item may lie on top) and chooses where to take it.</summary>
    private void Pick(Camera camera)
    {
        var held = _level.Selector?.CurrentSelected.CurrentValue;
        var provider = held.Exists() ? held!.GetComponent<ItemTypeProvider>() : null;
        var target = provider is null ? null : ChooseTarget(provider, out _frames);
        if (target is null)
        {
            _host.Fingers.Release(FingerId);
            _phase = Phase.Looking;
            return;
        }
        _item = held;
        var to = camera.WorldToScreenPoint(target.Value);
        _to = new Vector2(to.X, to.Y);
        _frame = 0;
        _phase = Phase.Dragging;
    }

    private Vector3? ChooseTarget(ItemTypeProvider provider, out int frames)
    {
        frames = DragFrames;
        var missed = _level.MissedZone;
        if (missed.Exists() && _random.NextSingle() < ThrowChance)
        {
            frames = ThrowFrames;
            var p = missed!.Transform.Position;
            return new Vector3(p.X, provider.Transform.Position.Y, p.Z);
        }
        var prohibited = provider.IsOneOfTypes(_level.Handler!.ProhibitedItemTypes);
        var right = _random.NextSingle() < _accuracy;
        var zone = prohibited == right ? _level.ProhibitZone : _level.ApproveZone;
        return zone.Exists() ? zone!.Transform.Position : null;
    }

    private void Drag()
    {
        _frame++;
        var t = MathF.Min(1f, _frame / (float)_frames);
        var eased = t * t * (3f - 2f * t);
        _host.Fingers.Move(FingerId, Vector2.Lerp(_from, _to, eased));
        if (t < 1f) return;
        _host.Fingers.Release(FingerId);
        _phase = Phase.Waiting;
        _frame = 0;
    }

    private void Wait()
    {
        _frame++;
        var item = _item;
        if (!item.Exists() || !item!.ActiveInHierarchy)
        {
            if (item is not null) _done.Add(item);
            _phase = Phase.Looking;
        }
        else if (_frame > RestFramesNeeded && RestFrames(item) >= RestFramesNeeded)
            _phase = Phase.Looking; // missed or bounced back: sort it again
        else if (_frame > GiveUpFrames)
            _phase = Phase.Looking;
    }

    private void TrackRest(Suitcase suitcase)
    {
        var items = suitcase.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i].SceneObject;
            var position = item.Transform.Position;
            var moved = !_rest.TryGetValue(item, out var last) || Vector3.DistanceSquared(last.Position, position) > RestSpeed * RestSpeed;
            _rest[item] = (position, moved ? 0 : last.Frames + 1);
        }
    }

    private int RestFrames(SceneObject item) => _rest.TryGetValue(item, out var rest) ? rest.Frames : 0;

    private bool OnScreen(Vector3 screen) =>
        screen.Z > 0f && screen.X >= 0f && screen.Y >= 0f && screen.X < _host.ScreenWidth && screen.Y < _host.ScreenHeight;
}

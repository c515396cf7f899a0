using System.Numerics;
using Core.Audio;
using R3;
using Vantrel.Engine;
using Vantrel.Signals;
using Vantrel.Signals.Items;

namespace Vantrel;

/// <summary>
/// Answers what the player does with an item, on top of the game's rules and without touching them: a pick-up pops
/// the item larger (an ease-out-back scale) with a soft pick sound; a drop in a zone squashes it into the zone (the
/// decision's own sound is <see cref="DecisionSounds"/>'); a miss squashes it against the floor with a thud as it
/// flies back; the held item tilts a little with its motion. All of it is a <see cref="MeshPose"/>: the transform,
/// the body and the colliders never see it. Each answer starts in the frame of the action, and the sounds vary their
/// pitch by a sequence of their own, not the game's random numbers.
/// </summary>
[ContentType]
public sealed class ItemFeedback : Component
{
    /// <summary>The held item's scale, reached over <see cref="PopSeconds"/> with an overshoot.</summary>
    public const float HeldScale = 1.12f;
    public const float PopSeconds = 0.25f;
    public const float SettleSeconds = 0.15f;

    /// <summary>A drop in a zone: squashed over the first part, then shrunk away into the zone.</summary>
    public const float SquashSeconds = 0.08f;
    public const float DropSeconds = 0.3f;

    /// <summary>A miss: squashed against the floor, then springing back.</summary>
    public const float BumpSeconds = 0.32f;

    /// <summary>The held item's greatest tilt, in degrees, and the tilt per metre a second of its motion.</summary>
    public const float MaxTiltDegrees = 14f;
    public const float TiltDegreesPerSpeed = 9f;

    /// <summary>How quickly the tilt follows the motion (per second).</summary>
    private const float TiltFollowRate = 14f;

    /// <summary>How far either way a play's pitch strays from the source's own.</summary>
    public const float PitchSpread = 0.05f;

    private const int MaxEffects = 8;
    private static readonly Vector3 Squashed = new(1.3f, 0.55f, 1.3f);

    [Designer] private AudioSource? _pickSound;
    [Designer] private AudioSource? _thudSound;

    [Inject] private Selector? _selector;
    [Inject] private SignalBus? _signalBus;
    [Inject] private IReadOnlyList<Suitcase> _suitcases = Array.Empty<Suitcase>();
    [Inject] private EngineLog _log = null!;
    [Inject] private GameTime _time = null!;

    private readonly Effect[] _effects = new Effect[MaxEffects];
    private VariedSound _pick, _thud;

    // The pose that tilts (the held item, then the released one until it is upright), and where it was last frame.
    private MeshPose? _tilting;
    private bool _tiltingHeld;
    private Vector3 _lastPosition;

    private enum Kind
    {
        None,
        Held,
        Settle,
        Drop,
        Bump,
    }

    private struct Effect
    {
        public MeshPose? Pose;
        public Kind Kind;
        public float Start;
        public Vector3 From;
    }

    protected override void OnStarted()
    {
        if (_selector is null || _signalBus is null)
        {
            _log.Error($"ItemFeedback on '{Transform.Path}' needs the level's selector and signal bus; it answers nothing.", this);
            return;
        }
        _pick = new VariedSound(_pickSound, PitchSpread);
        _thud = new VariedSound(_thudSound, PitchSpread);
        // Poses for every item now, so that play adds no component.
        foreach (var suitcase in _suitcases)
        {
            var items = suitcase.Items;
            for (var i = 0; i < items.Count; i++) PoseOf(items[i].SceneObject);
        }
        _selector.ObjectSelected.Subscribe(this, static (item, self) => self.OnPicked(item)).AddTo(this);
        _selector.ObjectDeselected.Subscribe(this, static (item, self) => self.OnReleased(item)).AddTo(this);
        _signalBus.SubscribeScoped<ItemApprovedRightSignal>(s => OnDropped(s.SceneObject)).AddTo(this);
        _signalBus.SubscribeScoped<ItemApprovedWrongSignal>(s => OnDropped(s.SceneObject)).AddTo(this);
        _signalBus.SubscribeScoped<ItemProhibitedRightSignal>(s => OnDropped(s.SceneObject)).AddTo(this);
        _signalBus.SubscribeScoped<ItemProhibitedWrongSignal>(s => OnDropped(s.SceneObject)).AddTo(this);
        _signalBus.SubscribeScoped<ItemMissedSignal>(s => OnMissed(s.SceneObject)).AddTo(this);
    }

    /// <summary>The item's visual pose; an item that has none (none of the level's suitcases holds it) gets one.</summary>
    private static MeshPose? PoseOf(SceneObject? item)
    {
        if (!item.Exists()) return null;
        return item.GetComponent<MeshPose>() ?? MeshPose.AddTo(item);
    }

    private void OnPicked(SceneObject item)
    {
        var pose = PoseOf(item);
        if (pose is null) return;
        Begin(pose, Kind.Held);
        if (_tilting is not null && !ReferenceEquals(_tilting, pose) && _tilting.Exists()) _tilting.Tilt = Quaternion.Identity;
        _tilting = pose;
        _tiltingHeld = true;
        _lastPosition = pose.Transform.Position;
        _pick.Play();
    }

    private void OnReleased(SceneObject item)
    {
        var pose = PoseOf(item);
        if (pose is null) return;
        if (ReferenceEquals(_tilting, pose)) _tiltingHeld = false;
        Begin(pose, Kind.Settle);
    }

    private void OnDropped(SceneObject item)
    {
        var pose = PoseOf(item);
        if (pose is null) return;
        // The game puts the item away at once: its meshes stay drawn until the squash has shrunk them away.
        Begin(pose, Kind.Drop);
        pose.Lingering = true;
    }

    private void OnMissed(SceneObject item)
    {
        var pose = PoseOf(item);
        if (pose is null) return;
        Begin(pose, Kind.Bump);
        _thud.Play();
    }

    /// <summary>Starts an effect on the pose from its scale now, replacing the one it had.</summary>
    private void Begin(MeshPose pose, Kind kind)
    {
        var slot = -1;
        for (var i = 0; i < _effects.Length && slot < 0; i++)
            if (ReferenceEquals(_effects[i].Pose, pose)) slot = i;
        for (var i = 0; i < _effects.Length && slot < 0; i++)
            if (_effects[i].Kind == Kind.None) slot = i;
        if (slot < 0)
        {
            slot = 0;
            for (var i = 1; i < _effects.Length; i++)
                if (_effects[i].Start < _effects[slot].Start) slot = i;
            End(ref _effects[slot]);
        }
        // The action came during the frame that is now being updated: its answer starts with it.
        var now = _time.Time - _time.DeltaTime;
        _effects[slot] = new Effect { Pose = pose, Kind = kind, Start = now, From = pose.Scale };
    }

    protected override void OnFrameUpdate()
    {
        var now = _time.Time;
        for (var i = 0; i < _effects.Length; i++)
            if (_effects[i].Kind != Kind.None) Animate(ref _effects[i], now);
        Tilt();
    }

    private void Animate(ref Effect effect, float now)
    {
        var pose = effect.Pose!;
        if (!pose.Exists())
        {
            effect = default;
            return;
        }
        // An item the game brought back within its drop (the last one of a suitcase, packed back) only bounces.
        if (effect.Kind == Kind.Drop && pose.SceneObject.ActiveInHierarchy)
        {
            pose.Lingering = false;
            effect.Kind = Kind.Bump;
        }
        var t = now - effect.Start;
        switch (effect.Kind)
        {
            case Kind.Held:
                pose.Scale = Vector3.Lerp(effect.From, new Vector3(HeldScale), Easing.Evaluate(Ease.OutBack, t / PopSeconds));
                break; // held until released
            case Kind.Settle:
                pose.Scale = Vector3.Lerp(effect.From, Vector3.One, Easing.Evaluate(Ease.OutQuad, t / SettleSeconds));
                if (t >= SettleSeconds) End(ref effect);
                break;
            case Kind.Drop:
                pose.Scale = SquashThen(effect.From, t, Vector3.Zero, Ease.InQuad, DropSeconds);
                if (t >= DropSeconds) End(ref effect);
                break;
            case Kind.Bump:
                pose.Scale = SquashThen(effect.From, t, Vector3.One, Ease.OutBack, BumpSeconds);
                if (t >= BumpSeconds) End(ref effect);
                break;
        }
    }

    /// <summary>The scale <paramref name="t"/> seconds into a squash from <paramref name="from"/> that then eases to <paramref name="to"/>, ending at <paramref name="seconds"/>.</summary>
    private static Vector3 SquashThen(Vector3 from, float t, Vector3 to, Ease ease, float seconds) =>
        t < SquashSeconds
            ? Vector3.Lerp(from, Squashed, Easing.Evaluate(Ease.OutQuad, t / SquashSeconds))
            : Vector3.Lerp(Squashed, to, Easing.Evaluate(ease, (t - SquashSeconds) / (seconds - SquashSeconds)));

    private static void End(ref Effect effect)
    {
        if (effect.Pose.Exists())
        {
            effect.Pose.Scale = Vector3.One;
            effect.Pose.Lingering = false;
        }
        effect = default;
    }

    /// <summary>Leans the held item's top into its motion over the table, and the released one back upright.</summary>
    private void Tilt()
    {
        var pose = _tilting;
        if (pose is null) return;
        if (!pose.Exists())
        {
            _tilting = null;
            return;
        }
        var dt = _time.DeltaTime;
        var position = pose.Transform.Position;
        var target = Quaternion.Identity;
        if (_tiltingHeld && dt > 0f)
        {
            var motion = (position - _lastPosition) / dt;
            motion.Y = 0f;
            var speed = motion.Length();
            if (speed > 1e-4f)
            {
                var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, motion));
                var degrees = MathF.Min(MaxTiltDegrees, TiltDegreesPerSpeed * speed);
                target = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
            }
        }
        _lastPosition = position;
        var tilt = Quaternion.Slerp(pose.Tilt, target, 1f - MathF.Exp(-TiltFollowRate * dt));
        if (!_tiltingHeld && AngleDegrees(tilt) < 0.2f)
        {
            pose.Tilt = Quaternion.Identity;
            _tilting = null;
            return;
        }
        pose.Tilt = tilt;
    }

    private static float AngleDegrees(Quaternion q) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(q.W))) * 180f / MathF.PI;
}

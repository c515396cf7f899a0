using System.Numerics;
using Core.Audio;
using Vantrel.Engine;
using Vantrel.Ostrel.UI.Windows;

namespace Vantrel.UI.Windows;

/// <summary>
/// Turns a reward into coins: copies of the coin template placed over the rewarded item on screen, each jumping
/// to the gold counter and adding 1 gold when it lands. The only place where gold is added. Coins are copied ahead,
/// when the overlay is made (more than fly at once in play), and landed coins are put away and reused, so a reward
/// builds nothing; a coin not in flight is absent to presence tests and finds, as a destroyed one would be.
/// A coin rings as it lands, each coin of a run a semitone higher than the one before (a run ends after a pause of
/// <see cref="RunResetSeconds"/>), by a sequence of its own, not the game's random numbers.
/// </summary>
[ContentType]
public sealed class GoldRewardOverlay : WindowBase<GoldRewardOverlay>
{
    /// <summary>Seconds of the first coin's flight; each later coin of a reward lands this much later.</summary>
    public const float FirstFlightSeconds = 1f;
    public const float FlightStepSeconds = 0.2f;

    /// <summary>Coins copied when the overlay is made: more than are in flight at once in play.</summary>
    public const int ReservedCoins = 40;

    /// <summary>Each landing of a run is this many semitones higher, up to <see cref="RunMaxSteps"/> steps.</summary>
    public const float RunStepSemitones = 1f;
    public const int RunMaxSteps = 12;

    /// <summary>A pause longer than this between landings starts the next run at the coin's own pitch.</summary>
    public const float RunResetSeconds = 0.5f;

    [Designer] private int _jumpPower = -1000;
    [Designer, NotNegative] private float _randomPosition = 10f;
    [Designer, Required] private SceneObject? _template;
    [Inject] private IUiBuilder _uiBuilder = null!;
    [Inject] private GameState _gameState = null!;
    [Inject] private Container _instantiator = null!;
    [Inject] private EngineLog _log = null!;
    [Inject] private GameRandom _random = null!;
    [Inject] private CameraRegistry _cameras = null!;
    [Inject] private Screen _screen = null!;
    [Inject] private GameTime _time = null!;

    // Landed coins, inactive, and each coin's sound (rung as it lands), its own pitch and its landing, made once.
    private readonly Stack<SceneObject> _spareCoins = new(ReservedCoins);
    private readonly Stack<SceneObject> _unflownCoins = new();
    private readonly Dictionary<SceneObject, (AudioSource? Sound, float Pitch, Action Landing)> _coins = new();
    private PitchRun _run = new(RunStepSemitones, RunMaxSteps, RunResetSeconds);

    /// <summary>Spawns <paramref name="count"/> coins at the screen point of the world-space <paramref name="position"/>.</summary>
    public void SpawnGold(int count, Vector3 position)
    {
        if (count <= 0) return;
        var spawnPoint = SpawnPoint(position);
        var destination = Destination(spawnPoint);
        for (var i = 0; i < count; i++)
        {
            var coin = NextCoin();
            coin.Transform.Position = spawnPoint + _random.InsideUnitSphere * _randomPosition;
            // UI world y grows downwards, so the arc height is negated: a negative power still bows down on screen.
            coin.Transform.TweenJump(destination, -_jumpPower, 1, FirstFlightSeconds + FlightStepSeconds * i)
                .OnComplete(_coins[coin].Landing);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_template is null) return;
        for (var i = 0; i < ReservedCoins; i++) _unflownCoins.Push(Copy());
    }

    /// <summary>
    /// A spare coin made the last child and active again, as a fresh copy would be; else a coin copied ahead, placed
    /// and activated as a fresh copy is; else a fresh copy.
    /// </summary>
    private SceneObject NextCoin()
    {
        if (TryPopLive(_spareCoins, out var spare))
        {
            spare.TakeOut(); // the last child, as a fresh copy lands
            // A started component does not start again: the sound a fresh coin plays on starting is played here.
            if (_coins[spare].Sound is { PlayOnStart: true } sound) sound.Play();
            return spare;
        }
        var coin = TryPopLive(_unflownCoins, out var ahead) ? ahead : Copy();
        coin.TakeOut();
        return coin;
    }

    /// <summary>The next coin of the stack that still exists; coins destroyed meanwhile are forgotten.</summary>
    private bool TryPopLive(Stack<SceneObject> stack, out SceneObject coin)
    {
        while (stack.TryPop(out coin!))
        {
            if (!coin.IsDestroyed) return true;
            _coins.Remove(coin);
        }
        return false;
    }

    /// <summary>A put-away copy of the coin template, the last child, with its sound and landing.</summary>
    private SceneObject Copy()
    {
        var copy = TemplateCopies.CopyInactive(_instantiator, _template!, Transform);
        var sound = copy.GetComponent<AudioSource>();
        _coins[copy] = (sound, sound?.Pitch ?? 1f, () => Land(copy));
        copy.PutAwayAsIs();
        return copy;
    }

    private void Land(SceneObject coin)
    {
        _gameState.Gold.Value++;
        if (!coin.Exists()) return;
        // It rings out as it leaves the screen and counts as absent, as a destroyed one would.
        var (sound, pitch, _) = _coins[coin];
        if (sound.Exists())
        {
            sound.Pitch = pitch * _run.Next(_time.Time);
            sound.Play();
        }
        coin.PutAwayAsIs();
        _spareCoins.Push(coin);
    }

    /// <summary>The item's screen point on this overlay's plane.</summary>
    private Vector3 SpawnPoint(Vector3 position)
    {
        Vector2 screen;
        if (_cameras.Main is { } camera)
        {
            var p = camera.WorldToScreenPoint(position);
            screen = new Vector2(p.X, p.Y);
        }
        else
        {
            _log.Error("GoldRewardOverlay: no main camera to place the coins; they start at the centre of the screen.", this);
            screen = new Vector2(_screen.Width * 0.5f, _screen.Height * 0.5f);
        }
        var rect = (RectTransform)Transform;
        return UiMath.ScreenToWorldPointInRectangle(rect, screen, out var world) ? world : new Vector3(screen, rect.Position.Z);
    }

    private Vector3 Destination(Vector3 spawnPoint)
    {
        var counter = _uiBuilder.Get<GoldCountOverlay>();
        if (counter.Exists()) return counter.GoldDestination;
        // The coins still land and pay, where they started.
        _log.Error("GoldRewardOverlay: no open GoldCountOverlay to fly the coins to; they land where they start.", this);
        return spawnPoint;
    }
}

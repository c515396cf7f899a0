using Core.Audio;
using R3;
using Vantrel.Engine;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;
using Vantrel.Signals.Items;

namespace Vantrel;

/// <summary>
/// Sounds of the decisions: a right and a wrong one of each kind, an item that fell off the table, and a whistle
/// for each arrest the arrest controller makes. Each plays its own audio source, so
/// quick decisions do not cut each other off, and each play is a little higher or lower than the last
/// (<see cref="VariedSound"/>); nothing here draws from the game's random sequence.
/// </summary>
[ContentType]
public sealed class DecisionSounds : Component
{
    [Designer] private AudioSource? _approvedRight;
    [Designer] private AudioSource? _approvedWrong;
    [Designer] private AudioSource? _prohibitedRight;
    [Designer] private AudioSource? _prohibitedWrong;
    [Designer] private AudioSource? _missed;
    [Designer] private AudioSource? _arrest;

    /// <summary>Whose arrests make the whistle blow.</summary>
    [Designer] private ArrestController? _arrestController;

    [Inject] private SignalBus _signalBus = null!;

    /// <summary>How far either way a play's pitch strays from the source's own.</summary>
    public const float PitchSpread = 0.04f;

    private VariedSound _approvedRightSound, _approvedWrongSound, _prohibitedRightSound, _prohibitedWrongSound, _missedSound, _arrestSound;

    protected override void OnStarted()
    {
        _approvedRightSound = new VariedSound(_approvedRight, PitchSpread);
        _approvedWrongSound = new VariedSound(_approvedWrong, PitchSpread);
        _prohibitedRightSound = new VariedSound(_prohibitedRight, PitchSpread);
        _prohibitedWrongSound = new VariedSound(_prohibitedWrong, PitchSpread);
        _missedSound = new VariedSound(_missed, PitchSpread);
        _arrestSound = new VariedSound(_arrest, PitchSpread);
        _signalBus.SubscribeScoped<ItemApprovedRightSignal>(_ => _approvedRightSound.Play()).AddTo(this);
        _signalBus.SubscribeScoped<ItemApprovedWrongSignal>(_ => _approvedWrongSound.Play()).AddTo(this);
        _signalBus.SubscribeScoped<ItemProhibitedRightSignal>(_ => _prohibitedRightSound.Play()).AddTo(this);
        _signalBus.SubscribeScoped<ItemProhibitedWrongSignal>(_ => _prohibitedWrongSound.Play()).AddTo(this);
        _signalBus.SubscribeScoped<ItemMissedSignal>(_ => _missedSound.Play()).AddTo(this);
        if (_arrestController.Exists()) _arrestController.Arrested.Subscribe(_ => _arrestSound.Play()).AddTo(this);
    }
}

using R3;
using Vantrel.Engine;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;
using Vantrel.Signals.Items;

namespace Vantrel;

/// <summary>
/// Sounds of the decisions: a right and a wrong one of each kind, an item that fell off the table, and a whistle
/// for each arrest the arrest controller makes. Each plays its own audio source, so
/// quick decisions do not cut each other off; nothing here draws from the game's random sequence.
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

    protected override void OnStarted()
    {
        _signalBus.SubscribeScoped<ItemApprovedRightSignal>(_ => Play(_approvedRight)).AddTo(this);
        _signalBus.SubscribeScoped<ItemApprovedWrongSignal>(_ => Play(_approvedWrong)).AddTo(this);
        _signalBus.SubscribeScoped<ItemProhibitedRightSignal>(_ => Play(_prohibitedRight)).AddTo(this);
        _signalBus.SubscribeScoped<ItemProhibitedWrongSignal>(_ => Play(_prohibitedWrong)).AddTo(this);
        _signalBus.SubscribeScoped<ItemMissedSignal>(_ => Play(_missed)).AddTo(this);
        if (_arrestController.Exists()) _arrestController.Arrested.Subscribe(_ => Play(_arrest)).AddTo(this);
    }

    private static void Play(AudioSource? source)
    {
        if (source.Exists()) source.Play();
    }
}

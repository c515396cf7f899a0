/*
 * Turns the level's judged decisions into an accuracy value on the shared GameState. The
 * constructor subscribes to the four right and wrong signals; right ones raise the count, and both
 * kinds end in OnChange, which recomputes and writes the accuracy. Dispose ends the subscriptions.
 */
using R3;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Vantrel.Signals;

namespace Vantrel;

/// <summary>Counts the level's right decisions and writes the accuracy after every judged decision.</summary>
public sealed class AccuracyCalculator : IDisposable
{
    /// <summary>The share of right decisions among the level's items at which the accuracy is full.</summary>
    public const float Threshold = 0.5f;

    private readonly SignalBus _signalBus;
    private readonly GameState _gameState;
    private readonly CompositeDisposable _disposable;
    private readonly int _totalCount;
    private int _rightCount;

    public AccuracyCalculator(SignalBus signalBus, GameState gameState, IReadOnlyList<ItemTypeProvider> items)
    {
        _signalBus = signalBus;
        _gameState = gameState;
        _disposable = new CompositeDisposable();
        _signalBus.GetStream<ItemApprovedRightSignal>().Subscribe(this, static (_, c) => c.DoRight()).AddTo(_disposable);
        _signalBus.GetStream<ItemProhibitedRightSignal>().Subscribe(this, static (_, c) => c.DoRight()).AddTo(_disposable);
        _signalBus.GetStream<ItemApprovedWrongSignal>().Subscribe(this, static (_, c) => c.DoWrong()).AddTo(_disposable);
        _signalBus.GetStream<ItemProhibitedWrongSignal>().Subscribe(this, static (_, c) => c.DoWrong()).AddTo(_disposable);
        _totalCount = items.Count;
    }

    public void DoRight()
    {
        _rightCount++;
        OnChange();
    }

    /// <summary>
    /// A wrong decision leaves the count as it is, so the accuracy is written again from the same
    /// numbers.
    /// </summary>
    public void DoWrong() => OnChange();

    private void OnChange()
    {
        var accuracy = 0f;
        // With no items the division is skipped and the accuracy stays 0.
        if (_totalCount != 0)
        {
            // The cast keeps the division from truncating: 3 right of 10 gives 0.3, which is 0.6
            // of the way to Threshold.
            var ratio = _rightCount / (float)_totalCount;
            accuracy = MathUtil.InverseLerp(0f, Threshold, ratio);
        }
        _gameState.Accuracy.Value = accuracy;
    }

    public void Dispose() => _disposable.Dispose();
}

/*
 * Follows GameState's accuracy and turns its rises into a star count that others can observe but
 * not set. Each new value is compared with the one before it.
 */
using R3;

namespace Vantrel;

/// <summary>Adds a star each time the accuracy rises past 0.1, 0.5 or 0.8 (strictly), at most one per value.</summary>
public sealed class StarsCalculator : IDisposable
{
    private const float First = 0.1f;
    private const float Second = 0.5f;
    private const float Third = 0.8f;

    private readonly CompositeDisposable _disposable;
    private readonly ReactiveProperty<int> _starsCount;
    private float previousValue;

    public StarsCalculator(GameState gameState)
    {
        // Starts below every limit, so the first accuracy received can already earn a star.
        previousValue = -1f;
        _disposable = new CompositeDisposable();
        _starsCount = new ReactiveProperty<int>(0);
        gameState.Accuracy.Subscribe(this, static (v, c) => c.OnAccuracy(v)).AddTo(_disposable);
    }

    public ReadOnlyReactiveProperty<int> StarsCount => _starsCount;

    private void OnAccuracy(float v)
    {
        var p = previousValue;
        // One change adds one star even when it passes two limits, as from 0.4 to 0.9.
        if ((v > First && p < First) || (v > Second && p < Second) || (v > Third && p < Third))
            _starsCount.Value++;
        previousValue = v;
    }

    public void Dispose() => _disposable.Dispose();
}

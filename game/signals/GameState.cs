using R3;
using Vantrel.Engine;

namespace Vantrel;

/// <summary>The run's shared state: gold and accuracy. Never reset and never saved; starts from the asset's values.</summary>
[ContentType]
public sealed class GameState : DataAsset
{
    [Designer] private ReactiveProperty<int> _gold = new(0);
    [Designer, Range(0, 1)] private ReactiveProperty<float> _accuracy = new(0f);

    public ReactiveProperty<int> Gold => _gold;
    public ReactiveProperty<float> Accuracy => _accuracy;
}

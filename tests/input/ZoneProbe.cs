using Vantrel.Engine;

namespace Vantrel.Tests.Input;

/// <summary>
/// A drop zone for tests: records, per physics step, every object in its trigger, and whether the selector held
/// it at that moment.
/// </summary>
[ContentType]
public sealed class ZoneProbe : Component, ITriggerListener
{
    [Inject] private Selector? _selector;

    public int StepCount { get; private set; }
    public List<(int Step, SceneObject Item, bool Held)> Seen { get; } = new();

    protected override void OnFixedStep() => StepCount++;

    void ITriggerListener.OnTriggerEntered(Collider other) => Record(other);

    void ITriggerListener.OnTriggerStayed(Collider other) => Record(other);

    private void Record(Collider other) =>
        Seen.Add((StepCount, other.SceneObject, ReferenceEquals(other.SceneObject, _selector!.CurrentSelected.Value)));
}

/*
 * Tells subscribers which suitcase's inspection started; the reference cannot change afterwards.
 */
namespace Vantrel.Signals.GameFlow;

public sealed class InspectionStartedSignal
{
    public InspectionStartedSignal(Suitcase suitcase) => Suitcase = suitcase;

    public Suitcase Suitcase { get; }
}

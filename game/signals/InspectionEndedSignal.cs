/*
 * Tells subscribers which suitcase's inspection ended; the reference is fixed at construction.
 */
namespace Vantrel.Signals.GameFlow;

public sealed class InspectionEndedSignal
{
    public InspectionEndedSignal(Suitcase suitcase) => Suitcase = suitcase;

    public Suitcase Suitcase { get; }
}

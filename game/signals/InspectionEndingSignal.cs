/*
 * Hands subscribers the suitcase whose inspection is ending, fixed at construction.
 */
namespace Vantrel.Signals.GameFlow;

public sealed class InspectionEndingSignal
{
    public InspectionEndingSignal(Suitcase suitcase) => Suitcase = suitcase;

    public Suitcase Suitcase { get; }
}

/*
 * Carries the suitcase whose inspection is ending; FirstSortPointer hides its hand.
 */
namespace Vantrel.Signals.GameFlow;

public readonly struct InspectionEndingSignal
{
    public InspectionEndingSignal(Suitcase suitcase) => Suitcase = suitcase;

    public Suitcase Suitcase { get; }
}

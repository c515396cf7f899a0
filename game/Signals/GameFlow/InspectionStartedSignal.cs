/*
 * Carries the suitcase under inspection, from which FirstSortPointer picks its item.
 */
namespace Vantrel.Signals.GameFlow;

public readonly struct InspectionStartedSignal
{
    public InspectionStartedSignal(Suitcase suitcase) => Suitcase = suitcase;

    public Suitcase Suitcase { get; }
}

/*
 * Carries the suitcase whose inspection ended; InspectionScorch then clears the scorch.
 */
namespace Vantrel.Signals.GameFlow;

public readonly struct InspectionEndedSignal
{
    public InspectionEndedSignal(Suitcase suitcase) => Suitcase = suitcase;

    public Suitcase Suitcase { get; }
}

namespace Vantrel.Ostrel.UI.Faders;

/// <summary>Makes a window disappear; calls back when done.</summary>
public interface IUiFaderOut
{
    void FadeOut(Action? onCompleted);
}

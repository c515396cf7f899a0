namespace Vantrel.Ostrel.UI.Faders;

/// <summary>Makes a window appear; calls back when done.</summary>
public interface IUiFaderIn
{
    void FadeIn(Action? onCompleted);
}

namespace Vantrel.Engine.Desktop;

/// <summary>The window's mouse as events from the operating system, oldest first, kept until cleared.</summary>
internal interface IInputSource
{
    /// <summary>The events since the last <see cref="Clear"/>.</summary>
    ReadOnlySpan<MouseEvent> Pending { get; }

    void Clear();
}

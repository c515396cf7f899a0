namespace Vantrel.Engine.Desktop;

/// <summary>The window could not open: no display, or no usable graphics driver.</summary>
public sealed class WindowUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

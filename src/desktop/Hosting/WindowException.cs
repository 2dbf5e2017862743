namespace Roadsmith.Desktop.Hosting;

/// <summary>The window could not be opened; the message says why, in a form fit for one line on the console.</summary>
public sealed class WindowException(string message) : Exception(message);

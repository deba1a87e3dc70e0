namespace Engine.Hosting;

/// <summary>The window host could not open its window (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}

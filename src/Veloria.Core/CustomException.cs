namespace Veloria;

/// <summary>The app's own error: thrown with a fixed text by the render-target and shader code.</summary>
public class CustomException : Exception
{
    public CustomException() { }
    public CustomException(string message) : base(message) { }
    public CustomException(string message, Exception inner) : base(message, inner) { }
}

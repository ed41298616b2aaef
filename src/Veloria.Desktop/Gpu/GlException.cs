namespace Veloria.Desktop.Gpu;

/// <summary>OpenGL refused something; the message names the object and format involved.</summary>
public sealed class GlException(string message) : Exception(message);

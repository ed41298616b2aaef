namespace Veloria.Engine;

/// <summary>
/// A lookup of an object or component that the scene must have found nothing: the message names what is
/// missing and where, so the fault shows where the scene is wired, not as a silent null later.
/// </summary>
public sealed class MissingSceneObjectException(string message) : InvalidOperationException(message);

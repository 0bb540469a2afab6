namespace Keel.Scenes;

/// <summary>Thrown when code uses a scene object or component after it was destroyed.</summary>
public sealed class DestroyedObjectException(string what)
    : InvalidOperationException($"{what} was destroyed and can no longer be used; check IsAlive() before touching an object that may be gone.");

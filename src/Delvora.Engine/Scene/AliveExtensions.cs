namespace Delvora.Engine.Scene;

/// <summary>Null-safe liveness tests: a reference that is null or points at a destroyed object is not alive.</summary>
public static class AliveExtensions
{
    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsAlive(this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;
}

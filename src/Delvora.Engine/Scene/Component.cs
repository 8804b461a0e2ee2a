namespace Delvora.Engine.Scene;

/// <summary>A part attached to a <see cref="GameObject"/>. Plain data components (colliders, renderers, agents)
/// derive from this directly; scripted ones derive from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The scene the component lives in, or null while it is part of a template.</summary>
    public Scene? Scene => GameObject?.Scene;

    internal ComponentState State { get; set; }

    /// <summary>Set by <see cref="Scene.Destroy(Component)"/>; the component leaves its object at the end of the frame.</summary>
    internal bool DestroyRequested { get; set; }

    /// <summary>Order of creation in the scene; breaks ties between components in the same place of the update order.</summary>
    internal long CreationIndex { get; set; }

    /// <summary>Destroyed on its own (not through its object).</summary>
    internal bool IsRemoved => DestroyRequested || State == ComponentState.Destroyed;

    public bool IsDestroyed => DestroyRequested || State == ComponentState.Destroyed || (GameObject?.IsDestroyed ?? false);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called on the copy right after a clone, before references are remapped; resets engine state
    /// that must not be shared with the original.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal virtual void ResetEngineStateAfterClone()
    {
        State = ComponentState.Created;
        DestroyRequested = false;
    }

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}

namespace Delvora.Engine.Physics;

/// <summary>Implemented by behaviours that want the trigger contacts of the colliders on their object or on its
/// descendants.</summary>
public interface ITriggerReceiver
{
    /// <summary>The first frame two colliders overlap.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>Every later frame they still overlap.</summary>
    void OnTriggerStay(Collider other);

    /// <summary>The first frame they no longer overlap (or one of them went away).</summary>
    void OnTriggerExit(Collider other) { }
}

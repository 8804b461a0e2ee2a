namespace Delvora.Engine.Storage;

/// <summary>Where the store's writer stands.</summary>
public enum StoreState
{
    /// <summary>Changes reach the disk a moment after they are made.</summary>
    Healthy,

    /// <summary>The last write failed; the session lives in memory and the writer tries again every retry interval.</summary>
    Retrying,

    /// <summary>The save could not be read, or changed behind the game's back: nothing of this run is written.</summary>
    Frozen,

    /// <summary>The store was disposed; the database and the folder lock are released.</summary>
    Closed,
}

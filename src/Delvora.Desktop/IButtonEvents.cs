namespace Delvora.Desktop;

/// <summary>A reader of the left button's presses and releases as the system reports them, each one in order, between
/// two frames. Where none is <see cref="Available"/> the input falls back to raylib's, sampled once a frame.</summary>
public interface IButtonEvents : IDisposable
{
    bool Available { get; }

    /// <summary>Appends the left button's changes since the last call, oldest first (true for a press).</summary>
    void Drain(List<bool> changes);

    /// <summary>Where the pointer is now on the screen, when the reader knows.</summary>
    bool TryPointer(out System.Numerics.Vector2 screen);
}

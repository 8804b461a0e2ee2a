/*
 * Lets a caller poll an open keyboard for text and status.
 */
namespace Delvora.Engine.Platform;

public interface IOnScreenKeyboard
{
    bool Active { get; }

    KeyboardStatus Status { get; }

    string Text { get; }
}

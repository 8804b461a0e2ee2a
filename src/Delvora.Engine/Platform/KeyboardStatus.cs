/*
 * Names the states an on-screen keyboard reports through IOnScreenKeyboard.Status.
 */
namespace Delvora.Engine.Platform;

public enum KeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}

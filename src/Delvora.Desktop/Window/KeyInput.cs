using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>Reads this frame's key presses and runs the matching rows of <see cref="KeyTable"/>. Presses are taken
/// from raylib's queue, not from the key's state, so a key pressed and released within one frame still counts.</summary>
public sealed class KeyInput(KeyCommands commands)
{
    /// <summary>True when any key or character arrived this frame (the quiet window redraws then).</summary>
    public bool Poll()
    {
        var any = false;
        // Alt counts when held now, released during this frame (its press came a frame earlier than the Enter) or
        // pressed earlier in this frame's queue (a quick Alt+Enter arrives all at once).
        var alt = AltHeld(KeyboardKey.LeftAlt) || AltHeld(KeyboardKey.RightAlt);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            any = true;
            if (k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt)
            {
                alt = true;
                continue;
            }

            KeyTable.Press(commands, new KeyChord(k, alt));
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            any = true;
            KeyTable.Press(commands, KeyChord.Typed((char)c));
        }

        return any;
    }

    private static bool AltHeld(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key);
}

using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>Reads this frame's key presses and runs the matching rows of <see cref="KeyTable"/>.</summary>
public sealed class KeyInput(KeyCommands commands)
{
    /// <summary>True when any key or character arrived this frame (the quiet window redraws then).</summary>
    public bool Poll()
    {
        var any = false;
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            any = true;
            Run(ch => ch.Char == (char)c);
        }

        if (Raylib.GetKeyPressed() != 0)
        {
            any = true;
            Run(ch => ch.Key != KeyboardKey.Null && ch.Alt == alt && Raylib.IsKeyPressed(ch.Key));
        }

        return any;
    }

    private void Run(Func<KeyChord, bool> pressed)
    {
        foreach (var row in KeyTable.Rows)
        {
            for (var i = 0; i < row.Chords.Length; i++)
            {
                if (row.Run is not null && pressed(row.Chords[i]))
                {
                    row.Run(commands, i);
                    break;
                }
            }
        }
    }
}

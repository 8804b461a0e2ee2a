using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>One way to press a row's key: a key with or without Alt, or a typed character (for keys such as '?'
/// whose place depends on the keyboard layout).</summary>
public readonly record struct KeyChord(KeyboardKey Key, bool Alt = false, char Char = '\0')
{
    public static KeyChord Typed(char c) => new(KeyboardKey.Null, Char: c);
}

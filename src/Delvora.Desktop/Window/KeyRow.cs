namespace Delvora.Desktop.Window;

/// <summary>One line of the controls: what the player presses (in README's notation, keys in backticks), what it
/// does, the chords that trigger it (none for mouse actions) and the action, given the index of the chord pressed.
/// A row off the help card (a developer's key) is still listed in README and still works.</summary>
public sealed record KeyRow(string Input, string Does, KeyChord[] Chords, Action<KeyCommands, int>? Run = null, bool OnCard = true)
{
    /// <summary>The input as the help card prints it, without README's backticks.</summary>
    public string PlainInput => Input.Replace("`", string.Empty, StringComparison.Ordinal);
}

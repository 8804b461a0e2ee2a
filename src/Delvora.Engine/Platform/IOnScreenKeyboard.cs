namespace Delvora.Engine.Platform;

public interface IOnScreenKeyboard
{
    bool Active { get; }

    KeyboardStatus Status { get; }

    string Text { get; }
}

public enum KeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}

public enum KeyboardType
{
    Default,
    NumberPad,
    EmailAddress,
}

public sealed record KeyboardRequest(
    string Text,
    KeyboardType Type,
    bool Autocorrection,
    bool Multiline,
    bool Secure,
    bool Alert,
    string Placeholder,
    int CharacterLimit);

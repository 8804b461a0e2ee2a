/*
 * Bundles the options for IPlatform.OpenKeyboard into one immutable record, compared by value.
 */
namespace Delvora.Engine.Platform;

public sealed record KeyboardRequest(
    string Text,
    KeyboardType Type,
    bool Autocorrection,
    bool Multiline,
    bool Secure,
    bool Alert,
    string Placeholder,
    int CharacterLimit);

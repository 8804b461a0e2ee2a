/*
 * Names the kinds of keyboard a KeyboardRequest can ask for.
 */
namespace Delvora.Engine.Platform;

public enum KeyboardType
{
    Default,
    NumberPad,
    EmailAddress,
}

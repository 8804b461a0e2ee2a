/*
 * Horizontal placement of a `Text` line, which starts as Center although default(TextAlign) is
 * Left.
 */
namespace Delvora.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

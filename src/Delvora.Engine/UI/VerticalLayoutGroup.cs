namespace Delvora.Engine.UI;

/// <summary>Lays out the shown children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int Axis => 1;
}

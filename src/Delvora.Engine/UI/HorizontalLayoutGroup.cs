namespace Delvora.Engine.UI;

/// <summary>Lays out the shown children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int Axis => 0;
}

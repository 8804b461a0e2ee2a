using Delvora.Engine.Logging;
using Delvora.Frame;

namespace Delvora.World;

public partial class Map
{
    /// <summary>Side of the world when the template's does not fit.</summary>
    public const int DEFAULT_SIZE = 70;

    /// <summary>The largest side a template may ask for. Every cell is a column built at start and walked by the
    /// win check and the column queries, so the cost grows with the area: 200 × 200 is about eight times the
    /// shipped 70 × 70 world and still rises within a few seconds; 3000 would hang the first second and 2e9 cannot
    /// be held in memory at all.</summary>
    public const int MAX_SIZE = 200;

    /// <summary>The template's size, or the flat default world (its terrain set aside) with a log line when the
    /// template's size is negative or too large.</summary>
    private int BoundedSize()
    {
        if (SIZE is >= 0 and <= MAX_SIZE)
        {
            return SIZE;
        }

        RunContext.Current.Log.Warning("Map", $"the world template asks for a size of {SIZE}, outside 0 to {MAX_SIZE}; " +
            $"playing a flat {DEFAULT_SIZE} x {DEFAULT_SIZE} world instead");
        terrain?.GameObject.SetActive(false);
        terrain = null!;
        return DEFAULT_SIZE;
    }
}

namespace Delvora.Desktop.Rendering;

/// <summary>When the edge smoothing pass runs over the world (see <see cref="FxaaPass"/>).</summary>
public enum SmoothingMode
{
    /// <summary>Never: the window has MSAA, or the player chose the low quality.</summary>
    Off,

    /// <summary>While its cost in CPU time fits <see cref="PassBudget"/>.</summary>
    Budgeted,

    /// <summary>Every frame, whatever it costs.</summary>
    Always,
}

namespace Delvora.Engine.Tests.Support;

/// <summary>A fact about a guard that exists in Debug builds only; skipped, with the reason, in any other build.</summary>
internal sealed class DebugFactAttribute : FactAttribute
{
    public DebugFactAttribute()
    {
#if !DEBUG
        Skip = "the thread guard is compiled out of this build (it runs in Debug only)";
#endif
    }
}

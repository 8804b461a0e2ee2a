namespace Delvora.Engine.Tests.Storage;

/// <summary>A theory that needs <see cref="Tmpfs"/>; skipped, with the reason, where mounting is not permitted.</summary>
internal sealed class MountTheoryAttribute : TheoryAttribute
{
    public MountTheoryAttribute()
    {
        if (Tmpfs.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

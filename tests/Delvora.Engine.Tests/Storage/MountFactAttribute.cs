namespace Delvora.Engine.Tests.Storage;

/// <summary>A fact that needs <see cref="Tmpfs"/>; skipped, with the reason, where mounting is not permitted.</summary>
internal sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (Tmpfs.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

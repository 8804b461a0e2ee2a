namespace Delvora.Engine.Tests.Storage;

/// <summary>A theory that runs a child process as another user (nobody, through setpriv); skipped, with the reason,
/// where the tests do not run as root or setpriv is missing.</summary>
internal sealed class OtherUserTheoryAttribute : TheoryAttribute
{
    public OtherUserTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "running a process as another user needs root on Linux";
        }
        else if (!File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv"))
        {
            Skip = "setpriv is not installed";
        }
    }
}

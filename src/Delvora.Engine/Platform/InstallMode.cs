/*
 * Distinguishes a store install from a development one for IPlatform.InstallMode.
 */
namespace Delvora.Engine.Platform;

public enum InstallMode
{
    Store,
    Development,
}

namespace Delvora.Engine.Storage;

/// <summary>The save file exists but cannot be trusted; the message says why, in words a player can read.</summary>
internal sealed class SaveFileDamage(string reason, Exception? inner = null) : Exception(reason, inner)
{
}

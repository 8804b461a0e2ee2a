namespace Delvora.Services;

/// <summary>Where session reports go when no analytics address is configured (one JSON document per line).</summary>
public interface ISessionArchive
{
    void Append(string json);
}

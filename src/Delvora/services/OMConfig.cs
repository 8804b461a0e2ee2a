namespace Delvora.Services;

/// <summary>The configuration record of the build. TODO(services)</summary>
public class OMConfig
{
    [Flags]
    public enum OMLogCategories
    {
        None = 0,
        TEResourceLoad = 1,
        TERequests = 2,
        AdMediation = 4,
    }

    public OMLogCategories activeLogs;
}

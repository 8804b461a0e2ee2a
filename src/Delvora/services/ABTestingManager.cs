/*
 * Decides which test group this install belongs to and answers questions about it. The first call
 * to GetPlayerSample draws a group if none is stored, reads it back through the data manager and
 * keeps it in a field; the IsPlayerSample checks build on that value. Without a data manager
 * nothing can be stored, and the group is the empty text.
 */
using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The install's A/B test group: "control" or one of the configured samples, drawn once with equal shares,
/// stored, and named version-dash-name ("1-control").</summary>
public class ABTestingManager : BaseManager
{
    public const string CONTROL = "control";

    /// <summary>
    /// Answers of IsPlayerSample by name; they can be kept because the group does not change once
    /// GetPlayerSample has read it.
    /// </summary>
    private readonly Dictionary<string, bool> _results = new(StringComparer.Ordinal);
    private string? _sample;

    protected override void Awake()
    {
        OMMANAGER.abTestingManager = this;
    }

    protected override void Start()
    {
        if (Config.ABDebugLog)
        {
            RunContext.Current.Log.Info("Services", "[AB Testing] : " + GetPlayerSample());
        }
    }

    /// <summary>
    /// With version 2, " big " becomes "2-big"; allVersion leaves out the prefix and gives "big".
    /// Null counts as empty text.
    /// </summary>
    public string ConvertSample(string sample, bool allVersion)
    {
        var trimmed = (sample ?? "").Trim();
        return allVersion ? trimmed : Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-" + trimmed;
    }

    /// <summary>
    /// Empty when no samples are configured; otherwise control comes first, so one configured name
    /// makes two groups.
    /// </summary>
    public List<string> GetABSamples()
    {
        var samples = new List<string>();
        if (Config.ABSamples is not { Count: > 0 } names)
        {
            return samples;
        }

        samples.Add(ConvertSample(CONTROL, false));
        foreach (var name in names)
        {
            samples.Add(ConvertSample(name ?? "", false));
        }

        return samples;
    }

    /// <summary>
    /// Infinity when there are no groups; GenerateSample's loop then has nothing to compare it
    /// with.
    /// </summary>
    public float GetABPercent() => 1f / GetABSamples().Count;

    public void GenerateSample()
    {
        if (IsSample())
        {
            return;
        }

        var samples = GetABSamples();
        var percent = GetABPercent();
        var r = RunContext.Current.Random.Range(0f, 1f);
        string? chosen = null;
        // With three groups the bounds are about 0.33, 0.67 and 1, so r = 0.5 fails the first and
        // picks the second.
        for (var i = 0; i < samples.Count; i++)
        {
            if (r < percent * (i + 1))
            {
                chosen = samples[i];
                break;
            }
        }

        // No group (no test, or r at the last bound) is stored as the empty text, which counts as drawn.
        SetSample(chosen ?? "");
    }

    public void SetSample(string? sample)
    {
        var data = OMMANAGER.dataManager;
        if (sample is null)
        {
            data?.DeletePlayerSample();
        }
        else
        {
            data?.SetPlayerSample(sample);
        }
    }

    public string GetSample() => OMMANAGER.dataManager?.GetPlayerSample() ?? "";

    public bool IsSample() => OMMANAGER.dataManager?.HasPlayerSample() ?? false;

    public string GetPlayerSample()
    {
        if (_sample is not null)
        {
            return _sample;
        }

        GenerateSample();
        _sample = GetSample();
        // The forced group replaces only the value in memory; the drawn one stays in storage.
        if (OMMANAGER.IsTestBuild() == true && !string.IsNullOrEmpty(Config.ABForcedSample))
        {
            _sample = ConvertSample(Config.ABForcedSample, false);
        }

        return _sample;
    }

    public bool IsPlayerSample(string name)
    {
        if (!_results.TryGetValue(name, out var result))
        {
            // Without a group this is false for every name, since the converted name always holds
            // the version and a dash.
            result = GetPlayerSample() == ConvertSample(name, false);
            _results[name] = result;
        }

        return result;
    }

    public bool IsPlayerSampleContains(string name)
    {
        var sample = GetPlayerSample();
        var prefix = Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-";
        // A group stored under another version fails the prefix test: "1-big" does not match once
        // the version is 2.
        return sample.StartsWith(prefix, StringComparison.Ordinal) && sample.Contains(name, StringComparison.Ordinal);
    }
}

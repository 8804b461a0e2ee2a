namespace Delvora.Services;

/// <summary>The mediation SDK's configuration, given with its "initialised" callback.</summary>
public sealed record AdSdkConfiguration(string CountryCode, AdSdkConfiguration.ConsentFlowUserGeography UserGeography)
{
    public enum ConsentFlowUserGeography
    {
        Unknown = 0,
        Gdpr = 1,
        Other = 2,
    }
}

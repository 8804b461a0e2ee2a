using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The player's volumes for sound effects and music, in percent steps of <see cref="STEP"/> (stored; 100 when
/// never set). They scale what plays while the sound and music switches are on; the switches alone decide whether
/// anything plays.</summary>
public static class SoundVolumes
{
    public const string EFFECTS = "SOUNDVOLUME";
    public const string MUSIC = "MUSICVOLUME";
    public const int STEP = 10;
    public const int FULL = 100;

    public static int Percent(string key) => Math.Clamp(ADataManager.GetInt(key, FULL), 0, FULL);

    public static void SetPercent(string key, int percent) =>
        ADataManager.SetInt(key, Math.Clamp(percent / STEP * STEP, 0, FULL));

    public static float Effects => Percent(EFFECTS) / (float)FULL;

    public static float Music => Percent(MUSIC) / (float)FULL;
}

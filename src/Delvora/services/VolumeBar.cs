using Delvora.Engine.Rendering;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>A volume slider of the settings panel as a row of steps: tapping step n sets n × 10 percent; the steps up
/// to the volume are lit, and the label shows the percentage.</summary>
public class VolumeBar : OMBehaviour
{
    public static readonly Color LIT = Color.FromHex("#3B7DD8");
    public static readonly Color UNLIT = Color.FromHex("#D9D2C3");

    /// <summary>The stored key of the volume (<see cref="SoundVolumes.EFFECTS"/> or <see cref="SoundVolumes.MUSIC"/>).</summary>
    public string key = SoundVolumes.EFFECTS;
    public Button[] bSteps = [];
    public Image[] iSteps = [];
    public Text? tPercent;

    /// <summary>Runs after each change (the music's volume follows at once).</summary>
    public Action? onChange;

    private int _shown = -1;

    protected override void Awake()
    {
        for (var i = 0; i < bSteps.Length; i++)
        {
            var percent = (i + 1) * SoundVolumes.FULL / bSteps.Length;
            bSteps[i].OnClick.AddListener(() =>
            {
                SoundVolumes.SetPercent(key, percent);
                onChange?.Invoke();
            });
        }
    }

    protected override void Update()
    {
        var percent = SoundVolumes.Percent(key);
        if (percent == _shown)
        {
            return;
        }

        _shown = percent;
        var lit = percent * iSteps.Length / SoundVolumes.FULL;
        for (var i = 0; i < iSteps.Length; i++)
        {
            iSteps[i].Color = i < lit ? LIT : UNLIT;
        }

        if (tPercent is not null)
        {
            tPercent.Value = NumberFormat.Whole(percent) + "%";
        }
    }
}

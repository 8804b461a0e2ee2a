using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>The HUD's coins-per-second line: the <see cref="IncomeAverage"/> of the lifetime total over the last 30 s
/// of game time. The text is formatted only when the shown number changes.</summary>
public class IncomeReadout : OMBehaviour
{
    /// <summary>The line's pattern, a key of the language tables.</summary>
    public const string PATTERN = "{0} coins/s";

    public Text tIncome = null!;

    private readonly IncomeAverage _average = new();
    private string? _shown;
    private float _nextText;

    public double PerSecond => _average.PerSecond;

    protected override void Update()
    {
        _average.Add(Clock.Time, DATAMANAGER.GetCoinsTotal());
        if (Clock.Time < _nextText && _shown is not null)
        {
            return;
        }

        _nextText = Clock.Time + IncomeAverage.SAMPLE;
        var rate = _average.PerSecond;
        var number = rate < 10.0
            ? (Math.Floor(rate * 10.0) / 10.0).ToString("0.#", CultureInfo.CurrentCulture)
            : NumberFormat.Real(Math.Floor(rate));
        if (number != _shown && tIncome is not null)
        {
            _shown = number;
            tIncome.Value = string.Format(CultureInfo.InvariantCulture, Services.I18nManager.Tr(PATTERN), number);
        }
    }
}

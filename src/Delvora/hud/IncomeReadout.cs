using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>The HUD's coins-per-second line and the production rate that time away pays. The line is the
/// <see cref="IncomeAverage"/> of what is earned (deliveries, taps, bonuses: everything paid in at the house) over the
/// last 30 s of real time while the game runs, so a boost shows and a frozen game keeps its figure; lump sums (offline,
/// gifts, imports) never reach it. The production rate counts the workers' deliveries alone, on game time while the
/// world is played and no offer runs, without the coin boost: what the crew yields by itself. Once it has seen a whole
/// window it is kept in the store every <see cref="STORE_INTERVAL"/> s. The text is formatted only when the shown number
/// changes.</summary>
public class IncomeReadout : OMBehaviour
{
    /// <summary>The line's pattern, a key of the language tables.</summary>
    public const string PATTERN = "{0} coins/s";

    public const float STORE_INTERVAL = 10f;

    public Text tIncome = null!;

    private readonly IncomeAverage _average = new();
    private readonly IncomeAverage _production = new();
    private double _earnedThisFrame;
    private double _producedThisFrame;
    private float _clock;
    private float _productionClock;
    private float _nextLook;
    private float _nextStore;
    private bool _offerRunning;
    private World.Map? _world;
    private string? _shown;

    /// <summary>Coins earned per second, as the line shows it.</summary>
    public double PerSecond => _average.PerSecond;

    /// <summary>The workers' own coins per game second, once a whole window was seen in this world; else null.</summary>
    public double? ProductionPerSecond => _production.Span >= IncomeAverage.WINDOW ? _production.PerSecond : null;

    /// <summary><paramref name="coins"/> paid in at the house, of which <paramref name="delivered"/> the workers brought
    /// without any boost.</summary>
    public void Earn(Amount coins, Amount delivered)
    {
        _earnedThisFrame += coins.ToDouble();
        if (!_offerRunning)
        {
            _producedThisFrame += delivered.ToDouble();
        }
    }

    protected override void Update()
    {
        if (Clock.TimeScale > 0f)
        {
            _clock += Clock.UnscaledDeltaTime;
        }

        var map = GAME.map;
        if (!ReferenceEquals(map, _world))
        {
            // A new world yields at its own rate.
            _world = map;
            _production.Clear();
        }

        var look = _clock >= _nextLook;
        if (look)
        {
            _nextLook = _clock + IncomeAverage.SAMPLE;
            _offerRunning = GAME.menuGame?.bonusesReward?.IsActive() ?? false;
        }

        if (GAME.state == Game.States.Playing && map is not null && !_offerRunning)
        {
            _productionClock += Clock.DeltaTime;
            _production.Add(_productionClock, _producedThisFrame);
        }

        _producedThisFrame = 0;
        _average.Add(_clock, _earnedThisFrame);
        _earnedThisFrame = 0;
        if (ProductionPerSecond is { } rate && _clock >= _nextStore)
        {
            _nextStore = _clock + STORE_INTERVAL;
            DATAMANAGER.SetProductionRate(rate);
        }

        if (look || _shown is null)
        {
            ShowRate();
        }
    }

    private void ShowRate()
    {
        var rate = _average.PerSecond;
        var number = rate < 10.0
            ? (rate > 0.0 ? Math.Max(0.1, Math.Floor(rate * 10.0) / 10.0) : 0.0).ToString("0.#", CultureInfo.CurrentCulture)
            : NumberFormat.Real(Math.Floor(rate));
        if (number != _shown && tIncome is not null)
        {
            _shown = number;
            tIncome.Value = string.Format(CultureInfo.InvariantCulture, Services.I18nManager.Tr(PATTERN), number);
        }
    }
}

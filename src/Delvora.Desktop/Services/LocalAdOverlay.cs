using System.Globalization;
using System.Numerics;
using Delvora.Services;
using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Services;

/// <summary>
/// Draws the local ad network over the game: the ad backdrops of the advertising flow, the banner strip at the
/// bottom, the full-screen ad card with its countdown and close button, the consent dialog, and a debug screen
/// (toggled with F9). It takes the game's input while a card, the dialog or the debug screen is up.
/// </summary>
public sealed class LocalAdOverlay(LocalAdNetwork network) : IDesktopOverlay
{
    private int _width = 720;
    private int _height = 1280;
    private bool _debug;
    private readonly List<bool> _changes = [];
    private XButtonEvents? _buttons;
    private float _time;

    /// <summary>The player's language for the card's texts (the keys themselves without the language service).</summary>
    private static string T(string key) => OMManager.instance.i18nManager?.Translate(key) ?? key;

    private static string Format(string key, double seconds) =>
        string.Format(CultureInfo.InvariantCulture, T(key), seconds.ToString(CultureInfo.InvariantCulture));

    public bool CapturesInput => network.Showing is not null || network.ConsentDialogOpen || _debug;

    public void Update(float realDeltaSeconds)
    {
        _time += realDeltaSeconds;
        if (Raylib.IsKeyPressed(KeyboardKey.F9))
        {
            _debug = !_debug;
        }

        if (network.DebugScreenRequested)
        {
            network.DebugScreenRequested = false;
            _debug = true;
        }

        if (!Pressed())
        {
            return;
        }

        var mouse = Raylib.GetMousePosition();
        if (network.ConsentDialogOpen)
        {
            var (accept, decline) = ConsentButtons();
            if (Raylib.CheckCollisionPointRec(mouse, accept))
            {
                network.AnswerConsent(true);
            }
            else if (Raylib.CheckCollisionPointRec(mouse, decline))
            {
                network.AnswerConsent(false);
            }

            return;
        }

        if (network.Showing is not null)
        {
            if (Raylib.CheckCollisionPointRec(mouse, CloseButton()))
            {
                network.RequestClose();
            }
            else if (Raylib.CheckCollisionPointRec(mouse, CallToAction()))
            {
                network.Click(banner: false);
            }

            return;
        }

        if (_debug)
        {
            _debug = false;
            return;
        }

        if (network.BannerVisible && network.BannerAd is not null && Raylib.CheckCollisionPointRec(mouse, BannerRect()))
        {
            network.Click(banner: true);
        }
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        _width = Math.Max(1, screenWidth);
        _height = Math.Max(1, screenHeight);
        var ads = OMManager.instance.adsManager;

        if (ads?.iBanner is { Visible: true } bannerBackdrop)
        {
            Raylib.DrawRectangleRec(BannerRect(), ToRaylib(bannerBackdrop.color));
        }

        if (network.BannerVisible)
        {
            DrawBanner();
        }

        if (ads?.iInterstitial is { Visible: true } backdrop)
        {
            Raylib.DrawRectangle(0, 0, _width, _height, ToRaylib(backdrop.color));
        }

        if (network.Showing is { } shown)
        {
            DrawCard(shown);
        }

        if (network.ConsentDialogOpen)
        {
            DrawConsent();
        }

        if (_debug)
        {
            DrawDebug(ads);
        }
    }

    /// <summary>A left-button press this frame: from the X server's events where it gives them, so that an instant
    /// click on the close button is not lost between two frames; else raylib's own flag.</summary>
    private bool Pressed()
    {
        _buttons ??= XButtonEvents.Open();
        if (!_buttons.Available)
        {
            return Raylib.IsMouseButtonPressed(MouseButton.Left);
        }

        _changes.Clear();
        _buttons.Drain(_changes);
        return _changes.Contains(true);
    }

    private float Unit => _height / 100f;

    private Rectangle BannerRect()
    {
        var h = MathF.Max(40f, 6f * Unit);
        return new Rectangle(0, _height - h, _width, h);
    }

    private Rectangle CloseButton()
    {
        var size = MathF.Max(44f, 6f * Unit);
        return new Rectangle(_width - size - (2 * Unit), 2 * Unit, size, size);
    }

    private Rectangle CallToAction()
    {
        var w = _width * 0.6f;
        var h = MathF.Max(44f, 7f * Unit);
        return new Rectangle((_width - w) / 2, _height * 0.68f, w, h);
    }

    private (Rectangle Accept, Rectangle Decline) ConsentButtons()
    {
        var w = _width * 0.34f;
        var h = MathF.Max(40f, 5.5f * Unit);
        var y = (_height * 0.5f) + (8 * Unit);
        return (new Rectangle((_width / 2f) + (1 * Unit), y, w, h), new Rectangle((_width / 2f) - w - (1 * Unit), y, w, h));
    }

    private void DrawBanner()
    {
        var rect = BannerRect();
        var inner = new Rectangle(rect.X + (rect.Width * 0.05f), rect.Y + (rect.Height * 0.12f), rect.Width * 0.9f,
            rect.Height * 0.76f);
        Raylib.DrawRectangleGradientH((int)inner.X, (int)inner.Y, (int)inner.Width, (int)inner.Height,
            new Color(40, 90, 160, 255), new Color(90, 40, 150, 255));
        var text = network.BannerAd is { } ad ? $"{ad.NetworkName}  -  {T("Ad")}" : T("Ad loading...");
        Text(text, inner.X + (inner.Height * 0.3f), inner.Y + (inner.Height * 0.25f), inner.Height * 0.5f, Color.White);
    }

    private void DrawCard(LocalAdNetwork.ShownAd shown)
    {
        Raylib.DrawRectangleGradientV(0, 0, _width, _height, new Color(18, 24, 48, 255), new Color(60, 28, 80, 255));
        var pulse = 0.5f + (0.5f * MathF.Sin(_time * 3f));
        var center = new Vector2(_width / 2f, _height * 0.38f);
        Raylib.DrawCircleV(center, (14 + (2 * pulse)) * Unit, new Color(255, 200, 60, 60));
        Raylib.DrawCircleV(center, 10 * Unit, new Color(255, 196, 64, 255));
        Raylib.DrawCircleV(center, 7 * Unit, new Color(255, 226, 120, 255));

        var isRewarded = shown.Format == LocalAdNetwork.REWARDED;
        Centered(T(isRewarded ? "Rewarded video" : "Advertisement"), _height * 0.12f, 3.2f * Unit, new Color(200, 200, 230, 255));
        Centered(shown.Info.NetworkName, _height * 0.17f, 4.2f * Unit, Color.White);
        Centered(T("Dig deeper with Lantern Quest!"), _height * 0.58f, 3f * Unit, Color.White);

        var cta = CallToAction();
        Raylib.DrawRectangleRounded(cta, 0.4f, 8, new Color(80, 200, 120, 255));
        Centered(T("Play now"), cta.Y + (cta.Height * 0.25f), cta.Height * 0.5f, Color.White);

        string status;
        if (isRewarded)
        {
            status = shown.Rewarded
                ? T("Reward earned - close to collect")
                : Format("Reward in {0} s", Math.Ceiling(shown.Left));
            if (!shown.Rewarded)
            {
                Centered(T("Closing now earns nothing"), _height * 0.85f, 2.2f * Unit, new Color(200, 200, 210, 255));
            }
        }
        else
        {
            status = shown.CanClose
                ? T("You can close this ad")
                : Format("Close in {0} s", Math.Ceiling(shown.CloseAfter - shown.Elapsed));
        }

        Centered(status, _height * 0.8f, 2.6f * Unit, new Color(230, 230, 230, 255));
        var progress = Math.Clamp(shown.Elapsed / shown.Duration, 0f, 1f);
        Raylib.DrawRectangle(0, _height - (int)Unit, (int)(_width * progress), (int)Unit, new Color(255, 196, 64, 255));

        var close = CloseButton();
        var closeColor = shown.CanClose ? new Color(255, 255, 255, 230) : new Color(255, 255, 255, 70);
        Raylib.DrawCircleV(new Vector2(close.X + (close.Width / 2), close.Y + (close.Height / 2)), close.Width / 2,
            new Color(0, 0, 0, 140));
        var pad = close.Width * 0.3f;
        Raylib.DrawLineEx(new Vector2(close.X + pad, close.Y + pad), new Vector2(close.X + close.Width - pad, close.Y + close.Height - pad),
            close.Width * 0.08f, closeColor);
        Raylib.DrawLineEx(new Vector2(close.X + close.Width - pad, close.Y + pad), new Vector2(close.X + pad, close.Y + close.Height - pad),
            close.Width * 0.08f, closeColor);
    }

    private void DrawConsent()
    {
        Raylib.DrawRectangle(0, 0, _width, _height, new Color(0, 0, 0, 160));
        var box = new Rectangle(_width * 0.08f, (_height * 0.5f) - (14 * Unit), _width * 0.84f, 30 * Unit);
        Raylib.DrawRectangleRounded(box, 0.08f, 8, new Color(250, 248, 240, 255));
        var dark = new Color(40, 40, 50, 255);
        Centered(T("Your privacy choices"), box.Y + (2.5f * Unit), 3.2f * Unit, dark, box.Width);
        Centered(T("May we and our partners use your data"), box.Y + (8 * Unit), 2.3f * Unit, dark, box.Width);
        Centered(T("to show ads that suit you?"), box.Y + (11 * Unit), 2.3f * Unit, dark, box.Width);
        var (accept, decline) = ConsentButtons();
        Raylib.DrawRectangleRounded(accept, 0.4f, 8, new Color(70, 150, 240, 255));
        Raylib.DrawRectangleRounded(decline, 0.4f, 8, new Color(200, 200, 205, 255));
        InBox(T("Accept"), accept, Color.White);
        InBox(T("Decline"), decline, dark);
    }

    private void DrawDebug(AdsManager? ads)
    {
        Raylib.DrawRectangle(0, 0, _width, _height, new Color(0, 0, 0, 200));
        var size = MathF.Max(12f, MathF.Min(2f * Unit, _width / 34f));
        var y = 3 * Unit;
        var left = 3 * Unit;
        var width = _width - (2 * left);
        void Line(string text)
        {
            // Wrapped to the window, continuation lines indented, as the ad cards keep to it.
            var first = true;
            foreach (var part in UI.TextWrap.Lines(text, width - size, t => Measure(t, size)))
            {
                Text(part, first ? left : left + size, y, size, new Color(180, 255, 180, 255));
                y += size * 1.4f;
                first = false;
            }
        }

        Line("Local ad network - debug (F9 or click to close)");
        Line($"initialised: {network.Configuration is not null}  country: {network.Configuration?.CountryCode ?? "-"}  region: {network.Configuration?.UserGeography.ToString() ?? "-"}");
        Line($"user: {network.UserId}");
        Line($"fill rate: {network.Settings.fillRate:0.00}  latency: {network.Settings.loadLatencySeconds:0.0} s  video: {network.Settings.rewardedSeconds:0.0} s");
        Line($"loaded: {string.Join(", ", network.LoadedUnits)}");
        Line($"loading: {string.Join(", ", network.LoadingUnits)}");
        Line($"banner: {network.BannerUnit ?? "-"} {(network.BannerVisible ? "shown" : "hidden")}");
        Line($"impressions: {network.Impressions}  revenue: ${network.RevenueTotal:0.000000}");
        Line($"consent: {(network.PersonalisedAds is { } p ? (p ? "personalised" : "not personalised") : "not asked")}");
        if (ads is not null)
        {
            Line($"rewarded ready: {ads.IsRewardBasedVideo()}  interstitial cooldown: {Math.Max(0, ads.delayInterstitial):0.0} s");
        }

        y += size;
        foreach (var note in network.RecentEvents)
        {
            Line("- " + note);
        }
    }

    /// <summary>The window's TrueType font; raylib's own font until the window sets it.</summary>
    public Font? Font { get; set; }

    private void Centered(string text, float y, float size, Color color, float? width = null)
    {
        var s = Math.Max(10f, size);
        var w = Measure(text, s);
        var room = (width ?? _width) * 0.9f;
        if (w > room)
        {
            // Long lines shrink to fit narrow windows and the dialog.
            s = Math.Max(10f, s * room / w);
            w = Measure(text, s);
        }

        Text(text, (_width - w) / 2f, y, s, color);
    }

    private float Measure(string text, float size) =>
        Font is { } font ? Raylib.MeasureTextEx(font, text, size, size / 12f).X : Raylib.MeasureText(text, (int)size);

    /// <summary>A label centred in a button, shrunk to its width.</summary>
    private void InBox(string text, Rectangle box, Color color)
    {
        var size = box.Height * 0.5f;
        var w = Measure(text, size);
        if (w > box.Width * 0.9f)
        {
            size *= box.Width * 0.9f / w;
            w = Measure(text, size);
        }

        Text(text, box.X + ((box.Width - w) / 2f), box.Y + ((box.Height - size) / 2f), size, color);
    }

    private void Text(string text, float x, float y, float size, Color color)
    {
        var s = Math.Max(10f, size);
        if (Font is { } font)
        {
            Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(x, y), s, s / 12f, color);
        }
        else
        {
            Raylib.DrawText(text, (int)x, (int)y, (int)s, color);
        }
    }

    private static Color ToRaylib(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255),
            (byte)(Math.Clamp(c.A, 0, 1) * 255));
}

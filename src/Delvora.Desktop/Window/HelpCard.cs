using Delvora.Desktop.UI;
using Delvora.Engine.Platform;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Screens;
using Delvora.Services;
using static Delvora.Desktop.UI.OverlayParts;
using EngineColor = Delvora.Engine.Rendering.Color;
using Vector2 = System.Numerics.Vector2;

namespace Delvora.Desktop.Window;

/// <summary>The card of keys and mouse actions (F1 or '?'), laid out from <see cref="KeyTable.CardRows"/> on an opaque card over a dimmed game on a
/// canvas of its own, in the player's language (its English texts are keys of the language tables). It is a panel of
/// the modal stack: a click anywhere, Esc or Enter closes it; the game plays on behind it.</summary>
public sealed class HelpCard(Func<string, float, bool, float> measure) : IDesktopOverlay
{
    public const string TITLE = "Keys and mouse";
    public const string FOOTER = "Esc or a click closes this card";
    public const int SORT_ORDER = 1100;
    private const int POOL = 160;

    /// <summary>Space between letters as a fraction of their height (what the measure given to the card must use).</summary>
    public const float LETTER_SPACING = 0.05f;

    private static readonly EngineColor Key = Rgba(255, 214, 102);
    private static readonly EngineColor Plain = Rgba(240, 240, 240);
    private static readonly EngineColor Hint = Rgba(170, 178, 190);

    private readonly List<Text> _lines = [];
    private UiCanvas? _canvas;
    private GameObject? _root;
    private RectTransform _panel = null!;
    private Vector2 _laidOutFor;
    private bool _visible;

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            _root?.SetActive(value);
            // Laid out afresh at each opening, in the language of the moment.
            _laidOutFor = default;
        }
    }

    public bool CapturesInput => false;

    /// <summary>The texts on the card, top first, for the tests.</summary>
    public IEnumerable<string> Texts => _lines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Value);

    public void Attach(Scene scene, IPlatform? platform)
    {
        _canvas = Canvas("HelpCanvas", SORT_ORDER, platform);
        var root = Cover("Help", _canvas.Transform);
        Fill(root, Rgba(0, 0, 0, 150), blocking: true);
        OverlayParts.Button(root, () => Visible = false).PressedTint = EngineColor.White;
        _panel = Rect("Card", root.Transform);
        _panel.AnchorMin = _panel.AnchorMax = _panel.Pivot = new Vector2(0.5f, 1f);
        Fill(_panel, Rgba(34, 40, 52));
        for (var i = 0; i < POOL; i++)
        {
            var line = Rect("Line", _panel.Transform);
            line.AnchorMin = line.AnchorMax = line.Pivot = new Vector2(0f, 1f);
            var text = Label(line, "", 10f, Plain, TextAlign.Left);
            text.ShrinkToFit = false;
            text.LetterSpacing = LETTER_SPACING;
            _lines.Add(text);
        }

        void Close() => Visible = false;
        root.GameObject.AddComponent(new ModalPanel { Layer = ModalLayers.HELP, Cancel = Close, Default = Close });
        _root = root.GameObject;
        _root.SetActive(_visible);
        scene.Add(_canvas.GameObject);
    }

    public void Update(float realDeltaSeconds)
    {
        if (_visible && _canvas is not null && _canvas.Size != _laidOutFor)
        {
            _laidOutFor = _canvas.Size;
            Layout(_canvas.Size, _canvas.ScaleFactor);
        }
    }

    /// <summary>Two columns, keys and what they do, word-wrapped into a card that fits the canvas; a window too short for
    /// the card shrinks its text until it fits (twice is enough: wrapping only loosens).</summary>
    private void Layout(Vector2 canvas, float pixels)
    {
        var margin = MathF.Max(10f / pixels, canvas.X * 0.04f);
        var panelW = canvas.X - (2f * margin);
        var size = Math.Clamp(0.016f * canvas.Y, 11f / pixels, 20f / pixels);
        var height = Place(size, panelW, draw: false);
        for (var i = 0; i < 2 && height > canvas.Y - (2f * margin); i++)
        {
            size = MathF.Max(8f / pixels, size * (canvas.Y - (2f * margin)) / height);
            height = Place(size, panelW, draw: false);
        }

        _panel.SizeDelta = new Vector2(panelW, height);
        _panel.AnchoredPosition = new Vector2(0f, -MathF.Max(margin, (canvas.Y - height) / 2f));
        _panel.GameObject.GetComponent<Image>()!.CornerRadius = 0.02f * MathF.Min(panelW, height);
        Place(size, panelW, draw: true);
    }

    /// <summary>The card's height for a text size; with <paramref name="draw"/> its lines are also set.</summary>
    private float Place(float size, float panelW, bool draw)
    {
        var line = size * 1.35f;
        var pad = size;
        var keyW = 0f;
        foreach (var row in KeyTable.CardRows)
        {
            keyW = MathF.Max(keyW, measure(I18nManager.Tr(row.PlainInput), size, true));
        }

        // A long first column gives way to the second: keys take at most 40% of the card.
        keyW = MathF.Min(keyW, panelW * 0.4f);
        var doesW = panelW - keyW - (3f * pad);
        var used = 0;
        void Put(string text, float x, float y, float width, float s, EngineColor colour, bool bold)
        {
            if (!draw || used >= _lines.Count)
            {
                return;
            }

            var t = _lines[used++];
            t.Value = text;
            t.FontSize = s;
            t.Bold = bold;
            t.Color = colour;
            var rect = t.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(x, -y);
            rect.SizeDelta = new Vector2(width, s);
            t.GameObject.SetActive(true);
        }

        Put(I18nManager.Tr(TITLE), pad, pad, panelW - (2f * pad), size * 1.3f, Key, true);
        var y = pad + (size * 1.8f);
        foreach (var row in KeyTable.CardRows)
        {
            var keys = TextWrap.Lines(I18nManager.Tr(row.PlainInput), keyW, s => measure(s, size, true));
            var does = TextWrap.Lines(I18nManager.Tr(row.Does), doesW, s => measure(s, size, false));
            for (var i = 0; i < keys.Count; i++)
            {
                Put(keys[i], pad, y + (i * line), keyW, size, Key, true);
            }

            for (var i = 0; i < does.Count; i++)
            {
                Put(does[i], (2f * pad) + keyW, y + (i * line), doesW, size, Plain, false);
            }

            y += (Math.Max(1, Math.Max(keys.Count, does.Count)) * line) + (size * 0.35f);
        }

        Put(I18nManager.Tr(FOOTER), pad, y + (line * 0.4f), panelW - (2f * pad), size * 0.9f, Hint, false);
        for (var i = used; draw && i < _lines.Count; i++)
        {
            _lines[i].GameObject.SetActive(false);
        }

        return y + (line * 1.5f) - (size * 0.35f) + pad;
    }
}

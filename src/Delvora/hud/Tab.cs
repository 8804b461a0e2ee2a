using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// One tab of the scrolling upgrade bar: a header that scrolls the bar to the tab's buttons, a bubble counting the
/// upgrades that can be bought right now, and a collapse to zero width while none of its buttons is shown. Positions
/// are in the scrolling content's own coordinates (reference pixels from its left edge).
/// </summary>
public class Tab : OMBehaviour
{
    public RectTransform scrollRectTransform = null!;
    public GameObject? separator;
    public RectTransform[] buttons = [];
    public Image iBubble = null!;
    public Text tBubble = null!;
    public Button bt = null!;

    private int _shownBubble = int.MinValue;
    private float _scaleTarget = float.NaN;
    private bool _started;
    private float _claimedOffset;
    private double _claimedAt = -1;
    private Image? _header;
    private Color _headerColour;
    private bool? _shownCurrent;

    protected override void Start()
    {
        bt?.OnClick.AddListener(OnHeaderTap);
        separator?.SetActive(GetNbActive() > 0);
        UpdateUI();
    }

    /// <summary>The bubble and collapse checks poll while the tab is shown. The scheduler drops them while it is
    /// hidden, so each showing arms them again.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        var refresh = (Action)UpdateUI;
        var scale = (Action)UpdateScale;
        CancelInvoke(refresh);
        CancelInvoke(scale);
        if (_started)
        {
            UpdateUI();
        }

        _started = true;
        InvokeRepeating(refresh, Random.Range(0.1f, 0.2f), 0.1f);
        InvokeRepeating(scale, 0.1f, 1f);
    }

    /// <summary>Grows the tab to full width when it has a shown button, shrinks it to nothing otherwise.</summary>
    public void UpdateScale()
    {
        var target = GetNbActive() >= 1 ? 1f : 0f;
        // A resize already heading for the target is left to finish.
        if (Transform.LocalScale.X != target && _scaleTarget != target)
        {
            UpdateScaleX(target);
        }
    }

    /// <summary>Reference pixels between the header and its tab's left edge.</summary>
    public const float HEADER_MARGIN = 10f;

    /// <summary>The header stays in view while its tab is: scrolled past the strip's left edge, it slides along its
    /// tab instead of being cut off, up to the tab's right end.</summary>
    protected override void LateUpdate()
    {
        if (bt?.GetComponent<RectTransform>() is not { } header || GetComponent<RectTransform>() is not { } tab
            || scrollRectTransform?.ParentRect is not { } view || tab.CanvasScale.X <= 0.001f)
        {
            return;
        }

        var tabLeft = tab.LocalToCanvas(-tab.Pivot * tab.Size).X;
        var viewLeft = view.LocalToCanvas(-view.Pivot * view.Size).X;
        var room = MathF.Max(0f, tab.Size.X - header.Size.X - 2f * HEADER_MARGIN);
        var slide = Math.Clamp((viewLeft - tabLeft) / tab.CanvasScale.X, 0f, room);
        header.AnchoredPosition = header.AnchoredPosition with { X = HEADER_MARGIN + slide };
    }

    public void SetBubble(int nb)
    {
        if (nb <= 0)
        {
            iBubble?.GameObject.SetActive(false);
            return;
        }

        iBubble?.GameObject.SetActive(true);
        if (nb != _shownBubble && tBubble is not null)
        {
            tBubble.Value = NumberFormat.Whole(nb);
            _shownBubble = nb;
        }
    }

    internal void UpdateScaleX(float x)
    {
        Scene?.Tweens.Kill(GameObject);
        _scaleTarget = x;
        var group = Transform.Parent?.GameObject.GetComponentInParent<LayoutGroup>();
        Scene?.Tweens.To(() => Transform.LocalScale.X, v =>
        {
            Transform.LocalScale = Transform.LocalScale with { X = v };
            if (group is not null)
            {
                // Toggling the row's layout makes it place its children again around the resized tab.
                group.Enabled = false;
                group.Enabled = true;
            }
        }, x, 0.3f).SetTarget(GameObject).OnComplete(() => _scaleTarget = float.NaN);
        separator?.SetActive(x >= 1f);
    }

    internal void UpdateUI()
    {
        if (_claimedAt >= 0 && scrollRectTransform is not null
            && MathF.Abs(scrollRectTransform.AnchoredPosition.X - _claimedOffset) >= 1f
            && Scene?.Tweens.IsTweening(scrollRectTransform.GameObject) != true)
        {
            // The bar was moved away from where the tap took it: the position decides again.
            _claimedAt = -1;
        }

        if (bt is not null)
        {
            var current = IsCurrent();
            bt.Interactable = !current;
            ShowCurrent(current);
        }

        var count = 0;
        foreach (var b in buttons)
        {
            if (b is not null && b.GameObject.ActiveSelf && b.GetComponent<ButtonBonus>() is { } bonus
                && bonus.CanIncrease())
            {
                count++;
            }
        }

        SetBubble(count);
    }

    /// <summary>The current tab's header in full colour with a white rim; the others dimmed.</summary>
    private void ShowCurrent(bool current)
    {
        if (_shownCurrent == current)
        {
            return;
        }

        if (_header is null)
        {
            _header = bt.GetComponent<Image>();
            if (_header is null)
            {
                return;
            }

            _headerColour = _header.Color;
        }

        _shownCurrent = current;
        _header.Color = current ? _headerColour : _headerColour.Scale(0.62f);
        _header.OutlineWidth = current ? 7f : 0f;
        _header.OutlineColor = Color.White;
    }

    internal int GetNbActive()
    {
        var n = 0;
        foreach (var b in buttons)
        {
            if (b is not null && b.GameObject.ActiveSelf)
            {
                n++;
            }
        }

        return n;
    }

    internal RectTransform? GetFirst()
    {
        foreach (var b in buttons)
        {
            if (b is not null && b.GameObject.ActiveSelf)
            {
                return b;
            }
        }

        return null;
    }

    internal RectTransform? GetLast()
    {
        for (var i = buttons.Length - 1; i >= 0; i--)
        {
            if (buttons[i] is { } b && b.GameObject.ActiveSelf)
            {
                return b;
            }
        }

        return null;
    }

    internal int GetXMin() => GetFirst() is { } b ? (int)Math.Round(ContentX(b) - 0.5f * b.Size.X - 20f) : 0;

    internal int GetXMax() => GetLast() is { } b ? (int)Math.Round(ContentX(b) + 0.5f * b.Size.X) : 0;

    /// <summary>False for the current tab: its header marks where the bar is.</summary>
    internal bool IsInteractable() => !IsCurrent();

    /// <summary>The tab whose header was tapped last, while the bar rests where that tap took it; otherwise, at the end
    /// of the bar (which the last tabs cannot scroll past), the last tab with a shown button; otherwise the tab whose
    /// span holds the scroll offset.</summary>
    internal bool IsCurrent()
    {
        if (scrollRectTransform is null)
        {
            return false;
        }

        var offset = scrollRectTransform.AnchoredPosition.X;
        Tab? claimed = null;
        Tab? last = null;
        var content = scrollRectTransform.Transform;
        for (var i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).GameObject is not { ActiveSelf: true } go || go.GetComponent<Tab>() is not { } tab)
            {
                continue;
            }

            if (tab._claimedAt >= 0 && MathF.Abs(offset - tab._claimedOffset) < 1f
                && (claimed is null || tab._claimedAt > claimed._claimedAt))
            {
                claimed = tab;
            }

            if (tab.GetNbActive() > 0)
            {
                last = tab;
            }
        }

        if (claimed is not null)
        {
            return ReferenceEquals(claimed, this);
        }

        var scroll = scrollRectTransform.GetComponentInParent<ScrollRect>();
        if (scroll is not null && scroll.MinOffset < 0f && offset <= scroll.MinOffset + 1f)
        {
            return ReferenceEquals(last, this);
        }

        var p = -(int)Math.Round(offset);
        return GetXMin() <= p && p < GetXMax();
    }

    private void OnHeaderTap()
    {
        if (buttons.Length == 0 || scrollRectTransform is null)
        {
            return;
        }

        var content = scrollRectTransform;
        Scene?.Tweens.Kill(content.GameObject);
        var scroll = content.GetComponentInParent<ScrollRect>();
        scroll?.StopMovement();
        // The content's offset is kept in reference pixels; the screen scale is applied when it is drawn. The bar
        // cannot scroll past its end, so a tab near the end glides to the end rather than beyond it and back.
        float target = -GetXMin();
        if (scroll is not null)
        {
            target = Math.Clamp(target, scroll.MinOffset, 0f);
        }

        Scene?.Tweens.To(() => content.AnchoredPosition.X,
            x => content.AnchoredPosition = content.AnchoredPosition with { X = x }, target, 0.3f)
            .SetTarget(content.GameObject);
        // Near the end several tabs glide to the same place; the one tapped is the current one there.
        _claimedOffset = target;
        _claimedAt = Clock.UnscaledTimeAsDouble;
        UpdateUI();
    }

    /// <summary>Horizontal position of a button's centre in the content, from the content's left edge.</summary>
    private float ContentX(RectTransform b)
    {
        var centre = b.LocalToCanvas(new System.Numerics.Vector2((0.5f - b.Pivot.X) * b.Size.X, 0f));
        return scrollRectTransform.CanvasToLocal(centre).X + scrollRectTransform.Pivot.X * scrollRectTransform.Size.X;
    }
}

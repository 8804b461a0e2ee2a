/*
 * Lays out one segment for each entry of BuyAmount.CAPTIONS in a pill on the upgrade bar and hands
 * their buttons and images to a BuyAmount component. The arrays, the captions and the Amounts enum
 * share one index order, so they must change together.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.UI;
using Delvora.Hud;
using static Delvora.Screens.UiParts;

namespace Delvora.Screens;

/// <summary>Builds the buy amount's three segments (x1, x10, max) in a dark pill at the right end of the upgrade bar's
/// header row, beside the tab's title (the bonus offers' band lies just above the bar).</summary>
public static class BuyAmountBuilder
{
    /// <summary>
    /// Sizes of one segment; its corner radius is half the height, which rounds the ends.
    /// </summary>
    private const float SEGMENT_WIDTH = 150f;
    private const float SEGMENT_HEIGHT = 84f;
    private const float PADDING = 8f;

    public static BuyAmount Build(RectTransform bar)
    {
        // One gap before each segment and one after the last: three captions give 3 x (150 + 8) +
        // 8 = 482.
        var width = BuyAmount.CAPTIONS.Length * (SEGMENT_WIDTH + PADDING) + PADDING;
        var height = SEGMENT_HEIGHT + 2f * PADDING;
        var pill = Rect("BuyAmount", bar.Transform).Place(new Vector2(1f, 1f), new Vector2(-24f, -14f),
            new Vector2(width, height));
        Panel(pill, new Color(0.09f, 0.08f, 0.15f, 0.82f), height / 2f).RaycastTarget = true;
        var selector = new BuyAmount
        {
            bAmounts = new Button[BuyAmount.CAPTIONS.Length],
            iAmounts = new Image[BuyAmount.CAPTIONS.Length],
        };
        for (var i = 0; i < BuyAmount.CAPTIONS.Length; i++)
        {
            // Left edges fall at 8, 166 and 324; the last segment ends at 474, 8 short of the
            // pill's end.
            var segment = Rect("Bt" + BuyAmount.CAPTIONS[i], pill.Transform).Place(new Vector2(0f, 0.5f),
                new Vector2(PADDING + i * (SEGMENT_WIDTH + PADDING), 0f), new Vector2(SEGMENT_WIDTH, SEGMENT_HEIGHT));
            selector.iAmounts[i] = new Image { Color = BuyAmount.UNSELECTED, CornerRadius = SEGMENT_HEIGHT / 2f, RaycastTarget = true };
            segment.GameObject.AddComponent(selector.iAmounts[i]);
            selector.bAmounts[i] = new Button();
            segment.GameObject.AddComponent(selector.bAmounts[i]);
            var label = Label(Rect("Text", segment.Transform).Stretch(8f, 0f, 8f, 0f), BuyAmount.CAPTIONS[i], 46f,
                Color.White, TextAlign.Center, outline: 4f);
            // Just the Max caption is a word to translate.
            if (i == (int)BuyAmount.Amounts.Max)
            {
                Translated(label);
            }
        }

        pill.GameObject.AddComponent(selector);
        return selector;
    }
}

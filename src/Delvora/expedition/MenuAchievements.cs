/*
 * Maps a fixed set of row widgets onto a window of the achievement list, chosen by the page
 * number. Display and Update both run Refresh, so progress stays current while the panel updates,
 * and the previous and next buttons go through Turn, which wraps the page and refreshes at once.
 * No achievement is bound to a row: Refresh works out the pairing each time.
 */
using System.Globalization;
using Delvora.Engine.Rendering;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Expedition;

/// <summary>The achievements panel: one page of achievements at a time, each with its progress bar, what it gives
/// and whether it is earned; the count earned in the title line.</summary>
public class MenuAchievements : AMenu
{
    public const string TITLE = "Achievements";
    public const string EARNED = "{0} of {1} earned";
    public const string REWARD = "+{0} relics";
    public const string DONE = "Earned";
    public const string PAGE = "{0}/{1}";

    public Text? tEarned;
    public Text? tPage;
    public Button? bPrev;
    public Button? bNext;
    public Button? bClose;
    public List<AchievementRow> rows = [];
    public Color cEarned = Color.FromHex("#D8F3C8");
    public Color cOpen = Color.White;

    /// <summary>
    /// Zero-based, while the page label adds one. Display leaves it alone, so reopening the panel
    /// returns to the page last viewed.
    /// </summary>
    public int page { get; private set; }

    /// <summary>
    /// Rounds up so that a partly filled last page counts: 13 achievements on 6 rows give (13 + 5)
    /// / 6 = 3. Without rows it is 1, which avoids dividing by zero.
    /// </summary>
    public int PageCount => rows.Count == 0 ? 1 : (Achievements.All.Count + rows.Count - 1) / rows.Count;

    // Attached at creation, which is when the panel is first shown, so that a press right after it counts.
    protected override void Awake()
    {
        base.Awake();
        bClose?.OnClick.AddListener(Hide);
        bPrev?.OnClick.AddListener(() => Turn(-1));
        bNext?.OnClick.AddListener(() => Turn(1));
    }

    public override void Display()
    {
        base.Display();
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Turn(int by)
    {
        // The remainder of a negative number is negative in C#, hence the added PageCount and
        // second remainder: from page 0 of 3, -1 becomes -1 + 3 = 2, the last page.
        page = ((page + by) % PageCount + PageCount) % PageCount;
        Refresh();
    }

    private void Refresh()
    {
        var ci = CultureInfo.InvariantCulture;
        var world = DATAMANAGER.GetLevel();
        Set(tEarned, string.Format(ci, I18nManager.Tr(EARNED), Achievements.EarnedCount(), Achievements.All.Count));
        Set(tPage, string.Format(ci, PAGE, page + 1, PageCount));
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var index = page * rows.Count + i;
            // Rows past the end of the list are hidden: with 13 achievements on 6 rows, page 2
            // starts at index 12 and shows one row.
            var shown = index < Achievements.All.Count;
            row.iBack.GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var achievement = Achievements.All[index];
            var earned = Achievements.IsEarned(achievement);
            // Capped at the target, so neither the bar nor the text runs past it.
            var progress = Amount.Min(Achievements.Progress(achievement, world), achievement.target);
            Set(row.tTitle, string.Format(ci, I18nManager.TrCount(achievement.TitleKey, achievement.target), NumberFormat.Short(achievement.target)));
            // The earned flag overrides the measured progress, so an earned achievement shows a
            // full bar whatever Progress returns now.
            row.iFill.FillAmount = earned ? 1f : (float)Amount.Ratio(progress, achievement.target);
            Set(row.tProgress, NumberFormat.Short(earned ? achievement.target : progress) + " / "
                + NumberFormat.Short(achievement.target));
            Set(row.tReward, earned ? I18nManager.Tr(DONE) : string.Format(ci, I18nManager.TrCount(REWARD, achievement.relics), NumberFormat.Whole(achievement.relics)));
            row.iBack.Color = earned ? cEarned : cOpen;
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value)
        {
            text.Value = value;
        }
    }
}

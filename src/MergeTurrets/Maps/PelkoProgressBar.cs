/*
 * Shows level progress by reading the ratio and level from LevelUpProgressManager, once at start
 * and again on each levelProgressChangedEvent, until destruction ends the subscription.
 */
using System.Globalization;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Progression;

namespace MergeTurrets.Maps;

/// <summary>The level-up bar on screen: filled by the progress ratio, labelled "等级" and the progress level + 1.</summary>
public sealed class PelkoProgressBar : Behaviour
{
    public const string LevelWord = "等级";
    private static readonly string[] LevelTexts = MakeTexts(200);

    public Image? progressFill;
    public Label? levelText;

    private LevelUpProgressManager? subscribed;

    protected override void Start()
    {
        // Remembered so that OnDestroy detaches from this same manager even if Instance has
        // changed by then.
        subscribed = LevelUpProgressManager.Instance;
        if (subscribed is not null) subscribed.levelProgressChangedEvent += UpdateProgress;
        UpdateProgress();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.levelProgressChangedEvent -= UpdateProgress;
        subscribed = null;
    }

    public void UpdateProgress()
    {
        var manager = LevelUpProgressManager.Instance;
        float ratio = manager?.GetProgressRatio() ?? 0f;
        int level = manager?.GetProgressLevel() ?? 0;
        // NaN needs its own check because Math.Clamp would pass it through; an infinite ratio also
        // empties the bar, while 1.3 fills it.
        if (progressFill is not null) progressFill.FillAmount = float.IsFinite(ratio) ? Math.Clamp(ratio, 0f, 1f) : 0f;
        if (levelText is not null) levelText.Text = TextOf(level);
    }

    /// <summary>"等级" and level + 1; cached for the first levels so a refresh allocates nothing.</summary>
    public static string TextOf(int progressLevel)
    {
        if (progressLevel >= 0 && progressLevel < LevelTexts.Length) return LevelTexts[progressLevel];
        // Reached by negative levels and those from 200 up; the long 1L keeps int.MaxValue from
        // wrapping, giving 2147483648.
        return LevelWord + (progressLevel + 1L).ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeTexts(int count)
    {
        var texts = new string[count];
        // Index equals progress level, so entry 0 reads "等级1" and entry 199 "等级200".
        for (int i = 0; i < count; i++) texts[i] = LevelWord + (i + 1).ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}

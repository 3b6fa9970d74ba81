using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Core;

/// <summary>
/// The player's display and comfort choices beside sound and vibration, kept in the preference
/// store: the number notation, the colour-blind numerals on turrets, fewer flashes and the
/// quality. <see cref="Load"/> reads them at start; each setter stores its value at once.
/// </summary>
public static class PlayerOptions
{
    public const string ScientificKey = "ScientificNotation";
    public const string ColourBlindKey = "ColourBlindFriendly";
    public const string ReduceFlashesKey = "ReduceFlashes";

    [ThreadStatic] private static bool colourBlind;
    [ThreadStatic] private static bool reduceFlashes;

    /// <summary>Reads every option from the preference store (missing keys: off, units).</summary>
    public static void Load()
    {
        var prefs = GameServices.Prefs;
        Utility.Notation = prefs.GetInt(ScientificKey, 0) != 0 ? NumberNotation.Scientific : NumberNotation.Units;
        colourBlind = prefs.GetInt(ColourBlindKey, 0) != 0;
        reduceFlashes = prefs.GetInt(ReduceFlashesKey, 0) != 0;
    }

    /// <summary>Money as "1.58e14" instead of "157.69T".</summary>
    public static bool ScientificNotation
    {
        get => Utility.Notation == NumberNotation.Scientific;
        set
        {
            Utility.Notation = value ? NumberNotation.Scientific : NumberNotation.Units;
            Store(ScientificKey, value);
        }
    }

    /// <summary>"色盲友好": every turret carries its level's numeral on its head.</summary>
    public static bool ColourBlindFriendly
    {
        get => colourBlind;
        set { colourBlind = value; Store(ColourBlindKey, value); }
    }

    /// <summary>Muzzle and hit flashes, bursts and lightning shown faint and without growing.</summary>
    public static bool ReduceFlashes
    {
        get => reduceFlashes;
        set { reduceFlashes = value; Store(ReduceFlashesKey, value); }
    }

    /// <summary>How strongly a flash shows under the current choice.</summary>
    public static float FlashStrength => reduceFlashes ? 0.3f : 1f;

    private static void Store(string key, bool value)
    {
        var prefs = GameServices.Prefs;
        prefs.SetInt(key, value ? 1 : 0);
        prefs.Save();
    }
}

/*
 * Ties three lookups together by one text: the remote store, the ranges in RemoteValueLimits and,
 * for record-valued keys, the built-in JSON resource. RemoteConfigManager takes these constants
 * and hands the same text to each lookup. A changed text therefore stops matching the stored
 * value, and the reader gets its default without a warning.
 */
namespace MergeTurrets.Core;

/// <summary>Every key of the remote configuration the game reads.</summary>
public static class RemoteConfigKeys
{
    /// <summary>
    /// Read straight from the store and kept for the run; when true, number and flag reads return
    /// the caller's default and records come from the built-in text.
    /// </summary>
    public const string IS_DEV = "IsDev";
    public const string START_MONEY = "StartMoney";
    /// <summary>
    /// Accepted from 2 to 1,000,000, so a stored 1 is logged and the reader's default is used.
    /// </summary>
    public const string NEXT_LEVEL_INFLATION = "NextLevelInflation";
    public const string CAN_GO_BACK_TO_OLD_MAPS = "CanGoBackToOldMaps";
    public const string RATE_US_SECONDS = "RateUsSeconds";
    public const string USE_HAPTIC = "UseHaptic";
    /// <summary>
    /// The one record compared at full length: a remote list shorter than the built-in one is
    /// refused, because saved turrets refer to its levels.
    /// </summary>
    public const string TURRET_DATA = "TurretData";
    public const string GUN_ECONOMY_CONFIG = "NewGunEconomyConfig";
    public const string ADD_GUN_LEVEL_CALCULATION = "AddGunLevelCalculation";
    public const string CELL_PRICES = "CellPrices";
    public const string PRICE_DATA_ADD_GUN = "PriceDataAddGun";
    public const string ADD_TURRET_POPUP_FIRST_LEVEL = "AddTurretPopupFirstLevel";
    public const string CLONER_GUN_FREQUENCY = "ClonerGunFrequency";
    public const string CLONER_GUN_RANGE = "ClonerGunRange";
    public const string MYSTERY_BOX_SPAWN_FREQUENCY = "MysteryBoxSpawnFrequency";
    public const string MYSTERY_BOX_CHANCE_LIST = "MysteryBoxChanceList";
    public const string RANDOM_TURRET_WAIT_TIME = "RandomTurretWaitTime";
    public const string RANDOM_TURRET_CHANCE_LIST = "RandomTurretChanceList";
    public const string SECOND_PIPE_START_MAP = "SecondPipeStartMap";
    public const string SECOND_PIPE_PRICE = "SecondPipePrice";
    public const string SPECIAL_BALL_DROP_FREQUENCY = "SpecialBallDropFrequency";
    public const string ICE_VALUES = "IceValues";
    public const string LIGHTNING_VALUES = "LightningValues";
    public const string SPECIAL_BALL = "SpecialBall";
    /// <summary>
    /// Only has to parse as JSON here; it skips the record comparison so that one bad map does not
    /// discard the good ones.
    /// </summary>
    public const string LEVELS = "Levels";
    public const string PROGRESS_SECONDS = "ProgressSeconds";
    public const string INCREMENTS = "Increments";
    public const string INCREMENTS_POPUP = "IncrementsPopup";
    public const string OFFLINE_DATA = "OfflineData";
    /// <summary>
    /// The underscore is part of the stored key.
    /// </summary>
    public const string INTERSTITIAL_FREQUENCY = "Interstitial_Frequency";
    public const string INITIAL_INTERSTITIAL_TIME = "InitialInterstitialTime";
    public const string INCOME_POPUP_SHOW_TIME = "IncomePopupShowTime";
    public const string FIRE_RATE_POPUP_SHOW_TIME = "FireRatePopupShowTime";
    public const string INCOME_RATE_TIMES = "IncomeRateTimes";
    public const string FIRE_RATE_TIMES = "FireRateTimes";
    public const string INCOME_RATE_WAITS = "IncomeRateWaits";
    public const string FIRE_RATE_WAITS = "FireRateWaits";
    /// <summary>
    /// Zero is accepted, up to 60.
    /// </summary>
    public const string TUTORIAL_WAIT = "TutorialWait";

    /// <summary>The attribution account's event tokens (account configuration, not game balance).</summary>
    public const string ATTRIBUTION_TOKENS = "AttributionTokens";

    /// <summary>The keys whose values are JSON records, each with a built-in text resource of its name.</summary>
    public static readonly string[] JsonKeys =
    {
        TURRET_DATA, GUN_ECONOMY_CONFIG, ADD_GUN_LEVEL_CALCULATION, CELL_PRICES, PRICE_DATA_ADD_GUN,
        MYSTERY_BOX_CHANCE_LIST, RANDOM_TURRET_CHANCE_LIST, ICE_VALUES, LIGHTNING_VALUES, SPECIAL_BALL,
        LEVELS, PROGRESS_SECONDS, INCREMENTS, INCREMENTS_POPUP, OFFLINE_DATA, INCOME_RATE_TIMES, FIRE_RATE_TIMES,
        INCOME_RATE_WAITS, FIRE_RATE_WAITS, ATTRIBUTION_TOKENS,
    };
}

namespace MergeTurrets.Core;

/// <summary>
/// The literal defaults the readers of plain remote values pass. The one-more-gun level, the
/// cloner's fire, the mystery box's and the special ball's frequencies are set for the player who
/// watches every video: each is a video reward, and at the first values (2, 5 s, 60 s, every 15th
/// drop) that player finished the game in two to five hours (docs/balance.md, "Measured pacing of
/// the whole game").
/// </summary>
public static class RemoteConfigDefaults
{
    public const bool IS_DEV = false;
    public const float START_MONEY = 30f;
    public const int NEXT_LEVEL_INFLATION = 100;
    public const bool CAN_GO_BACK_TO_OLD_MAPS = true;
    public const int RATE_US_SECONDS = 90;
    public const bool USE_HAPTIC = true;
    public const int ADD_TURRET_POPUP_FIRST_LEVEL = 13;
    public const float CLONER_GUN_FREQUENCY = 20f;
    public const float CLONER_GUN_RANGE = 4f;
    public const float MYSTERY_BOX_SPAWN_FREQUENCY = 90f;
    public const float RANDOM_TURRET_WAIT_TIME = 30f;
    public const int SECOND_PIPE_START_MAP = 0;
    public const int SECOND_PIPE_PRICE = 500000;
    public const int SPECIAL_BALL_DROP_FREQUENCY = 60;
    public const float INTERSTITIAL_FREQUENCY = 60f;
    public const float INITIAL_INTERSTITIAL_TIME = 150f;
    public const float INCOME_POPUP_SHOW_TIME = 130f;
    public const float FIRE_RATE_POPUP_SHOW_TIME = 230f;
    public const float TUTORIAL_WAIT = 1f;
}

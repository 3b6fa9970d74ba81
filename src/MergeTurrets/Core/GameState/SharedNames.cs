namespace PelkoGames;

/// <summary>Object tags shared across the game.</summary>
public static class Tag
{
    public const string PLAYER = "Player";
    public const string BALL = "Ball";
    public const string BALL_INITIAL = "BallInitial";
    public const string TURRET = "Turret";
    public const string MULTIPLIER = "Multiplier";
    public const string MERGE_PLACE = "MergePlace";
    public const string BLACK_BG = "BlackBg";
}

/// <summary>The user-interface panels.</summary>
public enum PanelNames
{
    MainMenu = 0,
    InGame = 1,
    GameWin = 2,
    GameLose = 3,
    LoadingScreen = 4,
}

/// <summary>Loadable scenes; a scene is loaded by the member's name.</summary>
public enum SceneNames
{
    Dev = 0,
}

using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Maps;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using PelkoGames;
using PelkoGames.BenchStandIns;

namespace MergeTurrets.Bench.Saves;

/// <summary>
/// A player five maps in: every record the game saves, filled the way a long game fills them.
/// Real record classes: the player file, progress, the seven upgrades, the board record with
/// 20 turrets, every cell of each map of the built-in map list holding a turret (JSON), the merge places (5 per map), the recent ball incomes
/// and the last add-turret price per map, the income per map, the bill pile, the best payment and
/// the dropper counters. Stand-ins (see StandInRecords.cs): the one-more-gun offer per map, the
/// prompts, the power-ups and the tutorial state.
/// </summary>
public static class FiveMapSave
{
    public const int Maps = 5;
    public const int TurretsPerMap = 20;
    public const int MergePlacesPerMap = 5;
    public const int RecentIncomes = 120;
    public const int Bills = 130;

    private static readonly string[] PromptFiles = { "double_income_prompt", "double_fire_rate_prompt" };
    private static readonly string[] PowerUpKeys = { "IncomeRateTimes", "FireRateTimes" };

    public static string MapFolder(int map) => "map_" + map;

    /// <summary>The cells of each map as the game defines them (the built-in map list), so the saved cells are the ones the maps have.</summary>
    private static readonly Levels MapList = Levels.Parse(null, RemoteConfigDefaults.NEXT_LEVEL_INFLATION);

    public static CellData[] MapCells(int map) => MapList.At(map)?.cells ?? Array.Empty<CellData>();
    public static string MergePlaceName(int i) => "merge_area_" + i;

    public static PlayerData Player() => new()
    {
        coins = 1.234567e15,
        totalFullscreenAdsWatched = 41,
        totalRewardedAdsWatched = 77,
        totalCoinsEarned = 9.87654321e15,
        totalCoinsSpent = 8.6e15,
        totalSecondsPlayed = 412_345,
        currentLevel = 88,
        lastStartEventSentLevel = 88,
        lastUpdateCall = 12,
        map = Maps - 1,
        maxUnlockedMap = Maps - 1,
        versionPlayed = "1.12.0",
    };

    public static TurretGoWrapped Board(int map)
    {
        var board = new TurretGoWrapped { createdTurretCount = 300 + map, createdTurretCountFromLastMaxChange = 17, maxTurretLevel = 14 };
        for (int i = 0; i < TurretsPerMap; i++)
            board.turretGOs.Add(new TurretGO { level = (i * 7 + map) % 15, id = i % 2 == 0 ? "a" : "0", pos = new Vec2D(-3f + (i % 4) * 2f, -3f + i / 4 * 1.5f) });
        return board;
    }

    /// <summary>Puts every record into the save cache, as the owners do on each change; no disk access.</summary>
    public static void FillCache()
    {
        SaveSystem.SaveData(new Progress { amount = 1.5e14, targetAmount = 4e14, level = 88 }, Progress.fileName);
        foreach (IncrementType type in Enum.GetValues<IncrementType>())
        {
            var inc = new Increment(type) { level = 3 + (int)type, displayName = "升级", info = "说明", bgColor = "#FFAA00" };
            inc.levelValues = new double[12];
            for (int i = 0; i < inc.levelValues.Length; i++) inc.levelValues[i] = 1 + i * 0.25;
            SaveSystem.SaveData(inc, inc.id);
        }

        var incomes = new MapIncomePerSeconds { data = new IncomePerSecond[Maps] };
        for (int m = 0; m < Maps; m++) incomes.data[m] = new IncomePerSecond { map = m, incomePerSecond = 1234.5 * Math.Pow(100, m) };
        SaveSystem.SaveData(incomes, "map_income_seconds");
        foreach (string file in PromptFiles) SaveSystem.SaveData(new Prompt { promptPopupTime = 300, timer = 120, isPromptShown = true, fileName = file }, file);
        foreach (string key in PowerUpKeys)
            SaveSystem.SaveData(new PowerUp { timers = new PelkoGames.FloatArray { data = new[] { 30f, 60f, 120f, 180f, 300f } }, currentTimeIndex = 2, timersKey = key }, key);
        var pile = new DollarPositions();
        for (int i = 0; i < Bills; i++) pile.pos.Add(new Vec2D(-3f + (i % 13) * 0.5f, -6f + i / 13 * 0.1f));
        SaveSystem.SaveData(pile, "DollarPositions");
        SaveSystem.SaveData(new BallKillerData { highScore = 5.5e13 }, "BallKillerData");
        SaveSystem.SaveData(new BallDropperNewData { startCountClickTimes = 12, frequencyClickTimes = 9 }, "balldroppernew");
        SaveSystem.SaveData(new PelkoGames.TutorialWrapper { state = PelkoGames.TutorialStates.TutorialOver }, PelkoGames.TutorialWrapper.fileName);

        for (int m = 0; m < Maps; m++)
        {
            string folder = MapFolder(m);
            SaveSystem.SaveData(Board(m), "TurretData.tur", folder);
            for (int i = 0; i < MergePlacesPerMap; i++)
                SaveSystem.SaveData(new MergePlaceData { level = i % 3 == 0 ? -1 : i + m, name = MergePlaceName(i) }, MergePlaceName(i), folder);
            SaveSystem.SaveData(new PopUpShown { isShownList = { 5, 8, 11 }, isAcceptedList = { 8 } }, "OneMoreGun", folder);
            // Every cell of the map open and holding a turret: the board at its fullest.
            CellData[] cells = MapCells(m);
            for (int i = 0; i < cells.Length; i++)
            {
                var cell = new CellData
                {
                    isOccupied = true, isFree = false, isUnlocked = true, isForceUnlocked = cells[i].isForceUnlocked,
                    occupiedTurretLevel = (i * 7 + m) % 16, name = cells[i].name, posX = cells[i].posX, posY = cells[i].posY,
                };
                SaveSystem.SaveDataJson(cell, cell.name, folder);
            }
            var recent = new BallIncomesWithTime();
            for (int i = 0; i < RecentIncomes; i++) recent.incomes.Add(new BallIncomeWithTime { incomeAtSecondsPlayed = 412_000 + i * 2, value = 1.7e3 * (i + 1) * Math.Pow(100, m) });
            SaveSystem.SaveDataJson(recent, "recent_ball_incomes", folder);
            SaveSystem.SaveDataJson(new LastTurretPrice(301 + m, 4.2e9 * Math.Pow(100, m)), "last_turret_price", folder);
        }
    }

    /// <summary>How many files a save in play writes after <see cref="ChangeAsInPlay"/>: the player file and its backup, and the changed records.</summary>
    public const int InPlayFileCount = 2 + 7;

    /// <summary>
    /// What a minute of play on the last map changes between two saves: the progress bar, the
    /// board record (a merge), two cells, the recent ball incomes, the bill pile and the best
    /// payment; each into the cache as its owner saves it.
    /// </summary>
    public static void ChangeAsInPlay(int round)
    {
        int m = Maps - 1;
        string folder = MapFolder(m);
        SaveSystem.SaveData(new Progress { amount = 1.5e14 + round, targetAmount = 4e14, level = 88 }, Progress.fileName);
        var board = Board(m);
        board.turretGOs.RemoveAt(round % TurretsPerMap);
        SaveSystem.SaveData(board, "TurretData.tur", folder);
        CellData[] cells = MapCells(m);
        for (int i = 0; i < 2 && i < cells.Length; i++)
        {
            var cell = new CellData { isOccupied = true, isUnlocked = true, occupiedTurretLevel = (round + i) % 15, name = cells[i].name, posX = cells[i].posX, posY = cells[i].posY };
            SaveSystem.SaveDataJson(cell, cell.name, folder);
        }
        var recent = new BallIncomesWithTime();
        for (int i = 0; i < RecentIncomes; i++) recent.incomes.Add(new BallIncomeWithTime { incomeAtSecondsPlayed = 412_060 + round + i * 2, value = 1.7e3 * (i + 1) });
        SaveSystem.SaveDataJson(recent, "recent_ball_incomes", folder);
        var pile = new DollarPositions();
        for (int i = 0; i < Bills; i++) pile.pos.Add(new Vec2D(-3f + (i % 13) * 0.5f, -6f + i / 13 * 0.1f + round * 0.001f));
        SaveSystem.SaveData(pile, "DollarPositions");
        SaveSystem.SaveData(new BallKillerData { highScore = 5.5e13 + round }, "BallKillerData");
    }

    /// <summary>
    /// Writes the whole five-map save into <paramref name="folder"/> through the save system, as
    /// the game leaves it when it quits: every record in the cache, then the player save's flush.
    /// </summary>
    public static void WriteTo(string folder)
    {
        string previousPath = GameServices.PersistentDataPath;
        GameServices.PersistentDataPath = folder;
        try
        {
            SaveSystem.ResetForTests();
            FillCache();
            SaveSystem.SavePlayer(Player());
        }
        finally
        {
            SaveSystem.ResetForTests();
            GameServices.PersistentDataPath = previousPath;
        }
    }

    /// <summary>How many files a flush writes: the player file plus every cache entry.</summary>
    public static int FileCount
    {
        get
        {
            int n = 1 + 1 + 7 + 1 + PromptFiles.Length + PowerUpKeys.Length + 4 + Maps * (1 + MergePlacesPerMap + 1 + 2);
            for (int m = 0; m < Maps; m++) n += MapCells(m).Length;
            return n;
        }
    }

    /// <summary>Reads every record back the way the owners do at start (cache first, then disk); returns the count that came back.</summary>
    public static int LoadAll()
    {
        int n = 0;
        if (SaveSystem.LoadPlayer() is not null) n++;
        if (SaveSystem.LoadData<Progress>(Progress.fileName) is not null) n++;
        foreach (IncrementType type in Enum.GetValues<IncrementType>())
            if (SaveSystem.LoadData<Increment>(type.ToString()) is not null) n++;
        if (SaveSystem.LoadData<MapIncomePerSeconds>("map_income_seconds") is not null) n++;
        foreach (string file in PromptFiles) if (SaveSystem.LoadData<Prompt>(file) is not null) n++;
        foreach (string key in PowerUpKeys) if (SaveSystem.LoadData<PowerUp>(key) is not null) n++;
        if (SaveSystem.LoadData<DollarPositions>("DollarPositions") is not null) n++;
        if (SaveSystem.LoadData<BallKillerData>("BallKillerData") is not null) n++;
        if (SaveSystem.LoadData<BallDropperNewData>("balldroppernew") is not null) n++;
        if (SaveSystem.LoadData<PelkoGames.TutorialWrapper>(PelkoGames.TutorialWrapper.fileName) is not null) n++;
        for (int m = 0; m < Maps; m++)
        {
            string folder = MapFolder(m);
            if (SaveSystem.LoadData<TurretGoWrapped>("TurretData.tur", folder) is not null) n++;
            for (int i = 0; i < MergePlacesPerMap; i++) if (SaveSystem.LoadData<MergePlaceData>(MergePlaceName(i), folder) is not null) n++;
            if (SaveSystem.LoadData<PopUpShown>("OneMoreGun", folder) is not null) n++;
            foreach (var cell in MapCells(m)) if (SaveSystem.LoadDataJson<CellData>(cell.name, folder) is not null) n++;
            if (SaveSystem.LoadDataJson<BallIncomesWithTime>("recent_ball_incomes", folder) is not null) n++;
            if (SaveSystem.LoadDataJson<LastTurretPrice>("last_turret_price", folder) is not null) n++;
        }
        return n;
    }
}

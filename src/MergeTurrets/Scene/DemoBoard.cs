using System.Collections;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Platform;

namespace MergeTurrets.Scene;

/// <summary>
/// The board for looking and measuring (--demo-board): a fresh game in which every cell of the
/// map is open and holds a turret, the levels mixed so that every level of the catalogue shows,
/// and both pipes are open. The stress board (--stress-board) is the same with a drop interval
/// short enough to keep a few hundred balls in play; the ball pool grows to hold them. Neither
/// drops special balls: nobody is there to answer a burst's offer, which pauses the game. For the
/// same reason payments fill no level-up progress and reward offers are declined.
/// </summary>
public static class DemoBoard
{
    /// <summary>Seconds between drops on the stress board.</summary>
    public const double StressDropInterval = 0.016;

    /// <summary>The levels handed to the cells in order: a spread over the whole catalogue.</summary>
    private static readonly int[] Levels = { 0, 3, 7, 11, 15, 1, 5, 9, 13, 2, 4, 8, 12, 14, 6, 10, 0, 2, 5, 8 };

    /// <summary>Marks the second pipe bought (before the dropper reads it).</summary>
    public static void OpenBothPipes()
    {
        GameServices.Prefs.SetInt(BallDropperNew.IsSecondPipeUnlockedKey, 1);
        GameServices.Prefs.Save();
    }

    /// <summary>Adds the object that fills the cells once the map has built them.</summary>
    public static void Add(GameWorld world, bool stress = false) => world.CreateObject("DemoBoard").AddComponent<Filler>().stress = stress;

    /// <summary>The balls the stress board's pool is made for at once: it keeps 240 to 270 in play.</summary>
    public const int StressBallPool = 320;

    private sealed class Filler : Behaviour
    {
        public bool stress;

        protected override void Start()
        {
            if (Progression.LevelUpProgressManager.Instance is { } levels) levels.progressHeld = true;
            // Made now rather than one by one as the count of balls in play reaches new highs.
            if (stress && PelkoGames.ObjectPooler.Instance is { } pooler
                && pooler.m_PoolableObjectDictionary.TryGetValue(PelkoGames.PooleableObject.Ball, out var balls))
                balls.Reserve(StressBallPool);
            StartCoroutine(Fill());
        }

        /// <summary>
        /// Nobody plays here, and the level-up screen and the reward offers freeze the game until
        /// they are answered: payments fill no level-up progress, a level-up screen open all the
        /// same is closed without a pick, and an offer is declined.
        /// </summary>
        protected override void Update()
        {
            if (PelkoGames.UIManager.Instance is not { } ui) return;
            if (ui.isSkillOpen)
            {
                if (Progression.LevelUpProgressManager.Instance is { } levels) levels.progress.amount = 0;
                ui.CloseIncrementalPopup();
            }
            if (ui.isPopUpOpen && ui.IsPopUpShown && ui.popUp is { } offer) offer.OnNoThanksClick();
        }

        private IEnumerator Fill()
        {
            while (GridHelper.Instance is not { } grid || grid.cells.Count == 0) yield return null;
            var cells = GridHelper.Instance.cells;
            for (int i = 0; i < cells.Count; i++)
            {
                var cell = cells[i];
                if (cell.data.isOccupied) continue;
                cell.data.isUnlocked = true;
                var turret = TurretTemplates.Create(World, Levels[i % Levels.Length], new System.Numerics.Vector2(cell.Position.X, cell.Position.Y));
                cell.Occupy(turret);
                cell.SetVisual();
            }
        }
    }
}

namespace MergeTurrets.Bench.Figures;

/// <summary>
/// The whole-game figures that need the board (balls, turrets, cells, maps). Each keeps its
/// name, unit and target here so the JSON has the slot today; the change that brings the board
/// replaces the slot with a measurement under the same name.
/// </summary>
public static class PendingFigures
{
    public const string NeedsTheBoard = "needs the board";
    public const string NeedsMaps = "needs the board and maps";

    public static void Add(Report report)
    {
        // 1. Simulation speed, headless.
        // (The busy board's speed and allocation are measured with the game figures.)
        report.Add(Figure.NotYet("sim.stress_game_seconds_per_wall_second", "x", Target.AtLeast(100), NeedsTheBoard))
            .With("board", ">= 200 live balls kept in play");
        // 2. Allocation per frame on both boards, engine and physics included.
        report.Add(Figure.NotYet("alloc.stress_bytes_per_frame", "bytes", Target.AtMost(0), NeedsTheBoard));
        // 3. Rendering in the real window, uncapped, 540 x 960, with the update / draw split.
        // (render.busy_fps is measured with the window figures.)
        report.Add(Figure.NotYet("render.stress_fps", "fps", Target.AtLeast(60), NeedsTheBoard));
        // 4. Start-up of a saved five-map game.
        report.Add(Figure.NotYet("startup.first_frame_ms_five_maps", "ms", Target.Below(500), NeedsMaps));
    }
}

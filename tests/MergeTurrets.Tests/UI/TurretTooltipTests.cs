using System.Numerics;
using MergeTurrets.Tests.Board;
using MergeTurrets.Tests.Engine;
using MergeTurrets.UI;

namespace MergeTurrets.Tests.UI;

/// <summary>The turret card on hover: shown over a turret with the button up, never through the UI or during a press.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TurretTooltipTests : IDisposable
{
    private readonly DragBoard board = new();

    public void Dispose() => board.Dispose();

    public static TheoryData<string, bool, bool, bool> Cases => new()
    {
        // what, a UI element over the turret, the button held, the card shows
        { "resting on a turret", false, false, true },
        { "a panel element over the turret", true, false, false },
        { "the button held on the turret", false, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_card_shows_only_for_a_turret_the_pointer_rests_on_with_nothing_in_between(string _, bool covered, bool held, bool shows)
    {
        board.Clear();
        board.Put(Spot.Cell(0), 3);
        board.Host.RunFrames(2);
        var at = board.PointOf(Spot.Cell(0));
        if (covered)
        {
            var cover = UITestKit.Element(board.World, "cover", new Vector2(0.5f, 0.5f), new Vector2(4000f, 4000f));
            cover.WithImage();
        }
        board.Host.MovePointer(at);
        if (held) board.Host.PressPointer();
        board.Host.RunSeconds(TurretTooltip.Delay + 0.2f);
        var shown = TurretTooltip.Instance?.Shown;
        if (shows) Assert.Equal(3, shown?.Level);
        else Assert.Null(shown);
        if (held) board.Host.ReleasePointer();
    }
}

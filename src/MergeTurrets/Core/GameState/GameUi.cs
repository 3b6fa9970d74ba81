using PelkoGames;

namespace MergeTurrets.Core;

/// <summary>
/// What the game manager asks of the user-interface manager: panels, the scene curtain and the
/// coin text. The UI manager registers itself in <see cref="GameUi.Current"/> when it is created;
/// until one exists the calls are skipped.
/// </summary>
public interface IGameUi
{
    void OpenPanel(PanelNames panel, bool closeOthers);
    void ClosePanel(PanelNames panel);
    void CloseAllPanels();
    void RefreshCoinText();
    /// <summary>The closing curtain; calls back when it has covered the screen.</summary>
    void CloseScene(Action whenClosed);
    /// <summary>The opening curtain after a scene load.</summary>
    void OpenScene();
    bool CanCheckForInput { get; set; }
}

public static class GameUi
{
    public static IGameUi? Current { get; set; }
}

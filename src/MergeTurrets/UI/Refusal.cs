using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>What the player sees when a click cannot be done: the button shakes and a toast says why.</summary>
public static class Refusal
{
    public const string NotEnoughCoins = "金币不足";
    public const string NoFreePlace = "没有空位";

    public static void Show(UIRect? button, string reason)
    {
        if (button is not null) Shake.Start(button);
        if (Toast.Instance is { } toast) toast.Show(reason);
        else Log.Debug("refused: " + reason);
    }
}

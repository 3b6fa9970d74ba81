using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Platform;

namespace MergeTurrets.UI;

/// <summary>
/// The privacy page, opened from the options drawer: what the game stores and writes, and where
/// (the data folder with its saves, preferences, logs and analytics lines), in the game's words.
/// Nothing leaves the computer: the ads and analytics of this build are local stand-ins.
/// </summary>
public sealed class PrivacyPage
{
    public const string Title = "隐私说明";

    private readonly GameObject root;
    private readonly Label body;

    public bool IsOpen => root.ActiveSelf;
    public string BodyText => body.Text;

    internal PrivacyPage(GameWorld world, Engine.Core.Transform parent, int sortingOrder)
    {
        var layer = UiParts.Layer(world, "PrivacyPage", sortingOrder, parent);
        UiParts.Plate(layer, UiParts.Backdrop, 0f);
        layer.GameObject.AddComponent<Button>().onClick += Close;
        root = layer.GameObject;

        var card = UiParts.Rect(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(600f, 900f), Vector2.Zero);
        UiParts.Plate(card, UiParts.Panel, 26f, 3f, UiParts.PanelEdge);
        card.GameObject.AddComponent<Button>().PressedScale = 1f; // taps on the card do not close the page
        var icon = UiParts.Rect(card.GameObject, "Shield", new Vector2(0f, 1f), new Vector2(56f, 56f), new Vector2(52f, -52f));
        UiParts.Icon(icon, UiIcons.Shield);
        UiParts.Text(UiParts.Rect(card.GameObject, "Title", new Vector2(0.5f, 1f), new Vector2(420f, 70f), new Vector2(0f, -52f)), Title, 44f);

        var text = UiParts.Rect(card.GameObject, "Body", new Vector2(0.5f, 1f), new Vector2(540f, 680f), new Vector2(0f, -100f), new Vector2(0.5f, 1f));
        body = UiParts.Text(text, "", 28f, UiParts.SoftInk, HorizontalAlignment.Left, shadow: false);
        body.VerticalAlignment = VerticalAlignment.Top;
        body.LineSpacing = 1.25f;

        UiParts.TextButton(card.GameObject, "Close", new Vector2(0.5f, 0f), new Vector2(260f, 84f), new Vector2(0f, 70f),
            "知道了", UiParts.Accept, UiParts.AcceptEdge, 36f, Close);
        root.SetActive(false);
    }

    public void Open()
    {
        body.Text = Text(GameServices.PersistentDataPath);
        root.SetActive(true);
    }

    public void Close() => root.SetActive(false);

    /// <summary>The page's text for a data folder.</summary>
    public static string Text(string dataFolder) =>
        "本游戏只在你的电脑上保存数据，不会上传到任何地方。\n\n"
        + "数据文件夹：\n" + dataFolder + "\n\n"
        + "- 存档：save2.dat 及其备份，以及每张地图的 map_ 文件夹（炮塔、格子、价格）。\n"
        + "- 设置：prefs.json（声音、振动、统计开关、已看过的提示）。\n"
        + "- 日志：crash.log，记录读取失败等错误。\n"
        + "- 统计：analytics.jsonl，每行记录一次游戏事件（如购买、升级、观看广告）、当时的金币和时间，"
        + "只写在本机；满 4 MB 后改名为 analytics.jsonl.1，只保留这一份旧文件。\n"
        + "- 广告：本版本的广告由游戏自己绘制，不联网，也不收集任何信息。\n\n"
        + "关闭统计：打开设置抽屉，点「" + AnalyticsRowLabel + "」的开关。关闭后不再写入任何统计，"
        + "已有的统计文件可以直接删除。\n"
        + "删除数据文件夹即可清除全部数据。";

    /// <summary>The drawer row of the analytics switch, as the page names it.</summary>
    public const string AnalyticsRowLabel = "统计记录";
}

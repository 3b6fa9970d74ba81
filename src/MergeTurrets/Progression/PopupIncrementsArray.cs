using MergeTurrets.Core;

namespace MergeTurrets.Progression;

/// <summary>The kinds offered at one level-up, in display order.</summary>
[Serializable]
public class IntArray
{
    public int[] incrementTypes = Array.Empty<int>();
}

/// <summary>The curated offers of the first level-ups (remote key "IncrementsPopup").</summary>
[Serializable]
public class PopupIncrementsArray
{
    public IntArray[] incrementsArray = Array.Empty<IntArray>();

    /// <summary>An unreadable text gives an empty list: every level-up then offers a random order.</summary>
    public static PopupIncrementsArray Parse(string? json)
    {
        var parsed = ConfigJson.TryParse<PopupIncrementsArray>(json, "IncrementsPopup") ?? new PopupIncrementsArray();
        parsed.incrementsArray ??= Array.Empty<IntArray>();
        return parsed;
    }
}

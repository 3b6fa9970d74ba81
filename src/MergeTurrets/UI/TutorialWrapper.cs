namespace PelkoGames;

/// <summary>The tutorial's saved step (binary record "TutorialData1.7" in the top storage folder).</summary>
[Serializable]
public class TutorialWrapper
{
    public const string fileName = "TutorialData1.7";

    public TutorialStates state;
}

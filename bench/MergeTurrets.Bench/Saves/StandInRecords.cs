// Records of the save that the game does not have yet (prompts,
// power-ups, the one-more-gun offer). Each has
// the fields, types and order its owner will save, so the save figures weigh what a full
// five-map save will weigh; once the real class lands, the fixture switches to it and the
// stand-in goes. The classes sit in the namespace of the game's studio framework so their
// binary names match the real ones in length.

namespace PelkoGames.BenchStandIns;

[Serializable]
public class PopUpShown
{
    public List<int> isShownList = new();
    public List<int> isAcceptedList = new();
}

[Serializable]
public class Prompt
{
    public float promptPopupTime;
    public float timer;
    public bool isPromptShown;
    public string fileName = "";
}

[Serializable]
public class PowerUp
{
    public PelkoGames.FloatArray timers = new();
    public float activeTimer;
    public int currentTimeIndex;
    public bool isActive;
    public string timersKey = "";
}

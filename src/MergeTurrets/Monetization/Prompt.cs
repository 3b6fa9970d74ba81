using PelkoGames;

namespace MergeTurrets.Monetization;

/// <summary>
/// A timed offer: shown once per install, after it has counted <see cref="promptPopupTime"/>
/// seconds of play in one launch. Only whether it has been shown is kept across launches.
/// </summary>
[Serializable]
public class Prompt
{
    public float promptPopupTime;
    public float timer;
    public bool isPromptShown;
    public string fileName = "";

    public Prompt() { }

    public Prompt(string fileName) { this.fileName = fileName; }

    public void Load()
    {
        var saved = SaveSystem.LoadData<Prompt>(fileName);
        if (saved is not null) isPromptShown = saved.isPromptShown;
        // Stored from the start, so the save when the offer shows only marks the record for the
        // next save rather than serializing it in the middle of play.
        else SaveSystem.SaveDataLater(this, fileName);
    }

    /// <summary>Saved with the next save (the autosave, a purchase, quitting).</summary>
    public void Save() => SaveSystem.SaveDataLater(this, fileName);
}

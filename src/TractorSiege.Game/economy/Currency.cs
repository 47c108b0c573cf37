namespace TractorSiege.Game.Economy;

/// <summary>
/// A currency record made by the designer: its id (also the preferences key of its balance), the
/// balance of a player who never stored one, and an optional cap on additions. Read-only at run time.
/// </summary>
public sealed class Currency
{
    public string id = "";
    public int startAmount;
    public bool isCapped;
    public int maxCap;

    public Currency()
    {
    }

    public Currency(string id, int startAmount = 0, bool isCapped = false, int maxCap = 0)
    {
        this.id = id;
        this.startAmount = startAmount;
        this.isCapped = isCapped;
        this.maxCap = maxCap;
    }

    public string GetID() => id;

    public int GetStartAmount() => startAmount;

    public bool IsCapped() => isCapped;

    public int GetMaxCap() => maxCap;
}

namespace TamsorGames;

/// <summary>The player's progress: the level reached and the three currency balances. The save file holds
/// exactly these fields, in this order.</summary>
public class SaveDataContainer : ICloneOnCopy
{
    public int currentLevel = 1;
    public float CashCount;
    public float DiamondCount;
    public float GoldCount;

    public SaveDataContainer Clone() => (SaveDataContainer)MemberwiseClone();

    // A copied save system must not share the live record with its source.
    object ICloneOnCopy.CloneForCopy() => Clone();
}

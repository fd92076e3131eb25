namespace Ferrox;

/// <summary>Preference keys of the game's own progression (the other keys are written where they are used).</summary>
public static class GameEnums
{
    public const string totalCoins = "totalCoins";
    public const string charactersBought = "vehicleBought";
    public const string skinsBought = "skinsBought";
    public const string ProfileName = "_ProfileName";
    public const string challangesCompleted = "challangesDone";
}

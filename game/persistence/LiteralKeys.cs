namespace Talvorin.Persistence;

/// <summary>
/// Keys that a few behaviours address by their literal text rather than through <see cref="Keys"/>:
/// the settings switches, the snake's start length, the second wallet, the level-list loader and the score totals.
/// </summary>
public static class LiteralKeys
{
    /// <summary>What a settings switch reads when it was never set: on.</summary>
    public const int SwitchDefault = 1;

    /// <summary>What "SnakeLevel" reads when it was never set.</summary>
    public const int SnakeLevelDefault = 1;

    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Vibro = "Vibro";
    public const string SnakeLevel = "SnakeLevel";
    public const string TutorStep = "TutorStep";
    public const string TutorCavemanCount = "TutorCavemanCount";
    public const string LocationNumber = "LocationNumber";
    public const string Coin = "Coin";
    public const string ChickenCoin = "ChickenCoin";
    public const string DuckCoin = "DuckCoin";
    public const string SheepCoin = "SheepCoin";
    public const string PigCoin = "PigCoin";
    public const string CowCoin = "CowCoin";
    public const string CurrentLevel = "CurrentLevel";
    public const string TotalLevel = "TotalLevel";
    public const string Scores = "Scores";
    public const string TotalScores = "TotalScores";
}

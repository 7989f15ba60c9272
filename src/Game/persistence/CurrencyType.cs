namespace TamsorGames;

/// <summary>The three currencies; the values go in steps of two.</summary>
public enum CurrencyType
{
    Gold = 0,
    Diamond = 2,
    Cash = 4,
}

namespace TamsorGames;

/// <summary>The working balance of one currency.</summary>
public class CurrencyHandler
{
    readonly CurrencyType currencyType;
    float currentAmount;

    public CurrencyHandler(CurrencyType currencyType, float amount)
    {
        this.currencyType = currencyType;
        currentAmount = amount;
    }

    public CurrencyType CurrencyType => currencyType;
    public float CurrentAmount => currentAmount;

    public void AddCurrency(int addition) => currentAmount += addition;

    /// <summary>Takes the deduction, or everything when the balance does not cover it.</summary>
    public void RemoveCurrency(int deduction)
    {
        if (currentAmount > deduction) currentAmount -= deduction;
        else currentAmount = 0f;
    }

    /// <summary>Takes the deduction only when the balance is strictly greater than it.</summary>
    public bool TryRemoveCurrency(int deduction)
    {
        if (!(currentAmount > deduction)) return false;
        currentAmount -= deduction;
        return true;
    }
}

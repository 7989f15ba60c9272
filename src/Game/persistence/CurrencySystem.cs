namespace TamsorGames;

/// <summary>Adds to and takes from the three balances, keeps them in the live save record and announces
/// every change on the hub. Each balance is worked on through a holder made on first use from the record.</summary>
public class CurrencySystem : TamsorBehaviour
{
    CurrencyHandler? _cashHandler;
    CurrencyHandler? _diamondHandler;
    CurrencyHandler? _goldHandler;
    EventSystem? _eventSystem;

    // The record is looked up at every access: the save system may replace it as a whole.
    static SaveDataContainer? record => Tamsor.SystemContainer?.SaveSystem?.SaveDataContainer;

    public float CashCount { get => record?.CashCount ?? 0f; set { if (record is { } r) r.CashCount = value; } }
    public float DiamondCount { get => record?.DiamondCount ?? 0f; set { if (record is { } r) r.DiamondCount = value; } }
    public float GoldCount { get => record?.GoldCount ?? 0f; set { if (record is { } r) r.GoldCount = value; } }

    CurrencyHandler cashHandler => _cashHandler ??= new CurrencyHandler(CurrencyType.Cash, CashCount);
    CurrencyHandler diamondHandler => _diamondHandler ??= new CurrencyHandler(CurrencyType.Diamond, DiamondCount);
    CurrencyHandler goldHandler => _goldHandler ??= new CurrencyHandler(CurrencyType.Gold, GoldCount);

    EventSystem? eventSystem => _eventSystem ??= Tamsor.SystemContainer?.EventSystem;

    /// <summary>Announces the addition first (listeners see the old balance), then adds.</summary>
    public void AddCurrency(int addition, CurrencyType currencyType)
    {
        var hub = eventSystem;
        if (hub == null) return; // reported by the registry
        hub.OnCurrencyIncreased.Invoke(currencyType);
        var handler = HandlerOf(currencyType);
        if (handler == null) return;
        handler.AddCurrency(addition);
        WriteBack(handler);
    }

    /// <summary>Announces the deduction first, then takes it; the balance does not go below 0 this way.</summary>
    public void RemoveCurrency(int deduction, CurrencyType currencyType)
    {
        var hub = eventSystem;
        if (hub == null) return;
        hub.OnCurrencyDecreased.Invoke(currencyType);
        var handler = HandlerOf(currencyType);
        if (handler == null) return;
        handler.RemoveCurrency(deduction);
        WriteBack(handler);
    }

    /// <summary>Takes the deduction only from a balance strictly greater than it; announces only a success.</summary>
    public bool TryRemoveCurrency(int deduction, CurrencyType currencyType)
    {
        var handler = HandlerOf(currencyType);
        if (handler == null) return false;
        bool ok = handler.TryRemoveCurrency(deduction);
        WriteBack(handler);
        if (!ok) return false;
        eventSystem?.OnCurrencyDecreased.Invoke(currencyType);
        return true;
    }

    /// <summary>The balance in the live record (not the holder's); -1 for a value that is no currency.</summary>
    public float GetCurrentAmount(CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.Gold => GoldCount,
        CurrencyType.Diamond => DiamondCount,
        CurrencyType.Cash => CashCount,
        _ => -1f,
    };

    CurrencyHandler? HandlerOf(CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.Gold => goldHandler,
        CurrencyType.Diamond => diamondHandler,
        CurrencyType.Cash => cashHandler,
        _ => null,
    };

    void WriteBack(CurrencyHandler handler)
    {
        switch (handler.CurrencyType)
        {
            case CurrencyType.Gold: GoldCount = handler.CurrentAmount; break;
            case CurrencyType.Diamond: DiamondCount = handler.CurrentAmount; break;
            case CurrencyType.Cash: CashCount = handler.CurrentAmount; break;
        }
    }
}

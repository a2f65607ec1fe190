/// <summary>
/// The currency won in the running game, owned by the core controller and reset at every warm-up. Every gain is announced,
/// the one-time multiplication bonus included; the application controller adds each to the saved currency.
/// </summary>
public sealed class CoreCurrenciesController
{
    public CoreCurrenciesDef Def { get; private set; } = null!;

    public int CurrenciesWon { get; private set; }

    /// <summary>Whether the won amount was multiplied in this game; a second multiplication does nothing.</summary>
    public bool CurrenciesMultiplied { get; private set; }

    /// <summary>Raised for every gain with its count and the object it came from (may be null).</summary>
    public event Action<int, Transform?>? onWinCurrencies;

    /// <summary>Raised once after a multiplication, after its bonus was announced.</summary>
    public event Action? onMultiplyCurrencies;

    public void Setup(CoreCurrenciesDef def) => Def = def;

    public void Reset()
    {
        CurrenciesWon = 0;
        CurrenciesMultiplied = false;
    }

    public void WinCurrency(int count, Transform? from)
    {
        CurrenciesWon += count;
        onWinCurrencies?.Invoke(count, from);
    }

    /// <summary>
    /// Once per game: announces a gain of (<c>Def.currencyMultiplier</c> - 1) times the amount won so far, so the amount
    /// becomes that many times the earlier one, then raises <see cref="onMultiplyCurrencies"/>. A multiplier of 1 gains 0
    /// and still counts as the multiplication.
    /// </summary>
    public void MultiplyCurrencies(Transform? from)
    {
        if (CurrenciesMultiplied)
            return;
        var bonus = (Def.currencyMultiplier - 1) * CurrenciesWon;
        WinCurrency(bonus, from);
        CurrenciesMultiplied = true;
        onMultiplyCurrencies?.Invoke();
    }
}

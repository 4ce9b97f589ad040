namespace HotFix_Orvane;

/// <summary>An amount of one currency.</summary>
public class Money
{
    public int currencyId;
    public int amount;

    public static Money Create(int currency, int amount = 0) => new() { currencyId = currency, amount = amount };
}

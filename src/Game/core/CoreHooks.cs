/// <summary>
/// Calls from the core services into systems that are wired later (merge grid, feedback effects).
/// Each hook is optional: unset, the call is skipped.
/// </summary>
public static class CoreHooks
{
    /// <summary>A wallet counter's counting effects, fired at evenly spaced points of a count-up.</summary>
    public static Action<CurrencyContainer>? CurrencyCountStep;

    /// <summary>A wallet counter's end effects, fired once when a count-up is done.</summary>
    public static Action<CurrencyContainer>? CurrencyCountFilled;

    /// <summary>The bump and colour flash of the total-coin display when a purchase is refused.</summary>
    public static Action? InsufficientTotalCoin;

    /// <summary>Clears every hook (tests, and a fresh start of the game).</summary>
    public static void Clear()
    {
        CurrencyCountStep = null;
        CurrencyCountFilled = null;
        InsufficientTotalCoin = null;
    }
}

namespace Gownery.Game.Shop;

/// <summary>The shop's numbered texts.</summary>
public static class ShopTexts
{
    /// <summary>Purchase done; {0} the offer's name.</summary>
    public const int Granted = 114;

    /// <summary>The server granted this purchase before; it is only consumed now.</summary>
    public const int AlreadyGranted = 137;

    /// <summary>Any other answer to a grant; {0} the answer's code.</summary>
    public const int GrantRefused = 138;

    /// <summary>The server granted this purchase before; {0} the offer's name.</summary>
    public const int AlreadyGrantedNamed = 252;

    /// <summary>The server cannot accept store purchases (no store key): said once, the purchase kept.</summary>
    public const int ServerTakesNoPurchases = 253;

    /// <summary>The store turned a purchase down without a sheet of its own to say so.</summary>
    public const int StoreUnavailable = 134;
}

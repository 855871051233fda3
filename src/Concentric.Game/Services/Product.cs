namespace Concentric.Game.Services;

/// <summary>One purchasable coin pack as the host is asked to sell it, made from a coin-pack row that is not free.</summary>
public sealed class Product
{
    /// <summary>The row's product id, the host's product id.</summary>
    public string productId = "";

    /// <summary>The name of the row's buy type: "Money" or "CDKey".</summary>
    public string productType = "";

    public string productName = "";
    public string productDesc = "";

    /// <summary>Never set: the host receives a missing text.</summary>
    public string? productCategory;

    /// <summary>The price passed to the host (the store shows the same number).</summary>
    public int price;

    /// <summary>The count of coins (item 1) in the row's reward.</summary>
    public int num;
}

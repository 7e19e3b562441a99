using System.Text.Json.Serialization;

namespace Darvolinek.Game.Vendor;

/// <summary>Whether a bought product is used up by the purchase or kept.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>The packs the game sells, in the store's order.</summary>
public enum IAPTypes
{
    Shop_Pack_01, Shop_Pack_02, Shop_Pack_03, Shop_Pack_04, Shop_Pack_05, Shop_Pack_06,
    One_time_Pack_01, One_time_Pack_02, One_time_Pack_03,
    Limited_Offer_Pack, Starter_Pack, Booster_Pack, Veteran_Pack,
    Zoduvere_Pack_1, Zoduvere_Pack_2, Zoduvere_Pack_3,
    TestPack,
}

/// <summary>One sellable pack: the game's id for it, the store's id, its price in toman and what it grants
/// ([coins, yellow-lantern hints, blue-lantern hints]; a shorter array means 0 for what is missing).</summary>
public sealed class Product
{
    public Product(string itemId, string productId, ProductType type, float price, int[] itemData)
    {
        _itemId = itemId;
        _productId = productId;
        _type = type;
        _price = price;
        _itemData = itemData;
    }

    public string _itemId { get; }
    public string _productId { get; private set; }
    public ProductType _type { get; }
    public float _price { get; private set; }
    public int[] _itemData { get; private set; }

    /// <summary>Takes the back end's store id, price and contents for this pack.</summary>
    public void SetData(string productId, float price, int[] itemData)
    {
        _productId = productId;
        _price = price;
        _itemData = itemData;
    }

    /// <inheritdoc />
    public override string ToString() => $"{_itemId} ({_productId}, {_price} T)";
}

/// <summary>A completed purchase as a market reports it.</summary>
public sealed record Purchase
{
    public string orderId { get; init; } = "";
    public string purchaseToken { get; init; } = "";
    public string payload { get; init; } = "";
    public string packageName { get; init; } = "";
    public int purchaseState { get; init; }
    /// <summary>Milliseconds since 1970-01-01 UTC, as decimal text.</summary>
    public string purchaseTime { get; init; } = "";
    /// <summary>The store's id of what was bought.</summary>
    public string productId { get; init; } = "";
    /// <summary>The market's own text of the purchase.</summary>
    public string json { get; init; } = "";
}

/// <summary>A purchase granted and waiting for the back end to say it was real.</summary>
public sealed record PaymentBillItem
{
    [JsonPropertyName("PackId")] public string PackId { get; init; } = "";
    [JsonPropertyName("productId")] public string productId { get; init; } = "";
    [JsonPropertyName("PurhcaseDate")] public long PurhcaseDate { get; init; }
    [JsonPropertyName("Price")] public float Price { get; init; }
    [JsonPropertyName("MarketId")] public string MarketId { get; init; } = "";
    [JsonPropertyName("LevelData")] public string LevelData { get; init; } = "";
}

using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Rewards.Offers;

/// <summary>The limited offer's card: what the pack holds, its price and discount.</summary>
public sealed class LimitOfferPopup : Component
{
    /// <summary>Coins in the pack.</summary>
    public Label? _coinCountLable { get; set; }
    /// <summary>The yellow lanterns' caption.</summary>
    public Label? _yLanternLable { get; set; }
    /// <summary>The blue lanterns' caption.</summary>
    public Label? _bLanternLable { get; set; }
    /// <summary>The price.</summary>
    public Label? _priceLable { get; set; }
    /// <summary>The discount.</summary>
    public Label? _percentLable { get; set; }

    /// <summary>Writes the offer: the coin count and discount as given, the captions and price shaped.</summary>
    public void SetPopupData(string coinCount, string yLanternText, string bLanternText, string priceText, string percentText)
    {
        if (_coinCountLable != null) _coinCountLable.Text = PersianNumber.Digits(coinCount);
        if (_yLanternLable != null) _yLanternLable.Text = CPersianConverter.ToPersian(yLanternText);
        if (_bLanternLable != null) _bLanternLable.Text = CPersianConverter.ToPersian(bLanternText);
        if (_priceLable != null) _priceLable.Text = CPersianConverter.ToPersian(priceText);
        if (_percentLable != null) _percentLable.Text = CPersianConverter.ToPersian(percentText);
    }
}

/// <summary>The offer popup's own countdown: it shows the clock while the popup is open.</summary>
public sealed class LOTTIMER : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<Label>() is { } label) OfferTimers.Instance?.SetPopUpLimitedOfferText(label);
    }

    protected override void OnDisable()
    {
        if (OfferTimers.Instance is { } timers && timers.LOTPopUpText == GetComponent<Label>()) timers.SetPopUpLimitedOfferText(null);
    }
}

/// <summary>A countdown of the limited offer on a menu or button; it registers itself once.</summary>
public sealed class LimitedOferTimer : Component
{
    protected override void Start()
    {
        if (GetComponent<Label>() is { } label) OfferTimers.Instance?.SetCurrentLimitedOfferText(label);
    }
}

/// <summary>A pack popup shown after a level: the store's pack by its item id.</summary>
public sealed class InstantPackPopup : Component, Inventory.IPackPopUp
{
    /// <summary>The pack offered.</summary>
    public string _itemId { get; set; } = "";
    /// <inheritdoc />
    public string ItemId => _itemId;
    /// <summary>The price.</summary>
    public Label? _priceLable { get; set; }
    /// <summary>Coins in the pack.</summary>
    public Label? _coinLable { get; set; }
    /// <summary>The discount.</summary>
    public Label? _percentLable { get; set; }
    /// <summary>The yellow lanterns' caption.</summary>
    public Label? _YLanternLable { get; set; }
    /// <summary>The blue lanterns' caption (not every pack has one).</summary>
    public Label? _BLanternLable { get; set; }

    /// <summary>Writes the pack as given (the caller has shaped it).</summary>
    public void SetPopupData(string coinText, string priceText, string yLanternText, string bLanternText, string percentText)
    {
        if (_priceLable != null) _priceLable.Text = priceText;
        if (_coinLable != null) _coinLable.Text = coinText;
        if (_YLanternLable != null) _YLanternLable.Text = yLanternText;
        if (_BLanternLable != null) _BLanternLable.Text = bLanternText;
        if (_percentLable != null) _percentLable.Text = percentText;
    }

    /// <inheritdoc />
    public void SetPackInfo(string coinText, string priceText, string yLanternText, string bLanternText, string percentText) =>
        SetPopupData(coinText, priceText, yLanternText, bLanternText, percentText);
}

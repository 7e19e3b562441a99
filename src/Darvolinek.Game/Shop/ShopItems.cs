using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Shop;

/// <summary>A coin pack of the shop: its item id, its labels and its buy button, which calls the purchase action
/// with the item id.</summary>
public sealed class IapCoinItem
{
    public string _itemId { get; init; } = "";
    public Label? _priceLable { get; init; }
    public Label? _coinLable { get; init; }
    public Button? _iapButton { get; init; }
    public Action<string>? _onPurhcaseClick { get; set; }

    /// <summary>Wires the button to the purchase action.</summary>
    public void Init(Action<string> onPurhcaseClick)
    {
        _onPurhcaseClick = onPurhcaseClick;
        if (_iapButton != null) _iapButton.OnClick += () => _onPurhcaseClick?.Invoke(_itemId);
    }
}

/// <summary>A one-time pack: coins and lanterns with a discount caption, bought once.</summary>
public sealed class IapOneTimeItem
{
    public string _itemId { get; init; } = "";
    public Label? _priceLable { get; init; }
    public Label? _coinLable { get; init; }
    public Label? _percentLable { get; init; }
    public Label? _YLanternLable { get; init; }
    public Label? _BLanternLable { get; init; }
    public Button? _iapButton { get; init; }
    public Action<string>? _onPurhcaseClick { get; set; }

    /// <summary>Wires the button to the purchase action.</summary>
    public void Init(Action<string> onPurhcaseClick)
    {
        _onPurhcaseClick = onPurhcaseClick;
        if (_iapButton != null) _iapButton.OnClick += () => _onPurhcaseClick?.Invoke(_itemId);
    }
}

/// <summary>The limited offer's item: its description, coins, lanterns, discount and price.</summary>
public sealed class LOTItem
{
    public string _itemId { get; init; } = "";
    public Engine.GameObject? _itemDescription { get; init; }
    public Label? _pirceLable { get; init; }
    public Label? _coinLable { get; init; }
    public Label? _percentLable { get; init; }
    public Label? _BLanternLable { get; init; }
    public Label? _YLanternLable { get; init; }
    public Button? _iapButton { get; init; }
    public Action<string>? _onPurhcaseClick { get; set; }

    /// <summary>Wires the button to the purchase action.</summary>
    public void Init(Action<string> onPurhcaseClick)
    {
        _onPurhcaseClick = onPurhcaseClick;
        if (_iapButton != null) _iapButton.OnClick += () => _onPurhcaseClick?.Invoke(_itemId);
    }

    /// <summary>Fills the item from the offer's display data; nothing when there are no coins to show.</summary>
    public void SetItemElement(string coinCountText, string YLanternText, string BLanternText, string priceText, string percentText)
    {
        if (string.IsNullOrEmpty(coinCountText)) return;
        if (_coinLable != null) _coinLable.Text = coinCountText;
        if (_YLanternLable != null) _YLanternLable.Text = Text.CPersianConverter.ToPersian(YLanternText);
        if (_BLanternLable != null) _BLanternLable.Text = Text.CPersianConverter.ToPersian(BLanternText);
        if (_pirceLable != null) _pirceLable.Text = Text.CPersianConverter.ToPersian(priceText);
        if (_percentLable != null) _percentLable.Text = percentText;
    }

    /// <summary>Shows or hides the description.</summary>
    public void SetDescriptionState(bool state) => _itemDescription?.SetActive(state);
}

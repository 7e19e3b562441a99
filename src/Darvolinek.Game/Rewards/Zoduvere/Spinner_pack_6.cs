using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Rewards.Zoduvere;

/// <summary>The special pack the wheel's last sector offers: the store pack's contents and price, and its buy
/// button. <see cref="Index"/> 0, 1 or 2 names which of the three special packs it sells.</summary>
public sealed class Spinner_pack_6 : Component, IPackPopUp
{
    /// <summary>Shade shown while buying.</summary>
    public GameObject? BlackPanel { get; set; }
    /// <summary>Which special pack: 0, 1 or 2.</summary>
    public int Index { get; set; }
    /// <summary>The store item whose data the popup shows.</summary>
    public string _itemId { get; set; } = "";
    public Label? _priceLable { get; set; }
    public Label? _coinLable { get; set; }
    public Label? _percentLable { get; set; }
    public Label? _YLanternLable { get; set; }
    public Label? _BLanternLable { get; set; }
    /// <summary>The coin row, shown only when the pack has coins to show.</summary>
    public GameObject? CoinRow { get; set; }

    /// <summary>Times the buy button started a purchase (tests and the log read it).</summary>
    public int PurchasesStarted { get; private set; }

    /// <inheritdoc />
    public string ItemId => _itemId;

    /// <inheritdoc />
    public void SetPackInfo(string coinText, string priceText, string yLanternText, string bLanternText, string percentText) =>
        SetPopupData(coinText, priceText, yLanternText, bLanternText, percentText);

    /// <summary>Puts the pack's texts in the labels (the blue lantern's only where the popup has one).</summary>
    public void SetPopupData(string coinText, string priceText, string yLanternText, string bLanternText, string percentText)
    {
        if (_coinLable != null) _coinLable.Text = coinText;
        CoinRow?.SetActive(!string.IsNullOrEmpty(coinText) && coinText != PersianNumber.Of(0));
        if (_priceLable != null) _priceLable.Text = priceText;
        if (_YLanternLable != null) _YLanternLable.Text = yLanternText;
        if (_BLanternLable != null) _BLanternLable.Text = bLanternText;
        if (_percentLable != null) _percentLable.Text = percentText;
    }

    /// <summary>The buy button: the shade comes, and the purchase of this popup's special pack starts.</summary>
    public void OP6()
    {
        Timer.Schedule(this, 0.5f, () => BlackPanel?.SetActive(true));
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        GameServices.Of(World).Analytics.OnSpinnerSpecialPackClicked(Index);
        var item = Index switch { 0 => "ZoduverePack1", 1 => "ZoduverePack2", 2 => "ZoduverePack3", _ => null };
        if (item == null) return;
        PurchasesStarted++;
        GameManager.Instance?.PurhcasePack(item);
    }

    /// <summary>A finished purchase closes the popup.</summary>
    public void PurchaseSucsees()
    {
        BlackPanel?.SetActive(false);
        PopUpCanvas.Instance?.ClosePopUp(GameObject, true);
    }

    protected override void OnEnable() => BlackPanel?.SetActive(false);
}

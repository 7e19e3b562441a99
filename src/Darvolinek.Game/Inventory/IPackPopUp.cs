namespace Darvolinek.Game.Inventory;

/// <summary>A popup that offers one remote pack: the instant-pack offer or the spinner's pack. It sits on the
/// scene object handed to <see cref="GameManager.CheckInstantPack"/> or <see cref="GameManager.CheckSpinnerPack"/>.</summary>
public interface IPackPopUp
{
    /// <summary>The pack's item id.</summary>
    string ItemId { get; }

    /// <summary>Shows the pack's coins, price, captions (shaped) and discount caption.</summary>
    void SetPackInfo(string coinText, string priceText, string yLanternText, string bLanternText, string percentText);
}

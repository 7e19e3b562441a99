namespace Darvolinek.Game.Services;

/// <summary>The shop, as the gameplay screen and the hints reach it.</summary>
public interface IShop
{
    /// <summary>Opens the shop (the header's coin button, or coins short for a hint).</summary>
    void OpenShop();
}

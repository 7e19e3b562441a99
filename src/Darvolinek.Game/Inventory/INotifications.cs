namespace Darvolinek.Game.Inventory;

/// <summary>Local notifications.</summary>
public interface INotifications
{
    /// <summary>Sets the component up with the general-parameter lookup.</summary>
    void Initialization(Func<string, string?> getParams);
}

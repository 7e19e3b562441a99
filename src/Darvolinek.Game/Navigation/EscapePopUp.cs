using Darvolinek.Engine;

namespace Darvolinek.Game.Navigation;

/// <summary>Hides its own object when the back key is pressed while it is shown.</summary>
public sealed class EscapePopUp : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back)) GameObject.SetActive(false);
    }
}

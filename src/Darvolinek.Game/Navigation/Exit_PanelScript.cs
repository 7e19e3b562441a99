using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The exit dialog: "yes" quits, the rating and invitation buttons lead to their screens, and whatever asked for
/// the dialog gets its callback once when it closes, however it was closed.
/// </summary>
public sealed class Exit_PanelScript : Component
{
    /// <summary>Run once when the dialog is next hidden, then cleared.</summary>
    public Action? _event { get; set; }
    /// <summary>The invitation panel; until it exists the button says it is coming.</summary>
    public GameObject? InvideFriend { get; set; }

    public void OnClick_Yes() => Application.Quit();

    /// <summary>The rate-us window; until it exists the button says it is coming.</summary>
    public GameObject? RateUsPanel { get; set; }

    public void OnClick_RateUS()
    {
        GameServices.Of(World).Analytics.OnRateUsClicked("OutWi");
        if (RateUsPanel == null)
        {
            ComingSoon.Show(ComingSoon.RATE_US);
            return;
        }
        RateUsPanel.SetActive(true);
        GameObject.SetActive(false);
    }

    public void OnClick_InvideFreinds()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (InvideFriend == null)
        {
            ComingSoon.Show(ComingSoon.INVITE);
            return;
        }
        InvideFriend.SetActive(true);
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        var then = _event;
        _event = null;
        then?.Invoke();
    }
}

using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Navigation;

/// <summary>The two sound switches as both menus change them: stored through the game manager, then applied.</summary>
public static class SoundSettings
{
    public static bool Music => GameManager.Instance?.Music ?? true;
    public static bool Effect => GameManager.Instance?.Effect ?? true;

    /// <summary>Stores the music setting and makes the music player follow it at once; analytics hears where
    /// ("ImWi" in a level, "MSWi" in the menu).</summary>
    public static void SetMusic(bool on, string where, IGameAnalytics analytics)
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (GameManager.Instance is { } manager) manager.Music = on;
        Presentation.Music.instance?.SetEnabled(on, true);
        analytics.OnMusicClicked(on, where);
    }

    /// <summary>Stores the effect setting; when effects were just switched on the button sound plays again, so
    /// the player hears the change.</summary>
    public static void SetEffect(bool on, string where, IGameAnalytics analytics)
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (GameManager.Instance is { } manager) manager.Effect = on;
        analytics.OnEffectClicked(on, where);
        SoundEffect.Instance?.SetEnabled(on);
        if (on) SoundEffect.Instance?.Play(SoundEffectType.Button);
    }
}

using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Art;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;

namespace Darvolinek.Game;

/// <summary>
/// The one entry point that makes the game's world: the desktop host calls it once, and tests call it to get the
/// very scene a player gets. <see cref="ResetStatics"/> puts every process-wide static back to its start, so that
/// each test begins from a known world.
/// </summary>
public static class GameRoot
{
    /// <summary>Fills an empty world with the game. The data folder must be settled before (the host resolves
    /// it from its options; tests point it at a temporary folder).</summary>
    public static GameServices Build(World world)
    {
        ErrorLog.Info($"Darvolinek {Application.Version} starting; data in {DataFolder.Path}");
        PlayerPrefs.OpenDefault(); // a damaged store is set aside and replaced here, before anything reads it
        DuplicatedWords.FillDictionary();
        Application.TargetFrameRate = 30;
        Application.KeepScreenOn = true;
        var services = GameServices.Load();
        var tree = ContentTree.Load();

        var canvas = new GameObject(world, "GameCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PopUpCanvas>();
        canvas.AddComponent<SoundEffect>();
        var gameplay = GameplayBuilder.Build(canvas, services, tree);
        gameplay.Panel.SetActive(false);

        var first = FirstScreenBuilder.Build(world, services);
        first.Started += () =>
        {
            var level = FirstUnwonLevel(tree);
            if (level == null) return;
            first.GameObject.SetActive(false);
            gameplay.Main.StartGame(level);
        };
        return services;
    }

    /// <summary>Where play resumes: the first level not yet won, in play order.</summary>
    public static Levels? FirstUnwonLevel(IReadOnlyList<charecters> tree) =>
        tree.SelectMany(c => c.Seasons).SelectMany(x => x.level).FirstOrDefault(l => !l.GetWin());

    /// <summary>Forgets every static the game keeps, for a fresh start in the same process.</summary>
    public static void ResetStatics()
    {
        PlayerPrefs.Reset();
        Application.Reset();
        ContentPaths.Reset();
        DuplicatedWords.Reset();
        SoundEffect.ResetStatic();
        PopUpCanvas.ResetStatic();
        WordRegion.ResetStatic();
        MainController.ResetStatic();
        ExtraWord.ResetStatic();
        Cell.ResetStatic();
        GamePlayPanle.ResetStatic();
        Pan.ResetStatic();
        LineDrawer.ResetStatic();
        TextPreview.ResetStatic();
        GameplayHooks.Reset();
        Levels.Replacements = NoLevelReplacements.Instance;
    }
}

/// <summary>What the builders and components share: fonts, art and the letter images, loaded once.</summary>
public sealed record GameServices(GameFonts Fonts, ArtCatalogue Art, LetterSprites Letters)
{
    public static GameServices Load() =>
        new(new GameFonts(), new ArtCatalogue(), new LetterSprites(ContentPaths.Of("fonts/Vazirmatn-Bold.ttf")));
}

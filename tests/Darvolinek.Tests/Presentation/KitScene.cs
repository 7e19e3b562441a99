using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Presentation;

/// <summary>
/// A headless world with the panel kit built on a real canvas over two plain panels, a menu (hidden) and a level
/// (shown, with a button). Every sound kind is given a long silent clip, so that each play leaves a busy player
/// behind and plays can be counted.
/// </summary>
internal sealed class KitScene : IDisposable
{
    private static GameServices? _services;
    private readonly PlatformSandbox _sandbox = new();

    public KitScene()
    {
        GameRoot.ResetStatics();
        Canvas = new GameObject(World, "GameCanvas");
        Canvas.AddComponent<Canvas>();
        Sounds = Canvas.AddComponent<SoundEffect>();
        var silence = new AudioClip("silence", new float[10_000], 1000);
        foreach (var type in Enum.GetValues<SoundEffectType>())
            if (type != SoundEffectType.None) Sounds.SoundEffectClips[type] = silence;

        Menu = Panel("MainMenu");
        Menu.SetActive(false);
        Level = Panel("GamePanel");
        var buttonObj = new GameObject("LevelButton", Level);
        buttonObj.Transform.SizeDelta = new Vector2(300, 200);
        buttonObj.AddComponent<Image>();
        LevelButton = buttonObj.AddComponent<Button>();
        LevelButton.OnClick += () => LevelButtonClicks++;

        Kit = PresentationBuilder.Build(Canvas, Services);
        Kit.PopUpCanvas.SetCurrentPanel(Level);
        Kit.PopUpCanvas.SetPreviosPanel(Menu);
        Touch = new TouchDriver(World).Step(2);
    }

    public static GameServices Services => _services ??= GameServices.Load();

    public World World { get; } = new();
    public TouchDriver Touch { get; }
    public GameObject Canvas { get; }
    public SoundEffect Sounds { get; }
    public PresentationKit Kit { get; }
    public GameObject Menu { get; }
    public GameObject Level { get; }
    public Button LevelButton { get; }
    public int LevelButtonClicks { get; private set; }

    public PopUpCanvas PopUps => Kit.PopUpCanvas;
    public Image BackImage => Kit.BackPanel.GetComponent<Image>()!;
    public Image BlackImage => Kit.BlackPanel.blackImage!;

    /// <summary>A full-screen panel with a fade group and a fade of its own, shown.</summary>
    public GameObject Panel(string name)
    {
        var panel = new GameObject(name, Canvas);
        panel.Transform.Stretch();
        panel.AddComponent<Image>().Color = Color.FromHex("#335577");
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<TweenFade>();
        return panel;
    }

    /// <summary>A popup card like the kit's own, registered, hidden.</summary>
    public GameObject PopUpCard(string name) =>
        PresentationBuilder.NewPopUp(PopUps, Canvas, name, Services, new Vector2(600, 400));

    /// <summary>How many times a sound kind has played (within its ten seconds).</summary>
    public int Played(SoundEffectType type) =>
        Sounds.SoundEffectDictionary.TryGetValue(type, out var players) ? players.Count(p => p.IsPlaying) : 0;

    public GameObject MessageButton(string path) => Kit.PopUp.GameObject.Find(path)!;

    public void Dispose()
    {
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }
}

using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Challenge;

/// <summary>The challenge header: the challenge's number, the three stars the clock burns and the coins, with
/// the coin animation that paid hints and rewards use.</summary>
public sealed class Chalangeheader : Component
{
    public const string LEVEL_TEXT = "مرحله  ";

    public static Chalangeheader? Instance { get; private set; }

    /// <summary>Stars removed in this run (0 to 2).</summary>
    public static int index { get; private set; }

    public Image[] images { get; set; } = Array.Empty<Image>();
    public Label Coin { get; set; } = null!;
    public Label Level { get; set; } = null!;
    /// <summary>Lifts the coin label above the result popup.</summary>
    public OverrideSorting? canvas { get; set; }
    public ParticleEmitter? increaseCoin { get; set; }
    public ParticleEmitter? decreaseCoin { get; set; }
    /// <summary>The stars' area, lifted by the first tutorial.</summary>
    public GameObject? StarsArea { get; set; }
    public Image? TutorialImage { get; set; }
    public GameObject[] darks { get; set; } = Array.Empty<GameObject>();

    private Inventory.GameManager? Manager => GameServices.Of(World).Manager ?? Inventory.GameManager.Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ResetUI()
    {
        foreach (var image in images) image.Enabled = true;
        index = 0;
        UdpateCoin();
    }

    /// <summary>Burns the next star; at most two go, so a finished run keeps one.</summary>
    public void RemoveStar()
    {
        if (index > 1) return;
        SoundEffect.Instance?.Play(SoundEffectType.StartBurn);
        if (index < images.Length) images[index].Enabled = false;
        index += 1;
    }

    public int GetStars() => 3 - index;

    public void SetLevelName(int number) => Level.Text = CPersianConverter.ToPersian(LEVEL_TEXT + number);

    public void UdpateCoin() => Coin.Text = PersianNumber.Of(Manager?.GetCoin ?? 0);

    public void SetCoinCanvas(bool value)
    {
        if (canvas != null) canvas.Enabled = value;
    }

    public void SetDark(bool value)
    {
        foreach (var d in darks) d.SetActive(value);
    }

    /// <summary>Changes the coins by <paramref name="value"/> at once, then counts the label over.</summary>
    public void AddCoinAnimation(int value)
    {
        var manager = Manager;
        if (manager != null)
        {
            if (value < 0) manager.DecreaseCoin(-value);
            else manager.IncreaseCoin(value);
        }
        var total = manager?.GetCoin ?? 0;
        Timer.Schedule(this, 0.1f, () =>
        {
            if (value > 1)
            {
                SoundEffect.Instance?.Play(SoundEffectType.coinLoop);
                increaseCoin?.Burst(16);
            }
            else if (value < 0) decreaseCoin?.Burst(12);
            Timer.Schedule(this, 0.1f, () =>
            {
                Coin.Text = PersianNumber.Of(total);
                if (value < 2) return;
                Timer.Schedule(this, 0.2f, () => SoundEffect.Instance?.Play(SoundEffectType.Coins_Sit));
            });
        });
    }

    public static void ResetStatic()
    {
        Instance = null;
        index = 0;
    }
}

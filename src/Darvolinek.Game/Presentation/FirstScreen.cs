using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Presentation;

/// <summary>The welcome screen's behaviour: the start button bounces, sounds and counts its presses.</summary>
public sealed class FirstScreen : Component
{
    private Button _button = null!;
    private RectTransform _caption = null!;
    private Label _counter = null!;
    private AudioSource _audio = null!;
    private AudioClip _tap = null!, _chime = null!;

    /// <summary>Raised a moment after the start button is pressed, once its bounce has been seen.</summary>
    public event Action? Started;

    /// <summary>Presses of the start button so far.</summary>
    public int Presses { get; private set; }
    public Button Button => _button;
    public AudioSource Audio => _audio;

    internal void Init(Button button, RectTransform caption, Label counter, AudioSource audio, AudioClip tap, AudioClip chime)
    {
        _button = button;
        _caption = caption;
        _counter = counter;
        _audio = audio;
        _tap = tap;
        _chime = chime;
        _button.OnClick += OnStartPressed;
    }

    private void OnStartPressed()
    {
        Presses++;
        _audio.PlayOneShot(_tap);
        _audio.Clip = _chime;
        _audio.Play();
        var t = _button.Transform;
        t.LocalScale = new Vector2(1.15f);
        t.ScaleTo(1f, 0.45f).SetEase(Ease.OutBack);
        _caption.LocalRotation = 0;
        _caption.RotateBy(-360f, 0.6f).SetEase(Ease.InOutCubic);
        _counter.Text = CPersianConverter.ToPersian($"آماده‌ای؟ {Presses} بار زدی");
        if (Started != null) Timer.Schedule(this, 0.35f, () => Started?.Invoke());
    }
}

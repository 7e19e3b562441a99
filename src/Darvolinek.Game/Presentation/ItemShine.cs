using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// A glint that crosses an item now and then: a slanted light band, clipped to the item's rectangle, waits
/// <see cref="ShiningDelay"/> seconds and then sweeps across in <see cref="ShiningTime"/> seconds, over and over
/// while the item is shown. Widths are in parts of the item's width.
/// </summary>
public sealed class ItemShine : Component
{
    private GameObject? _band;
    private float _t;
    private bool _sweeping;

    /// <summary>The band's width, as a part of the item's width.</summary>
    public float Width { get; set; } = 0.25f;
    /// <summary>The band's brightness (its opacity).</summary>
    public float Intensity { get; set; } = 0.45f;
    /// <summary>Seconds between sweeps.</summary>
    public float ShiningDelay { get; set; } = 2f;
    /// <summary>Seconds a sweep takes.</summary>
    public float ShiningTime { get; set; } = 0.8f;

    /// <summary>Where the band's left edge is, in parts of the item's width: from −<see cref="Width"/> (just
    /// off the left) to 1 (just off the right).</summary>
    public float TimeController { get; private set; }
    /// <summary>True while a sweep crosses the item.</summary>
    public bool IsShining => _sweeping;
    /// <summary>The light band.</summary>
    public GameObject? Band => _band;

    /// <inheritdoc />
    protected override void Awake()
    {
        var mask = new GameObject("Shine", GameObject);
        mask.Transform.Stretch();
        mask.AddComponent<RectMask>();
        _band = new GameObject("Band", mask);
        var image = _band.AddComponent<Image>();
        image.Sprite = Art.SoftDot.Sprite;
        image.RaycastTarget = false;
        _band.Transform.LocalRotation = -18f;
        _band.SetActive(false);
        TimeController = -Width;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _t = 0;
        _sweeping = false;
        _band?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_band == null) return;
        _t += Clock.FrameDelta;
        if (!_sweeping)
        {
            if (_t < ShiningDelay) return;
            _t -= ShiningDelay;
            _sweeping = true;
            _band.SetActive(true);
        }
        var progress = ShiningTime <= 0 ? 1 : _t / ShiningTime;
        TimeController = -Width + (1 + Width) * Mathf.Clamp01(progress);
        Place();
        if (progress < 1) return;
        _sweeping = false;
        _t = 0;
        _band.SetActive(false);
    }

    private void Place()
    {
        var t = _band!.Transform;
        t.SetAnchors(new Vector2(TimeController, -0.3f), new Vector2(TimeController + Width, 1.3f));
        t.SizeDelta = Vector2.Zero;
        t.AnchoredPosition = Vector2.Zero;
        _band.GetComponent<Image>()!.Color = Color.White.WithAlpha(Intensity);
    }
}

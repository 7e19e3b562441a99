using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Art;

/// <summary>
/// Keeps the art catalogue's scale at the screen pixels of one unit of the canvas it sits on, so that pictures
/// are rasterised at the size they are drawn. It sets the scale as it is added (before the builders ask for
/// pictures), and again once a resized window has kept its new size for a moment: a window dragged to a new
/// size does not make every picture again on every frame of the drag.
/// </summary>
public sealed class ArtScale : Component
{
    /// <summary>How long the window keeps a new size before the pictures follow it, in seconds.</summary>
    public const float SETTLE_SECONDS = 0.3f;

    private float _seen;
    private float _steady;

    /// <summary>The catalogue to keep in step.</summary>
    public ArtCatalogue? Art { get; set; }

    protected override void Awake()
    {
        _seen = World.Camera.Viewport.Height;
        _steady = SETTLE_SECONDS;
        Apply();
    }

    protected override void LateUpdate()
    {
        // Pictures asked for from now on are made when first drawn.
        if (Art != null) Art.MakesAhead = false;
        var height = World.Camera.Viewport.Height;
        if (height != _seen)
        {
            _seen = height;
            _steady = 0;
            return;
        }
        if (_steady >= SETTLE_SECONDS) return;
        _steady += World.Time.UnscaledDeltaTime;
        if (_steady >= SETTLE_SECONDS) Apply();
    }

    private void Apply()
    {
        var reference = GetComponent<Canvas>()?.ReferenceResolution.Y ?? 1920f;
        if (Art != null && _seen > 0 && reference > 0) Art.Scale = _seen / reference;
    }
}

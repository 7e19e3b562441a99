/*
 * Computes a white dot's pixels on first request, then hands that same sprite to later callers.
 */
using Darvolinek.Engine;

namespace Darvolinek.Game.Art;

/// <summary>A round, soft-edged white dot drawn in code: the shape of sparks and glows.</summary>
public static class SoftDot
{
    private static Sprite? _sprite;

    public static Sprite Sprite => _sprite ??= Make(64);

    private static Sprite Make(int size)
    {
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the dot's centre in radii; a corner pixel gives about 1.39, which
            // clamps to alpha 0.
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
            var a = Math.Clamp(1 - d, 0, 1);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            // The exponent lifts the falloff's middle: a = 0.5 gives 146, not 127.
            px[i + 3] = (byte)(255 * MathF.Pow(a, 0.8f));
        }
        return new Sprite(new Texture(size, size, px, "soft-dot"));
    }
}

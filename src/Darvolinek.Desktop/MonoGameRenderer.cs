using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Darvolinek.Engine.Color;
using Texture = Darvolinek.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Darvolinek.Desktop;

/// <summary>
/// Draws the world with MonoGame: every shape and every glyph becomes textured triangles in one batch, which
/// is sent to the GPU only when the texture or the clip changes, or the batch is full. Colours and textures
/// are premultiplied on the way in, so that fades and soft edges blend without dark fringes.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IFontStashRenderer2, IDisposable
{
    // Six vertices a quad; a whole screen of glyphs rarely needs more than one batch of this size.
    private const int BATCH_VERTICES = 6 * 2048;

    // Glyphs are rasterised at twice their drawn size: FontStashSharp rounds each advance to a whole raster
    // pixel, and at double resolution the joins of cursive Persian letters stay within half a screen pixel.
    private const float FONT_RESOLUTION = 2f;

    // Sizes are rasterised in whole pixels up to here and in steps of 4 above, so that a text growing in a
    // tween does not fill the atlas with a new size every frame.
    private const int FINE_SIZE_LIMIT = 40;
    private const int MAX_RASTER_SIZE = 256;
    // Atlases come in pages of 512 x 512 (1 MiB each), added as the glyphs in use need them: the first screen's
    // text fits one page a font, where one atlas of 1024 x 1024 held 4 MiB a font from the first glyph on. The
    // cap keeps the old worst case, 16 MiB of glyphs a font, before the font starts over.
    private const int ATLAS_SIZE = 512;
    private const int MAX_ATLASES_PER_FONT = 16;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer;
    private readonly VertexPositionColorTexture[] _batch = new VertexPositionColorTexture[BATCH_VERTICES];
    private readonly Stack<RectF> _clips = new();
    private readonly List<FontSystem> _fontSystems = new();
    private int _count;
    private Texture2D? _batchTexture;
    private int _targetWidth, _targetHeight;
    private RectF _clip;
    private bool _clipEmpty;
    private Matrix3x2 _glyphToScreen;
    private bool _inFrame;

    public MonoGameRenderer(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = XnaMatrix.Identity,
            View = XnaMatrix.Identity,
        };
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    /// <summary>The device FontStashSharp makes its glyph atlases on.</summary>
    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls sent in the frame so far; for judging the batching.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame on the current render target of the given size in pixels.</summary>
    public void Begin(int targetWidth, int targetHeight)
    {
        _targetWidth = Math.Max(1, targetWidth);
        _targetHeight = Math.Max(1, targetHeight);
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, _targetWidth, _targetHeight, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend; // MonoGame's alpha blend is the premultiplied one
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _clips.Clear();
        SetClip(new RectF(0, 0, _targetWidth, _targetHeight));
        _count = 0;
        _batchTexture = null;
        DrawCalls = 0;
        _inFrame = true;

        // Between frames no batched vertex refers to the glyph atlases, so this is where they may be dropped.
        foreach (var fs in _fontSystems)
            if (fs.Atlases.Count > MAX_ATLASES_PER_FONT) fs.Reset();
    }

    /// <summary>Sends what is left in the batch.</summary>
    public void End()
    {
        Flush();
        _inFrame = false;
    }

    /// <summary>Forgets every rasterised glyph, for instance after the window changed size and the old sizes
    /// will not be drawn again. Only between frames.</summary>
    public void ForgetGlyphs()
    {
        if (_inFrame) return;
        foreach (var fs in _fontSystems) fs.Reset();
    }

    /// <summary>Fills a screen rectangle with a colour.</summary>
    public void FillRect(RectF r, EngineColor color)
    {
        Span<Vertex2D> v = stackalloc Vertex2D[6];
        var uv = Vector2.Zero;
        v[0] = new Vertex2D(new Vector2(r.X, r.Y), uv, color);
        v[1] = new Vertex2D(new Vector2(r.XMax, r.Y), uv, color);
        v[2] = new Vertex2D(new Vector2(r.XMax, r.YMax), uv, color);
        v[3] = v[0];
        v[4] = v[2];
        v[5] = new Vertex2D(new Vector2(r.X, r.YMax), uv, color);
        DrawTriangles(null, v);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices)
    {
        if (_clipEmpty || vertices.Length < 3) return;
        var gpu = Upload(texture ?? Texture.White);
        if (gpu == null) return;
        Use(gpu);
        var n = vertices.Length - vertices.Length % 3;
        for (var i = 0; i < n; i++)
        {
            // Whole triangles only: a triangle split across two batches would be lost.
            if (_count + 3 > BATCH_VERTICES && i % 3 == 0) Flush();
            var v = vertices[i];
            _batch[_count++] = new VertexPositionColorTexture(
                new XnaVector3(v.Position.X, v.Position.Y, 0), Premultiplied(v.Color), new XnaVector2(v.Uv.X, v.Uv.Y));
        }
    }

    public void DrawText(FontFace font, float size, string text, in Matrix3x2 textToScreen, EngineColor color)
    {
        if (_clipEmpty || font.IsMissing || string.IsNullOrEmpty(text) || !(size > 0) || color.A <= 0) return;
        var fs = FontSystemOf(font);
        if (fs == null) return;

        // Rasterise at the size the text has on screen, not in layout units: the canvas scales its reference
        // pixels down, and glyphs shrunk on the GPU come out blurred.
        var screenScale = MathF.Sqrt(textToScreen.M21 * textToScreen.M21 + textToScreen.M22 * textToScreen.M22);
        if (!(screenScale > 0) || !float.IsFinite(screenScale)) return;
        var raster = RasterSize(size * screenScale);

        try
        {
            var sprite = fs.GetFont(raster);
            // FontStashSharp takes a size as a pixel height (ascent minus descent) as the engine does, and puts
            // the baseline one ascent below the origin as the engine's line box does; only its advances are
            // rounded. Stretching the line to the engine's measured width keeps carets, hit tests and alignment
            // where layout computed them.
            var k = size / raster;
            var drawnWidth = sprite.MeasureString(text).X;
            var wanted = font.MeasureWidth(text, size);
            var sx = drawnWidth > 0 && wanted > 0 ? wanted / drawnWidth : k;
            // A character the font lacks is measured but not drawn; do not let it stretch the rest.
            sx = Math.Clamp(sx, k * 0.85f, k * 1.15f);
            _glyphToScreen = Matrix3x2.CreateScale(sx, k) * textToScreen;
            sprite.DrawText(this, text, XnaVector2.Zero, Premultiplied(color));
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Drawing text in font {font.Name}");
        }
    }

    /// <summary>The raster size used for a text of the given height in screen pixels.</summary>
    internal static int RasterSize(float screenPixels)
    {
        var px = (int)MathF.Round(screenPixels);
        if (px > FINE_SIZE_LIMIT) px = (px + 2) / 4 * 4;
        return Math.Clamp(px, 1, MAX_RASTER_SIZE);
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft,
        ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft,
        ref VertexPositionColorTexture bottomRight)
    {
        Use(texture);
        if (_count + 6 > BATCH_VERTICES) Flush();
        var tl = Glyph(topLeft);
        var tr = Glyph(topRight);
        var bl = Glyph(bottomLeft);
        var br = Glyph(bottomRight);
        _batch[_count++] = tl;
        _batch[_count++] = tr;
        _batch[_count++] = bl;
        _batch[_count++] = tr;
        _batch[_count++] = br;
        _batch[_count++] = bl;
    }

    private VertexPositionColorTexture Glyph(in VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), _glyphToScreen);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }

    public void PushClip(RectF screenRect)
    {
        _clips.Push(_clip);
        SetClip(screenRect.Intersect(_clip));
    }

    public void PopClip()
    {
        // An unmatched pop keeps the whole target rather than throwing in the middle of a frame.
        SetClip(_clips.Count > 0 ? _clips.Pop() : new RectF(0, 0, _targetWidth, _targetHeight));
    }

    private void SetClip(RectF r)
    {
        Flush();
        _clip = r;
        var x0 = Math.Clamp((int)MathF.Round(r.X), 0, _targetWidth);
        var y0 = Math.Clamp((int)MathF.Round(r.Y), 0, _targetHeight);
        var x1 = Math.Clamp((int)MathF.Round(r.XMax), 0, _targetWidth);
        var y1 = Math.Clamp((int)MathF.Round(r.YMax), 0, _targetHeight);
        _clipEmpty = x1 <= x0 || y1 <= y0 || !(r.Width > 0) || !(r.Height > 0);
        if (!_clipEmpty) _device.ScissorRectangle = new XnaRectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private void Use(Texture2D texture)
    {
        if (_batchTexture == texture) return;
        Flush();
        _batchTexture = texture;
    }

    private void Flush()
    {
        if (_count == 0 || _batchTexture == null)
        {
            _count = 0;
            return;
        }
        _effect.Texture = _batchTexture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _batch, 0, _count / 3);
        }
        DrawCalls++;
        _count = 0;
    }

    private static XnaColor Premultiplied(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    // ---- textures ----

    // The engine texture's handle to its GPU copy; disposing it (the texture's Unload) frees the copy.
    private sealed class GpuTexture(Texture2D texture, int version) : IDisposable
    {
        public Texture2D Texture { get; set; } = texture;
        public int Version { get; set; } = version;
        public void Dispose() => Texture.Dispose();
    }

    private Texture2D? Upload(Texture texture)
    {
        var handle = texture.BackendHandle as GpuTexture;
        if (handle != null && handle.Version == texture.Version && !handle.Texture.IsDisposed &&
            handle.Texture.GraphicsDevice == _device)
            return handle.Texture;
        try
        {
            var pixels = texture.IsPremultiplied ? texture.Pixels : PremultipliedPixels(texture);
            if (handle == null || handle.Texture.IsDisposed || handle.Texture.GraphicsDevice != _device)
            {
                var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
                gpu.SetData(pixels);
                texture.BackendHandle = new GpuTexture(gpu, texture.Version);
                // The GPU has its copy: a texture that can make its pixels again lets go of them.
                texture.ReleasePixels();
                return gpu;
            }
            // Changed pixels of the same size go into the texture already on the GPU; this flushes first so
            // that triangles batched with the old pixels draw with them.
            if (_batchTexture == handle.Texture) Flush();
            handle.Texture.SetData(pixels);
            handle.Version = texture.Version;
            texture.ReleasePixels();
            return handle.Texture;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Uploading texture {texture.Name} ({texture.Width}x{texture.Height})");
            // Remembered as uploaded, so a texture the GPU refuses is not retried (and logged) every frame.
            var blank = new Texture2D(_device, 1, 1);
            blank.SetData(new[] { XnaColor.Transparent });
            texture.BackendHandle = new GpuTexture(blank, texture.Version);
            return blank;
        }
    }

    private static byte[] PremultipliedPixels(Texture texture)
    {
        var src = texture.Pixels;
        var n = texture.Width * texture.Height * 4;
        var dst = new byte[n];
        for (var i = 0; i < n; i += 4)
        {
            var a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = a;
        }
        return dst;
    }

    // ---- fonts ----

    private sealed class FontHandle(FontSystem? system)
    {
        public FontSystem? System { get; } = system;
    }

    private FontSystem? FontSystemOf(FontFace font)
    {
        if (font.BackendHandle is FontHandle known) return known.System;
        FontSystem? fs = null;
        try
        {
            fs = new FontSystem(new FontSystemSettings
            {
                FontResolutionFactor = FONT_RESOLUTION,
                TextureWidth = ATLAS_SIZE,
                TextureHeight = ATLAS_SIZE,
                PremultiplyAlpha = true,
            });
            fs.AddFont(font.Data!);
            _fontSystems.Add(fs);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Preparing font {font.Name} for drawing; its text is not drawn");
            fs?.Dispose();
            fs = null;
        }
        // A font that failed is remembered as such, so it is reported once, not every frame.
        font.BackendHandle = new FontHandle(fs);
        return fs;
    }

    public void Dispose()
    {
        foreach (var fs in _fontSystems) fs.Dispose();
        _fontSystems.Clear();
        _effect.Dispose();
        _rasterizer.Dispose();
    }
}

using System.Numerics;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using SkiaSharp;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// The toast: a rounded dark plate with one line of white text near the bottom centre of the design
/// screen, fading in and out. Plate and text are rendered together once per text and scale.
/// </summary>
internal sealed class ToastLine : IDisposable
{
    /// <summary>Design pixels from the bottom edge to the plate's centre.</summary>
    public const float BottomOffset = 90f;
    public const float TextHeight = 30f;
    const float FadeIn = 0.15f, FadeOut = 0.3f;
    static readonly SKColor Plate = new(0x3D, 0x2B, 0x2B, 0xE6);

    readonly TextRenderer _renderer;
    Texture2D _texture;
    bool _hasTexture;
    string? _text;
    float _scale;
    float _shownFor;
    Vector2 _size;

    public ToastLine(TextRenderer renderer) => _renderer = renderer;

    /// <summary>Draws the current toast, if any, in design pixels scaled by <paramref name="scale"/>.</summary>
    public void Draw(Batcher batcher, IToast toast, float scale, float unscaledDelta)
    {
        var text = toast.CurrentText;
        if (string.IsNullOrEmpty(text) || toast.Remaining <= 0)
        {
            _shownFor = 0;
            return;
        }
        if (!_hasTexture || text != _text || scale != _scale)
        {
            if (text != _text)
                _shownFor = 0;
            Render(text, scale);
        }
        _shownFor += unscaledDelta;
        float alpha = MathF.Min(1f, MathF.Min(_shownFor / FadeIn, toast.Remaining / FadeOut));
        if (_shownFor <= 0)
            alpha = 0.01f; // the first frame already shows it, barely
        var centre = new Vector2(Camera.DefaultDesignWidth / 2f, Camera.DefaultDesignHeight - BottomOffset) * scale;
        var half = _size / 2f;
        batcher.Rect(_texture, centre - half, centre + half, Batcher.FullUv, Gpu.Premultiply(Color.White, alpha));
    }

    void Render(string text, float scale)
    {
        if (_hasTexture)
            RL.UnloadTexture(_texture);
        float px = TextHeight * scale;
        var block = _renderer.Measure(text, px);
        float padX = 28f * scale, padY = 14f * scale;
        int w = Math.Max(1, (int)MathF.Ceiling(block.X + 2 * padX));
        int h = Math.Max(1, (int)MathF.Ceiling(block.Y + 2 * padY));
        var image = RgbaImage.Draw(w, h, canvas =>
        {
            using var paint = new SKPaint { IsAntialias = true, Color = Plate };
            float r = h / 2f;
            canvas.DrawRoundRect(new SKRect(0, 0, w, h), r, r, paint);
            _renderer.Draw(canvas, text, new SKPoint(padX, padY), block.X, px, SKColors.White);
        });
        _texture = Gpu.Upload(image);
        _hasTexture = true;
        _text = text;
        _scale = scale;
        _size = new Vector2(w, h);
    }

    public void Dispose()
    {
        if (_hasTexture)
            RL.UnloadTexture(_texture);
        _hasTexture = false;
    }
}

/*
 * Building an instance runs Draw for each shape and uploads the result, so it needs a live GL
 * context, as does Dispose. SceneRenderer creates it when the first live particle system is drawn,
 * then takes a texture from the indexer and the quad's proportions from Aspect. The pictures are
 * white, so the premultiplied tint passed with each quad supplies the colour.
 */
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using SkiaSharp;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// One small white texture per particle shape, drawn once with Skia; particles are tinted quads of
/// them (far cheaper than Raylib's shapes, and anti-aliased). Confetti is a strip, the rest square.
/// </summary>
internal sealed class ParticleShapes : IDisposable
{
    public const int Side = 64;

    /// <summary>
    /// Indexed by the enum's numeric value, which relies on ParticleShape's values running from 0
    /// without gaps.
    /// </summary>
    readonly Texture2D[] _textures;

    public ParticleShapes()
    {
        var shapes = Enum.GetValues<ParticleShape>();
        _textures = new Texture2D[shapes.Length];
        foreach (var shape in shapes)
            _textures[(int)shape] = Gpu.Upload(Draw(shape));
    }

    /// <summary>
    /// The unsigned cast turns a negative value into a huge one, so a single comparison catches
    /// both ends; an unknown shape gets texture 0.
    /// </summary>
    public Texture2D this[ParticleShape shape] =>
        (uint)shape < (uint)_textures.Length ? _textures[(int)shape] : _textures[0];

    /// <summary>Height over width of the quad a particle of this shape covers.</summary>
    public static float Aspect(ParticleShape shape) => shape == ParticleShape.Confetti ? 0.55f : 1f;

    /// <summary>The shape's picture, white on transparent, premultiplied.</summary>
    public static RgbaImage Draw(ParticleShape shape)
    {
        // Confetti gets 35 rows (64 * 0.55, truncated); the others get 64.
        int h = (int)(Side * Aspect(shape));
        return RgbaImage.Draw(Side, h, canvas =>
        {
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            // Centre 32 and radius 30 leave a 2-pixel margin for the soft edge. Using c for both
            // axes suits only the square pictures; Confetti works from h instead.
            float c = Side / 2f, r = Side / 2f - 2f;
            switch (shape)
            {
                case ParticleShape.Star:
                    using (var star = StarPath(c, c, r, r * 0.45f, 5)) canvas.DrawPath(star, paint);
                    break;
                case ParticleShape.Spark:
                    using (var spark = StarPath(c, c, r, r * 0.22f, 4)) canvas.DrawPath(spark, paint);
                    break;
                case ParticleShape.Bubble:
                    paint.Color = SKColors.White.WithAlpha(60);
                    canvas.DrawCircle(c, c, r - 2, paint);
                    // The 4-wide stroke is centred on radius 28, so the rim's outer edge lands on
                    // r. Style must go back to Fill before the highlight oval.
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = 4;
                    paint.Color = SKColors.White.WithAlpha(230);
                    canvas.DrawCircle(c, c, r - 2, paint);
                    paint.Style = SKPaintStyle.Fill;
                    paint.Color = SKColors.White;
                    canvas.DrawOval(c - r * 0.38f, c - r * 0.42f, r * 0.2f, r * 0.13f, paint);
                    break;
                case ParticleShape.Snowflake:
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = 5;
                    paint.StrokeCap = SKStrokeCap.Round;
                    for (int arm = 0; arm < 6; arm++)
                    {
                        // Each arm is drawn pointing up and turned about the centre; Save and
                        // Restore keep the 60-degree turns from adding up.
                        canvas.Save();
                        canvas.RotateDegrees(arm * 60, c, c);
                        canvas.DrawLine(c, c, c, c - r + 2, paint);
                        canvas.DrawLine(c, c - r * 0.55f, c - r * 0.25f, c - r * 0.78f, paint);
                        canvas.DrawLine(c, c - r * 0.55f, c + r * 0.25f, c - r * 0.78f, paint);
                        canvas.Restore();
                    }
                    break;
                case ParticleShape.Confetti:
                    canvas.DrawRoundRect(new SKRect(3, 3, Side - 3, h - 3), 6, 6, paint);
                    break;
                case ParticleShape.Puff:
                    // Alpha reaches 0 at radius r, so the disc has no visible rim.
                    using (var shader = SKShader.CreateRadialGradient(new SKPoint(c, c), r,
                               [SKColors.White, SKColors.White.WithAlpha(170), SKColors.White.WithAlpha(0)],
                               [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
                    {
                        paint.Shader = shader;
                        canvas.DrawCircle(c, c, r, paint);
                    }
                    break;
                default:
                    canvas.DrawCircle(c, c, r, paint);
                    break;
            }
        });
    }

    /// <summary>
    /// Vertices alternate between the outer and inner radius, starting straight up because canvas y
    /// grows downward. Five points give ten vertices 36 degrees apart, the first at (32, 2) for
    /// Star.
    /// </summary>
    static SKPath StarPath(float cx, float cy, float outer, float inner, int points)
    {
        using var path = new SKPathBuilder();
        for (int i = 0; i < points * 2; i++)
        {
            float radius = i % 2 == 0 ? outer : inner;
            float angle = -MathF.PI / 2 + i * MathF.PI / points;
            var p = new SKPoint(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        // Detach hands the finished path to the caller, who disposes it; the builder is disposed
        // here.
        return path.Detach();
    }

    public void Dispose()
    {
        foreach (var t in _textures)
            RL.UnloadTexture(t);
    }
}

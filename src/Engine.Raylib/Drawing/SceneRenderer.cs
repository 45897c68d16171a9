using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>What the last <see cref="SceneRenderer.Render"/> drew.</summary>
public readonly record struct FrameStats(int Sprites, int Masked, int Masks, int Particles, int UiGraphics, int Quads, int MissingTextures, int DrawCalls = 0);

/// <summary>
/// Draws one frame of a world into a target covering the design area: the world pass (sprites in
/// sorting order, masks applied, particle systems), then the UI overlay and the toast. The target
/// may be any size of the design's aspect; art is rasterised for that size. This is the only
/// drawing code: the window and the screenshot tests both come through here.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // Several vertex buffers, so a software GL never waits for a draw still reading the one refilled;
    // a frame draws a few hundred quads at most, and a software GL keeps a copy of every buffer.
    const int BatchBuffers = 8, BatchQuads = 1024;

    readonly SpriteTextures _sprites;
    readonly MaskPass _masks;
    readonly Batcher _batcher;
    readonly TextTextures _text;
    readonly RuntimeTextures _runtime = new();
    ParticleShapes? _shapes;
    readonly ToastLine _toast;
    readonly Texture2D _white;
    readonly unsafe RenderBatch* _batch;
    int _spriteCount, _masked, _particles, _ui, _missing;
    // Sprite textures switched to the nearest filter (ids may be reused: a stale entry only costs a redundant switch).
    readonly HashSet<uint> _nearest = [];

    public SceneRenderer(SpriteTextures sprites, TextRenderer? text = null)
    {
        _sprites = sprites;
        _masks = new MaskPass();
        _batcher = new Batcher(_masks);
        var renderer = text ?? TextRenderer.Default;
        _text = new TextTextures(renderer);
        _toast = new ToastLine(renderer);
        _white = Gpu.White();
        unsafe
        {
            _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *_batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        }
    }

    public SpriteTextures Sprites => _sprites;

    /// <summary>Labels' texts rendered since start; a text shown before in the same look is not rendered again.</summary>
    public int LabelRenders => _text.Renders;

    /// <summary>Label textures alive (shown now or kept for a text that may come back).</summary>
    public int LabelTextures => _text.Textures;
    public FrameStats LastFrame { get; private set; }

    /// <summary>What the renderer holds on the GL, for the debug log's memory line.</summary>
    public string Describe() =>
        $"{_sprites.Describe()}; labels: {_text.Textures} textures ({_text.Spares} spare, {_text.SpareBytes / (1024.0 * 1024.0):0} MiB), {_text.Pages} text pages; "
        + $"{_runtime.Count} run-time pictures, {_masks.TargetCount} mask targets{(_masks.TargetCount > 0 ? $" of {_masks.TargetSize.Width}x{_masks.TargetSize.Height}" : "")}";

    /// <summary>
    /// Opaque pictures at full alpha are drawn with blending off, and the clear is left out when an
    /// opaque background covers the target: the same pixels for less work. Off only to compare.
    /// </summary>
    public bool OpaqueFastPath { get; set; } = true;

    /// <summary>Masked quads each go to the GL on their own instead of in runs under the same mask: off only to compare.</summary>
    public bool MaskedQuadsAlone
    {
        get => _batcher.MaskedQuadsAlone;
        set => _batcher.MaskedQuadsAlone = value;
    }

    /// <summary>Colour of the design area under everything (scenes normally cover it with a background).</summary>
    public Color Background { get; set; } = Color.Black;

    /// <summary>
    /// A hash of what <see cref="Render"/> would draw now, or null when the frame changes anyway
    /// (live particles, a toast): a frame with the signature of the last one drawn would look the same.
    /// </summary>
    public int? Signature(World world, RenderTarget target) => FrameSignature.Of(world, target, _sprites, Background);

    /// <summary>Draws the world's current state into <paramref name="target"/>, replacing what was there.</summary>
    public unsafe void Render(World world, RenderTarget target)
    {
        // Our own batch with several vertex buffers: a mid-frame flush (each masked sprite makes
        // one) then fills a fresh buffer instead of waiting for the GL to finish with the last.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(_batch);

        var camera = world.Camera;
        float scale = target.Width / (float)camera.DesignWidth;
        _sprites.Scale = scale;
        _spriteCount = _masked = _particles = _ui = _missing = 0;

        var worldToTarget = WorldToTarget(camera, scale);
        var order = world.Presentation.WorldDrawOrder();
        // Masks read their textures between texels: never with the nearest filter.
        foreach (var mask in world.Presentation.Masks)
            if (mask.Sprite is { } maskId && _sprites.TryGet(maskId, out var maskRegion))
                FilterFor(maskRegion.Texture, false);
        _masks.Prepare(order, world.Presentation.Masks, _sprites, worldToTarget, target, _batcher);

        var changed = PartialRedraw ? Changed(world, order, worldToTarget, target, camera.PixelsPerUnit * scale) : null;
        if (changed is { IsEmpty: true })
        {
            // The target already holds this picture.
            Rlgl.SetRenderBatchActive(null);
            return;
        }
        _spriteCount = _masked = _particles = _ui = _missing = 0;

        target.Begin();
        if (changed is { } area)
            RL.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        // A scene's opaque background hides whatever a clear would leave.
        if (!OpaqueFastPath || order.Length == 0 || !CoversTarget(order[0], worldToTarget, target))
            RL.ClearBackground(Opaque(Background));
        _batcher.Begin();
        _batcher.PushTransform(worldToTarget);
        foreach (var renderer in order)
        {
            if (renderer is SpriteRenderer sprite)
                DrawSprite(sprite);
            else if (renderer is ParticleSystem particles)
                DrawParticles(particles);
        }
        _batcher.SetMask(MaskBinding.None);
        _batcher.SetUnblended(false);
        foreach (var graphic in world.Presentation.UiDrawOrder())
            DrawUi(graphic, camera.PixelsPerUnit * scale);
        _batcher.PopTransform();
        _toast.Draw(_batcher, world.Services.Toast, scale, world.Time.UnscaledDelta);
        _batcher.End();
        if (changed is not null)
            RL.EndScissorMode();
        target.End();

        Rlgl.SetRenderBatchActive(null);
        _text.EndFrame();
        _runtime.EndFrame();
        LastFrame = new FrameStats(_spriteCount, _masked, _masks.MaskCount, _particles, _ui, _batcher.QuadCount, _missing, _batcher.DrawCalls);
    }

    /// <summary>
    /// Redraw only the part of the target that changed since the last frame drawn into it (the rest
    /// of the picture stays as it was). Off to compare or to draw every pixel every time.
    /// </summary>
    public bool PartialRedraw { get; set; } = true;

    /// <summary>Pixels redrawn by the last <see cref="Render"/>, as a share of the target (1 for a whole frame).</summary>
    public float LastRedrawnShare { get; private set; } = 1f;

    readonly record struct Item(object Renderer, int Hash, Vector2 Min, Vector2 Max);

    /// <summary>A rectangle of target pixels (y down).</summary>
    readonly record struct Area(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }
    List<Item> _shown = [], _recorded = [];
    RenderTarget? _shownTarget;
    int _shownWidth, _shownHeight, _shownVersion, _shownMasks;
    bool _shownMoving = true;
    Color _shownBackground;

    /// <summary>
    /// Records this frame without drawing (every item's quads, through the same drawing code) and
    /// compares it with the last frame drawn: the rectangle of the target covering what changed, an
    /// empty one when nothing did, or null when the whole frame must be drawn (another target, new
    /// textures, moved masks, particles or a toast now or then, items added, removed or reordered).
    /// </summary>
    Area? Changed(World world, ReadOnlySpan<Renderer> order, Matrix3x2 worldToTarget, RenderTarget target, float pixelsPerUnit)
    {
        var toast = world.Services.Toast;
        bool moving = !string.IsNullOrEmpty(toast.CurrentText) && toast.Remaining > 0;
        var maskHash = new HashCode();
        foreach (var mask in world.Presentation.Masks)
        {
            maskHash.Add(RuntimeHelpers.GetHashCode(mask));
            maskHash.Add(mask.Sprite);
            maskHash.Add(mask.MaskGroup);
            maskHash.Add(mask.LocalMin);
            maskHash.Add(mask.LocalMax);
            maskHash.Add(Flat(mask.Transform.LocalToWorld));
        }
        int masks = maskHash.ToHashCode();

        _recorded.Clear();
        _batcher.Recording = true;
        try
        {
            _batcher.Begin();
            _batcher.PushTransform(worldToTarget);
            foreach (var renderer in order)
            {
                if (renderer is ParticleSystem { AliveCount: > 0 })
                    moving = true;
                if (renderer is not SpriteRenderer sprite)
                    continue;
                _batcher.BeginItem();
                DrawSprite(sprite);
                _recorded.Add(new Item(sprite, _batcher.ItemHash, _batcher.ItemMin, _batcher.ItemMax));
            }
            _batcher.SetMask(MaskBinding.None);
            _batcher.SetUnblended(false);
            foreach (var graphic in world.Presentation.UiDrawOrder())
            {
                _batcher.BeginItem();
                DrawUi(graphic, pixelsPerUnit);
                _recorded.Add(new Item(graphic, _batcher.ItemHash, _batcher.ItemMin, _batcher.ItemMax));
            }
            _batcher.PopTransform();
            _batcher.End();
        }
        finally
        {
            _batcher.Recording = false;
        }

        bool whole = moving || _shownMoving || !ReferenceEquals(target, _shownTarget) || target.Width != _shownWidth
            || target.Height != _shownHeight || _sprites.Version != _shownVersion || masks != _shownMasks
            || _recorded.Count != _shown.Count || Background != _shownBackground;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; !whole && i < _recorded.Count; i++)
        {
            var now = _recorded[i];
            var then = _shown[i];
            if (!ReferenceEquals(now.Renderer, then.Renderer))
                whole = true;
            else if (now.Hash != then.Hash)
            {
                min = Vector2.Min(min, Vector2.Min(now.Min, then.Min));
                max = Vector2.Max(max, Vector2.Max(now.Max, then.Max));
            }
        }
        (_shown, _recorded) = (_recorded, _shown);
        _shownTarget = target;
        _shownWidth = target.Width;
        _shownHeight = target.Height;
        _shownVersion = _sprites.Version;
        _shownMasks = masks;
        _shownMoving = moving;
        _shownBackground = Background;
        if (whole)
        {
            LastRedrawnShare = 1f;
            return null;
        }
        if (!(min.X <= max.X && min.Y <= max.Y))
        {
            LastRedrawnShare = 0f;
            return new Area(0, 0, 0, 0);
        }
        // Whole pixels, with a pixel to spare for every edge a quad only grazes.
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        int x1 = Math.Min(target.Width, (int)MathF.Ceiling(max.X) + 1), y1 = Math.Min(target.Height, (int)MathF.Ceiling(max.Y) + 1);
        if (x1 <= x0 || y1 <= y0)
        {
            LastRedrawnShare = 0f;
            return new Area(0, 0, 0, 0);
        }
        LastRedrawnShare = (x1 - x0) * (float)(y1 - y0) / (target.Width * (float)target.Height);
        if (LastRedrawnShare > 0.6f)
        {
            LastRedrawnShare = 1f;
            return null; // most of it anyway: one plain pass
        }
        return new Area(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>World units (y up, camera-centred) to target pixels (y down).</summary>
    public static Matrix3x2 WorldToTarget(Camera camera, float scale)
    {
        float k = camera.PixelsPerUnit * scale;
        var p = camera.Position;
        return new Matrix3x2(
            k, 0f,
            0f, -k,
            (camera.DesignWidth * 0.5f - p.X * camera.PixelsPerUnit) * scale,
            (camera.DesignHeight * 0.5f + p.Y * camera.PixelsPerUnit) * scale);
    }

    /// <summary>Whether the renderer is an opaque, unmasked sprite at full alpha whose upright quad covers the whole target.</summary>
    bool CoversTarget(Renderer first, Matrix3x2 worldToTarget, RenderTarget target)
    {
        if (first is not SpriteRenderer { Sprite: { } id, MaskInteraction: MaskInteraction.None } sprite
            || Gpu.Premultiply(sprite.Color).A != 255 || !_sprites.TryGet(id, out var region) || !region.Opaque)
            return false;
        var m = Flat(sprite.Transform.LocalToWorld) * worldToTarget;
        var (min, max) = region.Trimmed(sprite.LocalMin, sprite.LocalMax);
        Corners(min, max, sprite.FlipX, sprite.FlipY, out var tl, out var bl, out var br, out var tr);
        var a = Vector2.Transform(tl, m);
        var b = Vector2.Transform(bl, m);
        var c = Vector2.Transform(br, m);
        var d = Vector2.Transform(tr, m);
        const float eps = 1e-3f;
        if (MathF.Abs(a.X - b.X) > eps || MathF.Abs(c.X - d.X) > eps || MathF.Abs(a.Y - d.Y) > eps || MathF.Abs(b.Y - c.Y) > eps)
            return false;
        return MathF.Min(a.X, c.X) <= 0f && MathF.Max(a.X, c.X) >= target.Width
            && MathF.Min(a.Y, c.Y) <= 0f && MathF.Max(a.Y, c.Y) >= target.Height;
    }

    static Matrix3x2 Flat(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The shadow under a lifted sprite: the ink, faint.</summary>
    static readonly Color LiftShadow = new(0.24f, 0.17f, 0.17f, 0.3f);

    void DrawSprite(SpriteRenderer sprite)
    {
        if (sprite.Sprite is not { } id)
            return;
        var tint = Gpu.Premultiply(sprite.Color);
        if (tint.A == 0)
            return;

        var binding = MaskBinding.None;
        if (sprite.MaskInteraction != MaskInteraction.None)
        {
            bool outside = sprite.MaskInteraction == MaskInteraction.VisibleOutsideMask;
            if (!_masks.TryBind(sprite.MaskGroup, outside, out binding) && !outside)
                return; // inside a group with no masks: nowhere to show
        }
        if (!_sprites.TryGet(id, out var region))
        {
            _missing++;
            return;
        }

        var texture = region.Texture;
        var uv = region.Uv;
        _batcher.SetMask(binding);
        // A trimmed picture covers only the part of the rectangle its texels come from.
        var (min, max) = region.Trimmed(sprite.LocalMin, sprite.LocalMax);
        Corners(min, max, sprite.FlipX, sprite.FlipY, out var tl, out var bl, out var br, out var tr);
        var toWorld = Flat(sprite.Transform.LocalToWorld);
        if (sprite.Lift > 0f)
        {
            // A held item: its own shape, dark and soft, where it rests, and the item raised over it.
            if (OpaqueFastPath)
                FilterFor(texture, false);
            _batcher.SetUnblended(false);
            _batcher.PushTransform(toWorld * Matrix3x2.CreateTranslation(sprite.Lift * 0.35f, -sprite.Lift * 0.6f));
            _batcher.Quad(texture, tl, bl, br, tr, uv, Gpu.Premultiply(LiftShadow, sprite.Color.A));
            _batcher.PopTransform();
            toWorld *= Matrix3x2.CreateTranslation(0f, sprite.Lift);
        }
        _batcher.SetUnblended(OpaqueFastPath && region.Opaque && tint.A == 255 && binding.IsNone && sprite.Lift <= 0f);
        _batcher.PushTransform(toWorld);
        // A page's filter is shared by every picture on it: only a texture of the sprite's own turns nearest.
        if (OpaqueFastPath && sprite.Lift <= 0f)
            FilterFor(texture, region.IsWholeTexture && PixelForPixel(region, tl, br));
        _batcher.Quad(texture, tl, bl, br, tr, uv, tint);
        _batcher.PopTransform();
        _spriteCount++;
        if (!binding.IsNone)
            _masked++;
    }

    /// <summary>
    /// Whether the quad from <paramref name="topLeft"/> to <paramref name="bottomRight"/> (under the
    /// batcher's transform) lays the region's pixels exactly on the target's, upright or mirrored:
    /// then bilinear filtering reads each texel at its centre, and the cheaper nearest filter gives
    /// the same pixels.
    /// </summary>
    bool PixelForPixel(SpriteRegion region, Vector2 topLeft, Vector2 bottomRight)
    {
        var m = _batcher.Transform;
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f)
            return false;
        var a = Vector2.Transform(topLeft, m);
        var c = Vector2.Transform(bottomRight, m);
        const float eps = 1e-3f;
        return MathF.Abs(MathF.Abs(c.X - a.X) - region.Source.Width) < eps && MathF.Abs(MathF.Abs(c.Y - a.Y) - region.Source.Height) < eps
            && MathF.Abs(a.X - MathF.Round(a.X)) < eps && MathF.Abs(a.Y - MathF.Round(a.Y)) < eps;
    }

    /// <summary>Gives the texture the nearest or the bilinear filter, flushing first when that changes what queued quads would show.</summary>
    void FilterFor(Texture2D texture, bool nearest)
    {
        if (_batcher.Recording || _nearest.Contains(texture.Id) == nearest)
            return;
        _batcher.Flush();
        RL.SetTextureFilter(texture, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
        if (nearest)
            _nearest.Add(texture.Id);
        else
            _nearest.Remove(texture.Id);
    }

    /// <summary>The local rectangle's corners (y up), mirrored about the pivot for flips, in the batcher's order.</summary>
    static void Corners(Vector2 min, Vector2 max, bool flipX, bool flipY,
        out Vector2 topLeft, out Vector2 bottomLeft, out Vector2 bottomRight, out Vector2 topRight)
    {
        float sx = flipX ? -1f : 1f, sy = flipY ? -1f : 1f;
        topLeft = new Vector2(min.X * sx, max.Y * sy);
        bottomLeft = new Vector2(min.X * sx, min.Y * sy);
        bottomRight = new Vector2(max.X * sx, min.Y * sy);
        topRight = new Vector2(max.X * sx, max.Y * sy);
    }

    void DrawParticles(ParticleSystem system)
    {
        if (system.AliveCount == 0)
            return;
        _batcher.SetMask(MaskBinding.None);
        _batcher.SetUnblended(false);
        var shape = system.Settings.Shape;
        _shapes ??= new ParticleShapes(); // made when the first particle shows, not before the splash
        var texture = _shapes[shape];
        float aspect = ParticleShapes.Aspect(shape);
        foreach (ref readonly var p in system.Particles)
        {
            if (!p.Alive)
                continue;
            var tint = Gpu.Premultiply(p.Color);
            if (tint.A == 0 || !(p.Size > 0))
                continue;
            float hw = p.Size * 0.5f, hh = hw * aspect;
            var m = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position);
            _batcher.PushTransform(m);
            _batcher.Rect(texture, new Vector2(-hw, -hh), new Vector2(hw, hh), Batcher.FullUv, tint);
            _batcher.PopTransform();
            _particles++;
        }
    }

    void DrawUi(UiGraphic graphic, float pixelsPerUnit)
    {
        var colour = graphic.ShownColor;
        var tint = Gpu.Premultiply(colour);
        if (tint.A == 0)
            return;

        _batcher.PushTransform(Flat(graphic.Transform.LocalToWorld));
        if (graphic is UiImage image)
            DrawImage(image, tint);
        else if (graphic is UiText label)
            DrawLabel(label, Gpu.Premultiply(Color.White, colour.A), pixelsPerUnit); // the colour is in the rendered text
        _batcher.PopTransform();
    }

    void DrawImage(UiImage image, RlColor tint)
    {
        float fill = image.FillAmount;
        if (fill <= 0f)
            return;
        var texture = _white;
        var uv = Batcher.FullUv;
        var min = image.LocalMin;
        var max = image.LocalMax;
        if (image.Image is { Released: false } picture)
        {
            texture = _runtime.Get(picture);
            FitWhole(ref min, ref max, picture.Width / (float)picture.Height);
            if (_batcher.Recording)
                _batcher.HashExtra(HashCode.Combine(RuntimeHelpers.GetHashCode(picture), picture.Version));
        }
        else if (image.Sprite is { } id)
        {
            if (!_sprites.TryGet(id, out var region))
            {
                _missing++;
                return;
            }
            texture = region.Texture;
            uv = region.Uv;
            FilterFor(texture, false);
            if (region.IsTrimmed)
            {
                // The fill line is a fraction of the whole rectangle; the trimmed quad is cut there.
                float line = min.X + (max.X - min.X) * fill;
                (min, max) = region.Trimmed(min, max);
                if (line <= min.X)
                    return;
                fill = line >= max.X ? 1f : (line - min.X) / (max.X - min.X);
            }
        }
        max.X = min.X + (max.X - min.X) * fill;
        uv.Z = uv.X + (uv.Z - uv.X) * fill;
        // Local y is up; the texture's first row is its top.
        _batcher.Quad(texture, new Vector2(min.X, max.Y), min, new Vector2(max.X, min.Y), max, uv, tint);
        _ui++;
    }

    /// <summary>Shrinks the box to the picture's proportions, centred, so it is shown whole and unstretched.</summary>
    static void FitWhole(ref Vector2 min, ref Vector2 max, float aspect)
    {
        var size = max - min;
        if (size.X <= 0f || size.Y <= 0f || aspect <= 0f) return;
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var centre = (min + max) * 0.5f;
        min = centre - fitted * 0.5f;
        max = centre + fitted * 0.5f;
    }

    void DrawLabel(UiText label, RlColor tint, float pixelsPerUnit)
    {
        // Rendered at the size it is shown, growing for labels scaled up (not for every step of a tween).
        var m = label.Transform.LocalToWorld;
        float worldScale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float detail = worldScale <= 1.25f ? 1f : MathF.Min(4f, MathF.Ceiling(worldScale * 2f) / 2f);
        float pixelHeight = label.FontSize * pixelsPerUnit * detail;
        if (!_text.TryGet(label, pixelHeight, out var region, out float padding, out var block))
            return;
        if (_batcher.Recording) // the texture's content: its id may be reused for other text
            _batcher.HashExtra(HashCode.Combine(label.Text, label.Color, label.OutlineColor, label.OutlineWidth, label.Alignment, pixelHeight));

        // Image pixels to local units (y up), and the text block placed in the label's box.
        float unitsPerPixel = 1f / (pixelsPerUnit * detail);
        var blockSize = block * unitsPerPixel;
        var min = label.LocalMin;
        var max = label.LocalMax;
        float left = Column(label.Alignment) switch
        {
            0 => min.X,
            2 => max.X - blockSize.X,
            _ => (min.X + max.X - blockSize.X) * 0.5f,
        };
        float top = Row(label.Alignment) switch
        {
            0 => max.Y,
            2 => min.Y + blockSize.Y,
            _ => (min.Y + max.Y + blockSize.Y) * 0.5f,
        };
        float pad = padding * unitsPerPixel;
        var tl = new Vector2(left - pad, top + pad);
        var br = new Vector2(left + region.Width * unitsPerPixel - pad, top - region.Height * unitsPerPixel + pad);
        _batcher.Quad(region.Texture, tl, new Vector2(tl.X, br.Y), br, new Vector2(br.X, tl.Y), region.Uv, tint);
        _ui++;
    }

    static int Column(TextAlignment a) => (int)a % 3;
    static int Row(TextAlignment a) => (int)a / 3;

    static RlColor Opaque(Color c) => new(Gpu.Byte(c.R), Gpu.Byte(c.G), Gpu.Byte(c.B), (byte)255);

    public unsafe void Dispose()
    {
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _masks.Dispose();
        _text.Dispose();
        _runtime.Dispose();
        _shapes?.Dispose();
        _toast.Dispose();
        RL.UnloadTexture(_white);
    }
}

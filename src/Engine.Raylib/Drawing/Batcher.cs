using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>Which of this frame's mask plans, if any, the next quads are cut by, and on which side.</summary>
public readonly record struct MaskBinding(int Plan, bool Outside)
{
    public static readonly MaskBinding None = new(-1, false);
    public bool IsNone => Plan < 0;
}

/// <summary>
/// The drawing facade every pass goes through: textured quads under a transform stack, premultiplied
/// alpha, and an optional mask. Quads are queued into Raylib's batch (same texture = same draw call);
/// changing the mask flushes. Between <see cref="Begin"/> and <see cref="End"/> the current target is
/// the one the caller opened (a <see cref="RenderTarget"/> or the window); y points down in target pixels.
/// </summary>
public sealed class Batcher
{
    readonly Stack<Matrix3x2> _stack = new();
    readonly MaskPass _masks;
    Matrix3x2 _transform = Matrix3x2.Identity;
    MaskBinding _mask = MaskBinding.None;
    bool _open, _unblended;

    internal Batcher(MaskPass masks) => _masks = masks;

    /// <summary>Quads queued since <see cref="Begin"/>.</summary>
    public int QuadCount { get; private set; }

    /// <summary>
    /// GL draw calls since <see cref="Begin"/>, as Raylib's batch makes them: one per run of quads
    /// with the same texture, state and mask between flushes.
    /// </summary>
    public int DrawCalls { get; private set; }

    uint _runTexture;

    /// <summary>
    /// While set, nothing reaches the GL: each quad only grows the current item's bounds
    /// (<see cref="ItemMin"/>, <see cref="ItemMax"/>, in target pixels) and its hash. The renderer
    /// records a frame this way to find what changed since the last one.
    /// </summary>
    public bool Recording { get; set; }

    /// <summary>
    /// Sends every masked quad to the GL on its own (a flush after each) instead of letting quads
    /// cut by the same mask run on in one batch. Off only to compare.
    /// </summary>
    public bool MaskedQuadsAlone { get; set; }

    public Vector2 ItemMin { get; private set; }
    public Vector2 ItemMax { get; private set; }
    HashCode _itemHash;

    /// <summary>Starts a recorded item.</summary>
    public void BeginItem()
    {
        ItemMin = new Vector2(float.PositiveInfinity);
        ItemMax = new Vector2(float.NegativeInfinity);
        _itemHash = new HashCode();
    }

    /// <summary>Adds something the item's pixels depend on beyond its quads (a picture's content).</summary>
    public void HashExtra(int value) => _itemHash.Add(value);

    /// <summary>The recorded item's hash: its quads' textures, corners, texture regions, tints, masks and blending.</summary>
    public int ItemHash => _itemHash.ToHashCode();

    public Matrix3x2 Transform => _transform;

    /// <summary>Starts a pass on the open target: premultiplied blending, no face culling (mirrored sprites flip the winding).</summary>
    public void Begin()
    {
        if (_open)
            throw new InvalidOperationException("Batcher.Begin called twice without End.");
        _open = true;
        QuadCount = 0;
        DrawCalls = 0;
        _runTexture = 0;
        _stack.Clear();
        _transform = Matrix3x2.Identity;
        _mask = MaskBinding.None;
        _unblended = false;
        if (Recording)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void End()
    {
        if (!_open)
            return;
        if (Recording)
        {
            _open = false;
            return;
        }
        SetMask(MaskBinding.None);
        Rlgl.DrawRenderBatchActive();
        if (_unblended)
            Rlgl.EnableColorBlend();
        _unblended = false;
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        _open = false;
    }

    /// <summary>Sends the queued quads to the GL now (before a texture's state changes).</summary>
    public void Flush()
    {
        if (Recording)
            return;
        Rlgl.DrawRenderBatchActive();
        _runTexture = 0;
    }

    /// <summary>Pushes <paramref name="m"/> applied before the current transform (child space into parent space).</summary>
    public void PushTransform(Matrix3x2 m)
    {
        _stack.Push(_transform);
        _transform = m * _transform;
    }

    public void PopTransform() => _transform = _stack.Count > 0 ? _stack.Pop() : Matrix3x2.Identity;

    /// <summary>Cuts the following quads by a mask planned this frame (or by none).</summary>
    public void SetMask(MaskBinding mask)
    {
        if (mask == _mask)
            return;
        if (Recording)
        {
            _mask = mask;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _runTexture = 0;
        if (mask.IsNone)
            RL.EndShaderMode();
        else
            _masks.Use(mask);
        _mask = mask;
    }

    /// <summary>
    /// Whether the following quads replace what is under them instead of blending: right for an
    /// opaque picture at full alpha with no mask (the same pixels, at a fraction of a software GL's
    /// cost). Changing it flushes.
    /// </summary>
    public void SetUnblended(bool unblended)
    {
        if (unblended == _unblended)
            return;
        if (Recording)
        {
            _unblended = unblended;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _runTexture = 0;
        if (unblended)
            Rlgl.DisableColorBlend();
        else
            Rlgl.EnableColorBlend();
        _unblended = unblended;
    }

    /// <summary>
    /// A textured quad whose corners are given in the current transform's space, in the order
    /// top-left, bottom-left, bottom-right, top-right of the texture region <paramref name="uv"/>
    /// (u0, v0, u1, v1; v = 0 is the image's top row).
    /// </summary>
    public void Quad(Texture2D texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        Vector4 uv, RlColor tint)
    {
        if (tint.A == 0)
            return;
        var m = _transform;
        var a = Vector2.Transform(topLeft, m);
        var b = Vector2.Transform(bottomLeft, m);
        var c = Vector2.Transform(bottomRight, m);
        var d = Vector2.Transform(topRight, m);
        if (Recording)
        {
            ItemMin = Vector2.Min(ItemMin, Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)));
            ItemMax = Vector2.Max(ItemMax, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
            _itemHash.Add(texture.Id);
            _itemHash.Add(a);
            _itemHash.Add(b);
            _itemHash.Add(c);
            _itemHash.Add(d);
            _itemHash.Add(uv);
            _itemHash.Add(tint.R | tint.G << 8 | tint.B << 16 | tint.A << 24);
            _itemHash.Add(_mask);
            _itemHash.Add(_unblended);
            QuadCount++;
            return;
        }

        if (texture.Id != _runTexture)
            DrawCalls++;
        _runTexture = MaskedQuadsAlone && !_mask.IsNone ? 0 : texture.Id;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        // Raylib forgets the mask textures at every flush (a full batch flushes by itself), so each
        // masked quad names them again; naming one already bound changes nothing, so quads under
        // the same mask (which only a change of mask flushes) share the batch.
        if (!_mask.IsNone)
            _masks.BindTextures(_mask);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (MaskedQuadsAlone && !_mask.IsNone)
            Rlgl.DrawRenderBatchActive();
        QuadCount++;
    }

    /// <summary>An axis-aligned rectangle (before the transform) showing the whole texture region.</summary>
    public void Rect(Texture2D texture, Vector2 min, Vector2 max, Vector4 uv, RlColor tint) =>
        Quad(texture, min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y), uv, tint);

    public static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);
}

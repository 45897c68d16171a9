using System.Numerics;
using System.Runtime.CompilerServices;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// A hash of everything a frame's picture is made of: each drawn renderer, mask and UI graphic with
/// the properties the renderer reads and where its picture is (texture and region), in drawing
/// order; the pointer while it is held; the target's size and the textures' state. Equal signatures mean the picture would come out the same, so the
/// window neither draws nor presents it again. Live particles and a showing toast change every
/// frame, so they always count as a change.
/// </summary>
internal static class FrameSignature
{
    /// <summary>The signature, or null when the frame moves whatever the model says (particles, the toast).</summary>
    public static int? Of(World world, RenderTarget target, SpriteTextures sprites, Color background)
    {
        var toast = world.Services.Toast;
        if (!string.IsNullOrEmpty(toast.CurrentText) && toast.Remaining > 0)
            return null;

        var h = new HashCode();
        h.Add(target.Width);
        h.Add(target.Height);
        h.Add(sprites.Version);
        Add(ref h, background);
        var camera = world.Camera;
        h.Add(camera.Position);
        h.Add(camera.DesignWidth);
        h.Add(camera.DesignHeight);
        h.Add(camera.PixelsPerUnit);

        foreach (var renderer in world.Presentation.WorldDrawOrder())
        {
            if (renderer is ParticleSystem particles)
            {
                if (particles.AliveCount > 0)
                    return null;
                continue;
            }
            if (renderer is not SpriteRenderer sprite)
                continue;
            h.Add(RuntimeHelpers.GetHashCode(sprite));
            h.Add(sprite.Sprite);
            if (sprite.Sprite is { } id && Gpu.Premultiply(sprite.Color).A != 0)
                AddRegion(ref h, sprites, id);
            Add(ref h, sprite.Color);
            h.Add(sprite.FlipX);
            h.Add(sprite.FlipY);
            h.Add(sprite.MaskInteraction);
            h.Add(sprite.MaskGroup);
            h.Add(sprite.Lift);
            h.Add(sprite.LocalMin);
            h.Add(sprite.LocalMax);
            Add(ref h, sprite.Transform.LocalToWorld);
        }
        foreach (var mask in world.Presentation.Masks)
        {
            h.Add(RuntimeHelpers.GetHashCode(mask));
            h.Add(mask.Sprite);
            if (mask.Sprite is { } id)
                AddRegion(ref h, sprites, id);
            h.Add(mask.MaskGroup);
            h.Add(mask.LocalMin);
            h.Add(mask.LocalMax);
            Add(ref h, mask.Transform.LocalToWorld);
        }
        foreach (var graphic in world.Presentation.UiDrawOrder())
        {
            h.Add(RuntimeHelpers.GetHashCode(graphic));
            Add(ref h, graphic.ShownColor);
            h.Add(graphic.LocalMin);
            h.Add(graphic.LocalMax);
            Add(ref h, graphic.Transform.LocalToWorld);
            if (graphic is UiImage image)
            {
                h.Add(image.Sprite);
                if (image.Sprite is { } id && image.Image is null or { Released: true } && Gpu.Premultiply(graphic.ShownColor).A != 0)
                    AddRegion(ref h, sprites, id);
                h.Add(image.FillAmount);
                if (image.Image is { Released: false } picture)
                {
                    h.Add(RuntimeHelpers.GetHashCode(picture));
                    h.Add(picture.Version);
                }
            }
            else if (graphic is UiText label)
            {
                h.Add(label.Text);
                h.Add(label.FontSize);
                h.Add(label.Alignment);
                Add(ref h, label.OutlineColor);
                h.Add(label.OutlineWidth);
            }
        }
        var input = world.Input;
        h.Add(input.MouseHeld);
        if (input.MouseHeld)
            h.Add(input.MousePosition);
        h.Add(input.Touches.Count);
        return h.ToHashCode();
    }

    /// <summary>A picture may move (to another texture or place in one) while its sprite stays the same.</summary>
    static void AddRegion(ref HashCode h, SpriteTextures sprites, string id)
    {
        if (!sprites.TryGet(id, out var region))
        {
            h.Add(-1);
            return;
        }
        h.Add(region.Texture.Id);
        h.Add(region.Source.X);
        h.Add(region.Source.Y);
        h.Add(region.Source.Width);
        h.Add(region.Source.Height);
    }

    static void Add(ref HashCode h, Color c)
    {
        h.Add(c.R);
        h.Add(c.G);
        h.Add(c.B);
        h.Add(c.A);
    }

    static void Add(ref HashCode h, in Matrix4x4 m)
    {
        h.Add(m.M11);
        h.Add(m.M12);
        h.Add(m.M21);
        h.Add(m.M22);
        h.Add(m.M41);
        h.Add(m.M42);
    }
}

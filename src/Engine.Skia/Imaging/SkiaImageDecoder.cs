using System.Runtime.InteropServices;
using MakiKitchen.Engine.Imaging;
using SkiaSharp;

namespace MakiKitchen.Engine.Skia.Imaging;

/// <summary>
/// Decodes PNG, JPEG, WebP and GIF with Skia's codec. Animated GIFs come out as whole composed
/// frames: each frame is decoded over a copy of the frame it depends on, which is how Skia honours
/// the disposal and transparency of optimised GIFs without re-decoding the chain every time.
/// The shape is checked against the limits before any pixel is decoded.
/// </summary>
public static class SkiaImageDecoder
{
    public static DecodedImage Decode(byte[] data, ImageLimits limits)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(limits);
        if (data.Length == 0) throw new ImageDecodeException("the file is empty");

        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData)
            ?? throw new ImageDecodeException("not a picture this game can read (PNG, JPEG, WebP or GIF)");

        int width = codec.Info.Width, height = codec.Info.Height;
        int count = Math.Max(1, codec.FrameCount);
        if (limits.Refusal(width, height, count) is { } why) throw new ImageDecodeException($"refused: {why}");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var frameInfos = codec.FrameInfo;
        int frameBytes = width * height * 4;
        var frames = new List<DecodedFrame>(count);
        var work = new byte[frameBytes];
        var pin = GCHandle.Alloc(work, GCHandleType.Pinned);
        try
        {
            var buffer = pin.AddrOfPinnedObject();
            for (int i = 0; i < count; i++)
            {
                int required = i < frameInfos.Length ? frameInfos[i].RequiredFrame : -1;
                if (required >= 0 && required < frames.Count)
                    Buffer.BlockCopy(frames[required].Pixels, 0, work, 0, frameBytes);
                else
                {
                    required = -1;
                    Array.Clear(work);
                }

                var result = codec.GetPixels(info, buffer, new SKCodecOptions(i, required));
                // A file cut short still gives the rows it had; anything else is a broken file.
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                {
                    if (i == 0) throw new ImageDecodeException($"the picture could not be decoded ({result})");
                    break; // keep the frames that did decode
                }
                double seconds = count > 1 && i < frameInfos.Length ? ImageLimits.FrameSeconds(frameInfos[i].Duration) : 0;
                frames.Add(new DecodedFrame((byte[])work.Clone(), seconds));
                if (result == SKCodecResult.IncompleteInput) break;
            }
        }
        finally
        {
            pin.Free();
        }
        return new DecodedImage(width, height, frames);
    }
}

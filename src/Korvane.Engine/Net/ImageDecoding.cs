using System.Runtime.InteropServices;
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>Downloaded image bytes to textures, with the image's size checked before any pixels are made.</summary>
public static class ImageDecoding
{
    /// <summary>
    /// The texture of a PNG (or another format the decoder knows), named after its source; null (logged) when the
    /// bytes are no image or the image is wider or taller than <paramref name="maxSide"/> pixels.
    /// </summary>
    public static Texture2D? DecodeTexture(string source, byte[] bytes, int maxSide)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = data is null ? null : SKCodec.Create(data);
        if (codec is null)
        {
            EngineLog.Error($"The image from '{source}' is not an image this game can read.");
            return null;
        }
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || (maxSide > 0 && (size.Width > maxSide || size.Height > maxSide)))
        {
            EngineLog.Error($"The image from '{source}' is {size.Width}x{size.Height} pixels; at most {maxSide}x{maxSide} are taken.");
            return null;
        }
        var img = ArtImage.Decode(source, bytes, source);
        if (img is null)
        {
            EngineLog.Error($"The image from '{source}' could not be decoded.");
            return null;
        }
        return Texture2D.FromPixels(source, img.Width, img.Height, img.Rgba);
    }

    /// <summary>Straight RGBA pixels, top row first, as PNG bytes.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var image = SKImage.FromPixels(pixmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            return png.ToArray();
        }
        finally { handle.Free(); }
    }
}

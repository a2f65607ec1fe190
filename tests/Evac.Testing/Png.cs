using StbImageSharp;

namespace Evac.Testing;

/// <summary>A screenshot read back (stb_image's decoder), with the few measures the window tests take of it.</summary>
public sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }

    /// <summary>Rows from the top, 4 bytes (RGBA) per pixel.</summary>
    public byte[] Rgba { get; private init; } = [];

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    /// <summary>Reads a PNG file (any bit depth and colour type) as 8-bit RGBA.</summary>
    public static Png Read(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Png { Width = image.Width, Height = image.Height, Rgba = image.Data };
    }

    /// <summary>Mean position (x from the left, y from the top) of the pixels that match, and how many there are.</summary>
    public (float X, float Y, int Count) Centroid(Func<byte, byte, byte, bool> match)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                if (!match(r, g, b))
                    continue;
                sx += x;
                sy += y;
                n++;
            }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var p = 0; p < Width * Height; p++)
            set.Add(Rgba[p * 4] << 16 | Rgba[p * 4 + 1] << 8 | Rgba[p * 4 + 2]);
        return set.Count;
    }
}

using Vantrel.Engine.Core;
namespace Vantrel.Engine.Ui2D;

/// <summary>A picture in memory: 8-bit RGBA, rows from the top. Sprite atlases and font atlases are painted into
/// one on the CPU and uploaded by the window backend as a texture; <see cref="Version"/> grows on every change so
/// the backend knows when to upload again.</summary>
public sealed class RgbaImage
{
    /// <summary>A clear picture of <paramref name="width"/> x <paramref name="height"/> pixels (each at least 1, at most
    /// 64 M pixels in all; otherwise it throws).</summary>
    public RgbaImage(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is out of range");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    private byte[]? _pixels;

    /// <summary>RGBA bytes, row 0 at the top, not premultiplied. Throws while they are let go (see
    /// <see cref="ReleasePixels"/>).</summary>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException($"the pixels of {Name} are kept only in the window's texture");

    /// <summary>The picture is finished: once a window backend holds it as a texture, the pixels need not be kept
    /// here as well (a sprite atlas). Set before it is first drawn.</summary>
    public bool Final { get; set; }

    /// <summary>The pixels are let go (<see cref="Final"/> and uploaded): only the backend's texture holds them.</summary>
    public bool PixelsReleased => _pixels is null;

    /// <summary>Lets go of the pixels of a <see cref="Final"/> picture that a backend has uploaded; the backend gives
    /// them back with <see cref="RestorePixels"/> before it lets go of its texture.</summary>
    public void ReleasePixels()
    {
        if (!Final) throw new InvalidOperationException($"{Name} may change: its pixels are kept");
        _pixels = null;
    }

    /// <summary>Gives back pixels let go by <see cref="ReleasePixels"/> (read back from the texture): exactly
    /// <see cref="Width"/> x <see cref="Height"/> x 4 bytes.</summary>
    public void RestorePixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4) throw new ArgumentException($"{pixels.Length} bytes for a {Width}x{Height} picture", nameof(pixels));
        _pixels = pixels;
    }

    /// <summary>No longer drawn from (a font page replaced by a larger copy): a backend may let its texture go.</summary>
    public bool Retired { get; private set; }

    /// <summary>Marks the picture <see cref="Retired"/>.</summary>
    public void Retire() => Retired = true;

    /// <summary>Grows whenever the pixels change (call <see cref="MarkChanged"/> after writing <see cref="Pixels"/> directly).</summary>
    public int Version { get; private set; } = 1;

    /// <summary>A name for logs and for saving.</summary>
    public string Name { get; set; } = "image";

    /// <summary>Raises <see cref="Version"/> after pixels were written directly (the backend uploads again).</summary>
    public void MarkChanged() => Version++;

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>), rows from the top; clear outside the picture.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets the pixel at (<paramref name="x"/>, <paramref name="y"/>), rows from the top; nothing outside the picture.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Draws <paramref name="c"/> over the pixel with coverage <paramref name="coverage"/> (0 to 1), source over.</summary>
    public void BlendPixel(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var sa = Math.Clamp(c.A * coverage, 0f, 1f);
        if (sa <= 0) return;
        var i = (y * Width + x) * 4;
        var p = Pixels;
        if (sa >= 0.999f || p[i + 3] == 0)
        {
            // Opaque paint, or paint on an empty pixel: no mixing needed.
            p[i] = ToByte(c.R); p[i + 1] = ToByte(c.G); p[i + 2] = ToByte(c.B); p[i + 3] = ToByte(sa);
            return;
        }
        var da = p[i + 3] / 255f;
        var oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        var k = da * (1 - sa);
        p[i] = ToByte((c.R * sa + p[i] / 255f * k) / oa);
        p[i + 1] = ToByte((c.G * sa + p[i + 1] / 255f * k) / oa);
        p[i + 2] = ToByte((c.B * sa + p[i + 2] / 255f * k) / oa);
        p[i + 3] = ToByte(oa);
    }

    /// <summary>Copies a block of another image in, replacing the pixels.</summary>
    public void CopyFrom(RgbaImage src, int sx, int sy, int w, int h, int dx, int dy)
    {
        for (var y = 0; y < h; y++)
        {
            if ((uint)(sy + y) >= (uint)src.Height || (uint)(dy + y) >= (uint)Height) continue;
            var x0 = Math.Max(0, Math.Max(-sx, -dx));
            var x1 = Math.Min(w, Math.Min(src.Width - sx, Width - dx));
            if (x1 <= x0) continue;
            Buffer.BlockCopy(src.Pixels, ((sy + y) * src.Width + sx + x0) * 4, Pixels, ((dy + y) * Width + dx + x0) * 4, (x1 - x0) * 4);
        }
    }

    /// <summary>Gives fully transparent pixels next to painted ones the painted colour (alpha stays 0), so that
    /// filtered drawing shows no dark fringe at the edges of a sprite.</summary>
    public void BleedEdges(int passes = 2) => BleedEdges(0, 0, Width, Height, passes);

    /// <summary><see cref="BleedEdges(int)"/> inside one rectangle of the picture.</summary>
    public void BleedEdges(int rx, int ry, int rw, int rh, int passes = 2)
    {
        var p = Pixels;
        var x0 = Math.Max(0, rx);
        var y0 = Math.Max(0, ry);
        var x1 = Math.Min(Width, rx + rw);
        var y1 = Math.Min(Height, ry + rh);
        var w = x1 - x0;
        var h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var done = new bool[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            done[y * w + x] = p[((y0 + y) * Width + x0 + x) * 4 + 3] > 0;
        var next = new List<(int local, int pixel, byte r, byte g, byte b)>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (done[y * w + x]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var oy = -1; oy <= 1; oy++)
                for (var ox = -1; ox <= 1; ox++)
                {
                    var nx = x + ox;
                    var ny = y + oy;
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h || !done[ny * w + nx]) continue;
                    var j = ((y0 + ny) * Width + x0 + nx) * 4;
                    r += p[j]; g += p[j + 1]; b += p[j + 2]; n++;
                }
                if (n > 0) next.Add((y * w + x, (y0 + y) * Width + x0 + x, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
            }
            foreach (var (local, pixel, r, g, b) in next)
            {
                p[pixel * 4] = r; p[pixel * 4 + 1] = g; p[pixel * 4 + 2] = b;
                done[local] = true;
            }
        }
        MarkChanged();
    }

    /// <summary>Writes the image as an uncompressed PNG (for looking at atlases).</summary>
    public void SavePng(string path)
    {
        using var ms = new MemoryStream();
        PngWriter.Write(ms, Width, Height, Pixels);
        SafeFile.WriteAtomic(path, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

internal static class PngWriter
{
    public static void Write(Stream s, int w, int h, byte[] rgba)
    {
        s.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(s, "IHDR", ihdr);
        using var ms = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, true))
        {
            for (var y = 0; y < h; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * w * 4, w * 4);
            }
        }
        Chunk(s, "IDAT", ms.ToArray());
        Chunk(s, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        var crc = Crc(t, data);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint[]? s_table;

    private static uint Crc(byte[] a, byte[] b)
    {
        if (s_table is null)
        {
            s_table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                s_table[n] = c;
            }
        }
        var crc = 0xFFFFFFFFu;
        foreach (var x in a) crc = s_table[(crc ^ x) & 0xFF] ^ (crc >> 8);
        foreach (var x in b) crc = s_table[(crc ^ x) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}

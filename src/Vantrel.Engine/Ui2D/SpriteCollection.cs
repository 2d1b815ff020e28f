using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>Border widths of a nine-sliced picture, in pixels: the corners keep this size when it is stretched.</summary>
public readonly record struct SpriteBorder(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same width <paramref name="w"/> on every side.</summary>
    public static SpriteBorder All(float w) => new(w, w, w, w);
    /// <summary>No border on any side (the picture stretches as a whole).</summary>
    public bool IsZero => Left <= 0 && Right <= 0 && Top <= 0 && Bottom <= 0;
}

/// <summary>One named picture of a <see cref="SpriteCollection"/>: where it lies in the atlas, its size (one atlas
/// pixel is one native pixel of the 2D camera) and its nine-slice borders.</summary>
public sealed class Sprite
{
    internal Sprite(SpriteCollection collection, int id, string name, int x, int y, int w, int h, SpriteBorder border)
    {
        Collection = collection; Id = id; Name = name; X = x; Y = y; Width = w; Height = h; Border = border;
    }

    /// <summary>The collection the sprite belongs to.</summary>
    public SpriteCollection Collection { get; }
    /// <summary>Number of the sprite in its collection (0 is the first added).</summary>
    public int Id { get; }
    /// <summary>The sprite's name in its collection.</summary>
    public string Name { get; }
    /// <summary>Top-left corner of the picture in the atlas, in atlas pixels (rows from the top).</summary>
    public int X { get; }
    /// <summary>Top of the picture in the atlas, atlas pixel rows from the top.</summary>
    public int Y { get; }
    /// <summary>Width in pixels (native pixels of the 2D camera at scale 1).</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>Nine-slice borders (zero for a plain picture).</summary>
    public SpriteBorder Border { get; }

    /// <summary>Texture coordinate (0 to 1, v down) of a point given as a fraction of the picture (y up).</summary>
    internal Vector2 Uv(float fx, float fy)
    {
        var a = Collection.Atlas;
        return new Vector2((X + fx * Width) / a.Width, (Y + (1 - fy) * Height) / a.Height);
    }

    /// <summary>"collection/name".</summary>
    public override string ToString() => $"{Collection.Name}/{Name}";
}

/// <summary>A set of named sprites packed into one atlas picture. Build one with <see cref="SpriteAtlasBuilder"/>;
/// look sprites up by name; the window backend uploads the atlas once.</summary>
public sealed class SpriteCollection
{
    private readonly List<Sprite> _sprites = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Suffix of the English variant of a sprite name.</summary>
    public const string EnglishSuffix = "_English";

    internal SpriteCollection(string name, RgbaImage atlas)
    {
        Name = name;
        Atlas = atlas;
    }

    /// <summary>The collection's name (what <see cref="Find"/> looks it up by).</summary>
    public string Name { get; }
    /// <summary>The atlas picture every sprite lies in.</summary>
    public RgbaImage Atlas { get; }
    /// <summary>The number of sprites.</summary>
    public int Count => _sprites.Count;
    /// <summary>The sprites in the order they were added.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    internal void AddSprite(string name, int x, int y, int w, int h, SpriteBorder border)
    {
        var s = new Sprite(this, _sprites.Count, name, x, y, w, h, border);
        _sprites.Add(s);
        _byName[name] = s.Id;
    }

    /// <summary>Number of the sprite of that name, or -1.</summary>
    public int GetSpriteIdByName(string? name) => name is not null && _byName.TryGetValue(name, out var id) ? id : -1;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string? name) => name is not null && _byName.TryGetValue(name, out var id) ? _sprites[id] : null;

    /// <summary>The sprite of that number, or null when out of range.</summary>
    public Sprite? GetSprite(int id) => (uint)id < (uint)_sprites.Count ? _sprites[id] : null;

    /// <summary>The collection has a sprite named <paramref name="name"/>.</summary>
    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The English variant: the sprite named <paramref name="name"/> + "_English" when the collection has
    /// one, else the sprite <paramref name="name"/> itself (or null when neither exists).</summary>
    public Sprite? GetEnglishVariant(string name) => GetSprite(name + EnglishSuffix) ?? GetSprite(name);

    /// <summary>Logs one warning per missing name (later asks for the same name stay quiet).</summary>
    internal void WarnMissing(string? name)
    {
        name ??= "";
        if (_warned.Add(name)) Log.Warning($"sprite \"{name}\" is not in the collection \"{Name}\"; drawing a placeholder");
    }

    // Collections by name, shared by every engine of the process (the pictures never change once built).
    private static readonly Dictionary<string, Registered> s_factories = new(StringComparer.Ordinal);

    /// <summary>A registered collection: its factory, and the collection once built. Each is built under its own
    /// lock, so that two collections can be painted at once on two threads.</summary>
    private sealed class Registered(Func<SpriteCollection> factory)
    {
        public readonly Func<SpriteCollection> Factory = factory;
        public volatile SpriteCollection? Built;
    }

    /// <summary>Registers a collection built on first use by <paramref name="factory"/> under <paramref name="name"/>.</summary>
    public static void Register(string name, Func<SpriteCollection> factory)
    {
        lock (s_factories) s_factories[name] = new Registered(factory);
    }

    /// <summary>The registered collection of that name (built now on first use, or waited for while another
    /// thread builds it), or null with a logged error.</summary>
    public static SpriteCollection? Find(string name)
    {
        Registered? r;
        lock (s_factories)
        {
            if (!s_factories.TryGetValue(name, out r))
            {
                Log.Error($"sprite collection \"{name}\" is not registered");
                return null;
            }
        }
        if (r.Built is { } built) return built;
        lock (r)
        {
            if (r.Built is null)
            {
                r.Built = r.Factory();
                StartTimeline.Mark($"sprites {name} ready");
            }
            return r.Built;
        }
    }
}

/// <summary>Packs pictures painted in code into one atlas, with a transparent gutter around each so that filtered
/// drawing never picks up a neighbour.
/// <code>
/// var b = new SpriteAtlasBuilder("UiAtlas");
/// b.Add("panel", 96, 96, p => p.FillRoundedRect(0, 0, 96, 96, 24, Color.White), SpriteBorder.All(32));
/// SpriteCollection atlas = b.Build();
/// </code></summary>
public sealed class SpriteAtlasBuilder(string name)
{
    /// <summary>Transparent pixels kept around each sprite.</summary>
    public const int Gutter = 4;

    private readonly List<(string name, int w, int h, Action<Painter> paint, SpriteBorder border)> _items = new();

    /// <summary>The name the built collection gets.</summary>
    public string Name { get; } = name;
    /// <summary>Sprites added so far.</summary>
    public int Count => _items.Count;

    /// <summary>Adds a sprite of <paramref name="width"/> x <paramref name="height"/> pixels painted by
    /// <paramref name="paint"/> (coordinates of its own cell, y down); a second sprite of the same name replaces the first.</summary>
    public SpriteAtlasBuilder Add(string name, int width, int height, Action<Painter> paint, SpriteBorder border = default)
    {
        if (width <= 0 || height <= 0 || width > 2048 || height > 2048)
        {
            Log.Error($"sprite \"{name}\" has a bad size {width}x{height}; skipped");
            return this;
        }
        _items.RemoveAll(i => i.name == name);
        _items.Add((name, width, height, paint, border));
        return this;
    }

    /// <summary>Packs, paints and returns the collection. Sprite ids follow the order of <see cref="Add"/>.</summary>
    public SpriteCollection Build()
    {
        // Shelf packing, tallest first, into the narrowest power-of-two square-ish atlas that holds everything.
        var order = new int[_items.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => _items[b].h != _items[a].h ? _items[b].h.CompareTo(_items[a].h) : a.CompareTo(b));
        long area = 0;
        var maxW = 1;
        foreach (var it in _items)
        {
            area += (long)(it.w + 2 * Gutter) * (it.h + 2 * Gutter);
            maxW = Math.Max(maxW, it.w + 2 * Gutter);
        }
        var width = 256;
        while (width < maxW || (long)width * width < area * 1.15) width *= 2;
        var pos = new (int x, int y)[_items.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (_, w, h, _, _) = _items[i];
            var cw = w + 2 * Gutter;
            var ch = h + 2 * Gutter;
            if (x + cw > width) { y += shelf; x = 0; shelf = 0; }
            pos[i] = (x + Gutter, y + Gutter);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        var height = 64;
        while (height < y + shelf) height *= 2;
        var atlas = new RgbaImage(width, Math.Max(height, 1)) { Name = Name };
        var collection = new SpriteCollection(Name, atlas);
        for (var i = 0; i < _items.Count; i++)
        {
            var (n, w, h, _, border) = _items[i];
            collection.AddSprite(n, pos[i].x, pos[i].y, w, h, border);
        }
        var cacheName = CacheFile ? $"atlas-{SafeName(Name)}.bin" : null;
        var key = cacheName is null ? null : ContentKey(atlas, pos);
        // Once painted, the atlas does not change: a window may keep it as a texture alone.
        atlas.Final = true;
        if (cacheName is not null && AtlasCache.TryLoad(cacheName, key!, atlas)) return collection;
        for (var i = 0; i < _items.Count; i++)
        {
            var (n, w, h, paint, _) = _items[i];
            try
            {
                paint(new Painter(atlas, pos[i].x, pos[i].y, w, h));
            }
            catch (Exception e)
            {
                Log.Error($"painting sprite \"{n}\" failed: {e.Message}");
            }
            atlas.BleedEdges(pos[i].x - 2, pos[i].y - 2, w + 4, h + 4);
        }
        if (cacheName is not null) AtlasCache.Save(cacheName, key!, atlas);
        return collection;
    }

    /// <summary>Keep the painted atlas in the cache folder and take it from there while nothing that paints it has
    /// changed (its sprites' names, sizes, borders and places, and the code that paints them).</summary>
    public bool CacheFile { get; set; }

    private static string SafeName(string name)
    {
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] is not ('-' or '_')) chars[i] = '_';
        return new string(chars);
    }

    /// <summary>A hash of everything the painted atlas follows from: its name and size, every sprite's name, size,
    /// border and place, and the builds of the code that paints (the modules of the paint calls and of the painter).</summary>
    private byte[] ContentKey(RgbaImage atlas, (int x, int y)[] pos)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true))
        {
            w.Write(Name);
            w.Write(atlas.Width);
            w.Write(atlas.Height);
            var modules = new SortedSet<string>(StringComparer.Ordinal) { CodeIdentity(typeof(Painter)) };
            for (var i = 0; i < _items.Count; i++)
            {
                var (n, iw, ih, paint, b) = _items[i];
                w.Write(n);
                w.Write(iw); w.Write(ih); w.Write(pos[i].x); w.Write(pos[i].y);
                w.Write(b.Left); w.Write(b.Right); w.Write(b.Top); w.Write(b.Bottom);
                modules.Add(CodeIdentity(paint));
            }
            foreach (var m in modules) w.Write(m);
        }
        var key = new byte[32];
        StableHash.Fill(ms.GetBuffer().AsSpan(0, (int)ms.Length), key);
        return key;
    }

    private static string CodeIdentity(Type type) => ModuleStamp(() => type.Module);

    private static string CodeIdentity(Delegate paint) => ModuleStamp(() => paint.Method.Module);

    private static string ModuleStamp(Func<System.Reflection.Module> module)
    {
        try
        {
            return module().ModuleVersionId.ToString("N");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or MemberAccessException)
        {
            // Without module metadata (a native build): the program file itself stands for the code.
            var path = Environment.ProcessPath;
            if (path is null) return "unknown";
            var info = new FileInfo(path);
            return $"{path}:{info.Length}:{info.LastWriteTimeUtc.Ticks}";
        }
    }
}

/// <summary>Painted atlases in the cache folder: a header (a mark, the content key, the size and a checksum of
/// the pixels) and the pixels. A file that is missing, of another key, cut short or whose pixels do not match
/// their checksum is not used: the atlas is painted again and the file written anew.</summary>
internal static class AtlasCache
{
    private static ReadOnlySpan<byte> Mark => "VTLA\u0001"u8;
    private const int KeyLength = 32;
    private static int HeaderLength => Mark.Length + KeyLength + 4 + 4 + 8;

    public static bool TryLoad(string name, byte[] key, RgbaImage atlas)
    {
        using var file = CacheFolder.TryOpen(name, HeaderLength + atlas.Pixels.Length);
        if (file is null) return false;
        string? why;
        try
        {
            why = Read(file, key, atlas);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        if (why is null)
        {
            atlas.MarkChanged();
            return true;
        }
        // Nothing read is kept: the painting starts from a clear picture.
        Array.Clear(atlas.Pixels);
        Log.Info($"the cached atlas {name} is not used ({why}); painting it again");
        return false;
    }

    /// <summary>Reads the header, then the pixels straight into the atlas; null when all is well, else why not.</summary>
    private static string? Read(Stream file, byte[] key, RgbaImage atlas)
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        if (file.ReadAtLeast(header, HeaderLength, false) != HeaderLength) return "cut short";
        if (!header[..Mark.Length].SequenceEqual(Mark)) return "not an atlas file";
        var s = header[Mark.Length..];
        if (!s[..KeyLength].SequenceEqual(key)) return "made from other content";
        s = s[KeyLength..];
        if (BitConverter.ToInt32(s) != atlas.Width || BitConverter.ToInt32(s[4..]) != atlas.Height) return "another size";
        var sum = BitConverter.ToUInt64(s[8..]);
        if (file.ReadAtLeast(atlas.Pixels, atlas.Pixels.Length, false) != atlas.Pixels.Length) return "cut short";
        if (file.ReadByte() >= 0) return "longer than an atlas of this size";
        return StableHash.Of(atlas.Pixels) == sum ? null : "damaged pixels";
    }

    public static void Save(string name, byte[] key, RgbaImage atlas)
    {
        var header = new byte[HeaderLength];
        var s = header.AsSpan();
        Mark.CopyTo(s);
        key.CopyTo(s[Mark.Length..]);
        var o = Mark.Length + KeyLength;
        BitConverter.TryWriteBytes(s[o..], atlas.Width);
        BitConverter.TryWriteBytes(s[(o + 4)..], atlas.Height);
        BitConverter.TryWriteBytes(s[(o + 8)..], StableHash.Of(atlas.Pixels));
        CacheFolder.TryWrite(name, f =>
        {
            f.Write(header);
            f.Write(atlas.Pixels);
        });
    }
}

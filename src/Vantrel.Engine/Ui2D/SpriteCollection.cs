using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>Border widths of a nine-sliced picture, in pixels: the corners keep this size when it is stretched.</summary>
public readonly record struct SpriteBorder(float Left, float Right, float Top, float Bottom)
{
    public static SpriteBorder All(float w) => new(w, w, w, w);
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

    public SpriteCollection Collection { get; }
    /// <summary>Number of the sprite in its collection (0 is the first added).</summary>
    public int Id { get; }
    public string Name { get; }
    /// <summary>Top-left corner of the picture in the atlas, in atlas pixels (rows from the top).</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public SpriteBorder Border { get; }

    /// <summary>Texture coordinate (0 to 1, v down) of a point given as a fraction of the picture (y up).</summary>
    internal Vector2 Uv(float fx, float fy)
    {
        var a = Collection.Atlas;
        return new Vector2((X + fx * Width) / a.Width, (Y + (1 - fy) * Height) / a.Height);
    }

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

    public string Name { get; }
    public RgbaImage Atlas { get; }
    public int Count => _sprites.Count;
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
    private static readonly Dictionary<string, Func<SpriteCollection>> s_factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SpriteCollection> s_built = new(StringComparer.Ordinal);

    /// <summary>Registers a collection built on first use by <paramref name="factory"/> under <paramref name="name"/>.</summary>
    public static void Register(string name, Func<SpriteCollection> factory)
    {
        lock (s_factories)
        {
            s_factories[name] = factory;
            s_built.Remove(name);
        }
    }

    /// <summary>The registered collection of that name (built now on first use), or null with a logged error.</summary>
    public static SpriteCollection? Find(string name)
    {
        lock (s_factories)
        {
            if (s_built.TryGetValue(name, out var c)) return c;
            if (!s_factories.TryGetValue(name, out var f))
            {
                Log.Error($"sprite collection \"{name}\" is not registered");
                return null;
            }
            c = f();
            s_built[name] = c;
            return c;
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

    public string Name { get; } = name;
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
            var (n, w, h, paint, border) = _items[i];
            collection.AddSprite(n, pos[i].x, pos[i].y, w, h, border);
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
        return collection;
    }
}

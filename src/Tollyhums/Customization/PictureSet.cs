using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Customization;

/// <summary>
/// The pictures of a part of a screen that shows only now and then (the photo screen, a mini-game's panel): the layout
/// names them by path, they are loaded when the part is about to show (a few a frame, or all at once) and freed when it
/// closes, so building the screen decodes none of them and a closed part holds no texture. Only pictures that nothing
/// else on the screen shows belong in a set: releasing one frees its texture for every holder.
/// </summary>
public sealed class PictureSet
{
    private sealed class Entry
    {
        public Image? image;
        public SpriteRenderer? renderer;
        public string path = "";
        public Sprite? sprite;
    }

    private readonly List<Entry> _entries = new();
    private int _loaded;

    /// <summary>Whether every picture of the set is loaded and in place.</summary>
    public bool IsLoaded => _loaded >= _entries.Count;

    /// <summary>Pictures loaded and not yet released.</summary>
    public int LoadedCount
    {
        get
        {
            int n = 0;
            foreach (Entry e in _entries)
                if (e.sprite != null) n++;
            return n;
        }
    }

    /// <summary><paramref name="image"/> shows the picture at <paramref name="path"/> while the set is loaded.</summary>
    public Image Add(Image image, string path) { Append(new Entry { image = image, path = path }); return image; }

    public SpriteRenderer Add(SpriteRenderer renderer, string path) { Append(new Entry { renderer = renderer, path = path }); return renderer; }

    /// <summary>A picture shown by nobody yet, loaded with the set so it is ready when the screen swaps it in.</summary>
    public void Add(string path) => Append(new Entry { path = path });

    private void Append(Entry e) => _entries.Add(e);

    /// <summary>Points <paramref name="image"/> at another picture: shown at once when its picture is loaded, else when
    /// the set loads. The picture it showed before is freed unless another entry of the set shows or keeps it.</summary>
    public void Show(Image image, string path)
    {
        foreach (Entry e in _entries)
        {
            if (e.image != image) continue;
            if (e.path == path) return;
            e.path = path;
            if (e.sprite is not { } old) return;
            Put(e, Resources.Load<Sprite>(path) ?? Resources.PlaceholderSprite);
            if (!Holds(old)) Resources.Release(old);
            return;
        }
        Add(image, path);
    }

    private bool Holds(Sprite s)
    {
        foreach (Entry e in _entries)
            if (e.sprite == s) return true;
        return false;
    }

    /// <summary>The picture <paramref name="image"/> is set to show (loaded or not).</summary>
    public string? PathOf(Image image)
    {
        foreach (Entry e in _entries)
            if (e.image == image) return e.path;
        return null;
    }

    /// <summary>Loads the next picture not yet loaded; false when none is left.</summary>
    public bool LoadNext()
    {
        while (_loaded < _entries.Count)
        {
            Entry e = _entries[_loaded++];
            if (e.sprite != null) continue;
            Put(e, Resources.Load<Sprite>(e.path) ?? Resources.PlaceholderSprite);
            return _loaded < _entries.Count;
        }
        return false;
    }

    /// <summary>Loads what is left, so nothing shows blank or pops in.</summary>
    public void LoadAll()
    {
        while (LoadNext()) { }
    }

    /// <summary>Takes every picture off its holder and frees it; the next load reads the files again.</summary>
    public void Release()
    {
        foreach (Entry e in _entries)
        {
            if (e.sprite is not { } s) continue;
            if (e.image != null) e.image.Sprite = null;
            if (e.renderer != null) e.renderer.Sprite = null;
            e.sprite = null;
            Resources.Release(s);
        }
        _loaded = 0;
    }

    private static void Put(Entry e, Sprite s)
    {
        e.sprite = s;
        if (e.image != null) e.image.Sprite = s;
        if (e.renderer != null) e.renderer.Sprite = s;
    }
}

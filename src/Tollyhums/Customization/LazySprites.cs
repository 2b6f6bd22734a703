using System.Collections;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Customization;

/// <summary>
/// Sprites named by resource path and loaded one by one when first read, so a list of pictures costs nothing until a
/// picture is shown (or warmed ahead of it with <see cref="LoadNext"/>). A path that cannot be loaded reads as null,
/// as a missing picture of a data asset does. <see cref="Release"/> frees what was loaded.
/// </summary>
public sealed class LazySprites : IReadOnlyList<Sprite>
{
    private readonly string[] _paths;
    private readonly Sprite?[] _sprites;
    private readonly bool[] _tried;
    private int _warm;

    public LazySprites(IReadOnlyList<string> paths)
    {
        _paths = new string[paths.Count];
        for (int i = 0; i < _paths.Length; i++) _paths[i] = paths[i];
        _sprites = new Sprite?[_paths.Length];
        _tried = new bool[_paths.Length];
    }

    public static readonly LazySprites Empty = new(Array.Empty<string>());

    public int Count => _paths.Length;

    public IReadOnlyList<string> Paths => _paths;

    public Sprite this[int index]
    {
        get
        {
            if (!_tried[index])
            {
                _tried[index] = true;
                _sprites[index] = Resources.Load<Sprite>(_paths[index]);
            }
            return _sprites[index]!;
        }
    }

    /// <summary>Whether the picture at <paramref name="index"/> has been read.</summary>
    public bool IsLoaded(int index) => _tried[index];

    /// <summary>Reads the next picture not read yet; false when every one has been.</summary>
    public bool LoadNext()
    {
        while (_warm < _paths.Length)
        {
            int i = _warm++;
            if (_tried[i]) continue;
            _ = this[i];
            return true;
        }
        return false;
    }

    /// <summary>Frees every picture read so far; a later read loads it again.</summary>
    public void Release()
    {
        for (int i = 0; i < _sprites.Length; i++)
        {
            Resources.Release(_sprites[i]);
            _sprites[i] = null;
            _tried[i] = false;
        }
        _warm = 0;
    }

    public IEnumerator<Sprite> GetEnumerator()
    {
        for (int i = 0; i < _paths.Length; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

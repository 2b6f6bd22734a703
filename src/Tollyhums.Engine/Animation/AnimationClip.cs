using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Animation;

/// <summary>What a track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Transform local position (x, y, z in world units).</summary>
    LocalPosition,
    /// <summary>Transform local scale.</summary>
    LocalScale,
    /// <summary>Rotation about the z axis in degrees (x and y rotation are replaced by none).</summary>
    RotationZ,
    /// <summary>Colour of the object's <see cref="SpriteRenderer"/> and of its <see cref="IColorTarget"/>.</summary>
    Color,
    /// <summary>Only the alpha of that colour.</summary>
    Alpha,
    /// <summary>The object's own active flag (stepped: on from a key of value true until the next key).</summary>
    Active,
    /// <summary>The sprite of the object's <see cref="SpriteRenderer"/> and <see cref="ISpriteTarget"/> (stepped).</summary>
    Sprite,
    /// <summary>A named value handed to an <see cref="IAnimatedValueTarget"/> on the object.</summary>
    Custom,
}

/// <summary>How a track moves from one key to the next.</summary>
public enum KeyInterpolation
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Eases out of one key and into the next (smoothstep).</summary>
    Smooth,
}

/// <summary>
/// A keyframed curve for one property of one object, addressed by a path of child names below the animated object
/// ("" is the object itself). Values are kept as <see cref="Vector4"/> (position/scale use xyz, colour rgba,
/// single numbers x); sprite tracks keep their sprites beside the times.
/// </summary>
public sealed class AnimationTrack
{
    private float[] _times = Array.Empty<float>();
    private Vector4[] _values = Array.Empty<Vector4>();
    private Sprite?[]? _sprites;

    public AnimationTrack(string path, AnimatedProperty property, string? customName = null)
    {
        Path = path ?? "";
        Property = property;
        CustomName = customName ?? "";
        if (property == AnimatedProperty.Custom && string.IsNullOrEmpty(customName))
            throw new ArgumentException("A custom track needs the name of the value it drives.", nameof(customName));
    }

    /// <summary>Child path below the animated object, "Arm/Hand" style; "" for the object itself.</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    /// <summary>For <see cref="AnimatedProperty.Custom"/>: the name handed to the target.</summary>
    public string CustomName { get; }
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;
    public int KeyCount => _times.Length;
    public ReadOnlySpan<float> Times => _times;
    public float LastTime => _times.Length == 0 ? 0f : _times[^1];

    /// <summary>True for tracks that jump from key to key whatever <see cref="Interpolation"/> says.</summary>
    public bool IsStepped => Property is AnimatedProperty.Active or AnimatedProperty.Sprite || Interpolation == KeyInterpolation.Step;

    /// <summary>Adds a key; keys stay sorted by time (a key at an existing time is placed after it).</summary>
    public AnimationTrack AddKey(float time, Vector4 value, Sprite? sprite = null)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "Key times must be finite and not negative.");
        int at = _times.Length;
        while (at > 0 && _times[at - 1] > time) at--;
        _times = Insert(_times, at, time);
        _values = Insert(_values, at, value);
        if (Property == AnimatedProperty.Sprite) _sprites = Insert(_sprites ?? new Sprite?[_times.Length - 1], at, sprite);
        return this;
    }

    private static T[] Insert<T>(T[] a, int at, T v)
    {
        var r = new T[a.Length + 1];
        Array.Copy(a, 0, r, 0, at);
        r[at] = v;
        Array.Copy(a, at, r, at + 1, a.Length - at);
        return r;
    }

    /// <summary>The value at <paramref name="time"/> seconds (clamped to the first and last key).</summary>
    public Vector4 Evaluate(float time)
    {
        int n = _times.Length;
        if (n == 0) return default;
        int i = SegmentIndex(time);
        if (i < 0) return _values[0];
        if (i >= n - 1 || IsStepped) return _values[i];
        float t0 = _times[i], t1 = _times[i + 1];
        float u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        u = Mathx.Clamp01(u);
        if (Interpolation == KeyInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return Vector4.Lerp(_values[i], _values[i + 1], u);
    }

    /// <summary>The sprite shown at <paramref name="time"/> (sprite tracks only).</summary>
    public Sprite? EvaluateSprite(float time)
    {
        if (_sprites == null || _sprites.Length == 0) return null;
        int i = SegmentIndex(time);
        return _sprites[i < 0 ? 0 : i];
    }

    /// <summary>Index of the last key at or before <paramref name="time"/>; -1 before the first key.</summary>
    private int SegmentIndex(float time)
    {
        int lo = 0, hi = _times.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}

/// <summary>A call made by a clip at a time: the parameterless method <see cref="Method"/> of every behaviour on the animated object.</summary>
public readonly record struct AnimationEvent(float Time, string Method);

/// <summary>
/// A keyframed animation: tracks of properties of the animated object and its children, and timed method calls.
/// Built in code; a clip holds no per-object state, so one clip can be shared by any number of animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Plays again from the start at its end; otherwise holds the last pose.</summary>
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    internal List<AnimationTrack> TrackList => _tracks;
    internal List<AnimationEvent> EventList => _events;
    internal int Version { get; private set; }

    /// <summary>Seconds; the last key or event unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (_length is float l) return l;
            float max = 0f;
            foreach (AnimationTrack t in _tracks) max = MathF.Max(max, t.LastTime);
            foreach (AnimationEvent e in _events) max = MathF.Max(max, e.Time);
            return max;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A clip length must be finite and not negative.");
            _length = value;
        }
    }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        Version++;
        return this;
    }

    /// <summary>Calls <paramref name="method"/> (parameterless, on every behaviour of the animated object) at <paramref name="time"/> seconds.</summary>
    public AnimationClip Event(float time, string method)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "Event times must be finite and not negative.");
        ArgumentException.ThrowIfNullOrEmpty(method);
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, new AnimationEvent(time, method));
        Version++;
        return this;
    }

    /// <summary>Sets how the most recently added track interpolates.</summary>
    public AnimationClip Ease(KeyInterpolation interpolation)
    {
        if (_tracks.Count == 0) throw new InvalidOperationException("Ease applies to the last added track; add a track first.");
        _tracks[^1].Interpolation = interpolation;
        return this;
    }

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Vec3(path, AnimatedProperty.LocalPosition, keys);
    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Vec3(path, AnimatedProperty.LocalScale, keys);

    /// <summary>Rotation about z in degrees (interpolated as numbers, so 0 → 720 spins twice).</summary>
    public AnimationClip RotationZ(string path, params (float time, float degrees)[] keys) => Scalar(new AnimationTrack(path, AnimatedProperty.RotationZ), keys);
    public AnimationClip Alpha(string path, params (float time, float alpha)[] keys) => Scalar(new AnimationTrack(path, AnimatedProperty.Alpha), keys);

    public AnimationClip Color(string path, params (float time, Color color)[] keys)
    {
        var t = new AnimationTrack(path, AnimatedProperty.Color);
        foreach (var (time, c) in keys) t.AddKey(time, c.ToVector4());
        return AddTrack(t);
    }

    public AnimationClip Active(string path, params (float time, bool active)[] keys)
    {
        var t = new AnimationTrack(path, AnimatedProperty.Active);
        foreach (var (time, on) in keys) t.AddKey(time, new Vector4(on ? 1f : 0f, 0, 0, 0));
        return AddTrack(t);
    }

    public AnimationClip SpriteSwap(string path, params (float time, Sprite? sprite)[] keys)
    {
        var t = new AnimationTrack(path, AnimatedProperty.Sprite);
        foreach (var (time, s) in keys) t.AddKey(time, default, s);
        return AddTrack(t);
    }

    /// <summary>A value named <paramref name="name"/> handed to the object's <see cref="IAnimatedValueTarget"/>.</summary>
    public AnimationClip Custom(string path, string name, params (float time, Vector4 value)[] keys)
    {
        var t = new AnimationTrack(path, AnimatedProperty.Custom, name);
        foreach (var (time, v) in keys) t.AddKey(time, v);
        return AddTrack(t);
    }

    private AnimationClip Vec3(string path, AnimatedProperty p, (float time, Vector3 value)[] keys)
    {
        var t = new AnimationTrack(path, p);
        foreach (var (time, v) in keys) t.AddKey(time, new Vector4(v, 0));
        return AddTrack(t);
    }

    private AnimationClip Scalar(AnimationTrack t, (float time, float value)[] keys)
    {
        foreach (var (time, v) in keys) t.AddKey(time, new Vector4(v, 0, 0, 0));
        return AddTrack(t);
    }

    public override string ToString() => Name;
}

using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus.RaceEnd;

/// <summary>
/// A burst of little pictures on a canvas (the world's particle systems draw under the UI, so a jar on a canvas bursts
/// with this): each <see cref="Play"/> throws <see cref="count"/> pieces out of the centre, which fall, spin and fade.
/// The pieces are made once and reused. Emission starts switched off; <see cref="Play"/> needs it on.
/// </summary>
public sealed class UiBurst : Behaviour
{
    public Sprite[] sprites = Array.Empty<Sprite>();
    public int count = 14;
    /// <summary>Piece size in canvas units.</summary>
    public float size = 34f;
    public float speed = 520f;
    public float gravity = 900f;
    public float lifetime = 0.9f;
    /// <summary>Only upward directions within this half-angle (degrees) of straight up; 180 throws all round.</summary>
    public float spread = 70f;
    public bool emissionEnabled;
    /// <summary>Play each time the burst's object is switched on.</summary>
    public bool playOnEnable;

    private RectTransform[] _pieces = Array.Empty<RectTransform>();
    private Image[] _images = Array.Empty<Image>();
    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _spin = Array.Empty<float>();
    private float _age = -1f;

    /// <summary>Plays since the last <see cref="Play"/> and has not finished.</summary>
    public bool IsPlaying => _age >= 0f;
    /// <summary>How many bursts have been played (for tests and tools).</summary>
    public int Played { get; private set; }

    protected override void Awake()
    {
        if (sprites.Length == 0) return;
        _pieces = new RectTransform[count];
        _images = new Image[count];
        _velocity = new Vector2[count];
        _spin = new float[count];
        RectTransform self = RectTransform.Of(SceneObject);
        for (int i = 0; i < count; i++)
        {
            RectTransform rt = Ui.Create($"Piece{i}", self, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            Image img = Ui.AddImage(rt, sprites[i % sprites.Length], Color.White);
            img.RaycastTarget = false;
            img.PreserveAspect = true;
            rt.SceneObject.SetActive(false);
            _pieces[i] = rt;
            _images[i] = img;
        }
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    public void Play()
    {
        if (!emissionEnabled || _pieces.Length == 0) return;
        Played++;
        _age = 0f;
        for (int i = 0; i < _pieces.Length; i++)
        {
            float a = (90f + GameRandom.Range(-spread, spread)) * MathF.PI / 180f;
            float v = speed * GameRandom.Range(0.55f, 1f);
            _velocity[i] = new Vector2(MathF.Cos(a) * v, MathF.Sin(a) * v);
            _spin[i] = GameRandom.Range(-360f, 360f);
            _pieces[i].AnchoredPosition = Vector2.Zero;
            _pieces[i].Transform.LocalRotation = Quaternion.Identity;
            _pieces[i].Transform.LocalScale = Vector3.One * GameRandom.Range(0.7f, 1.15f);
            _images[i].Color = Color.White;
            _pieces[i].SceneObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        float dt = Time.DeltaTime;
        _age += dt;
        float fade = Mathx.Clamp01(1f - (_age - lifetime * 0.5f) / (lifetime * 0.5f));
        for (int i = 0; i < _pieces.Length; i++)
        {
            _velocity[i].Y -= gravity * dt;
            _pieces[i].AnchoredPosition += _velocity[i] * dt;
            _pieces[i].Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spin[i] * dt * MathF.PI / 180f);
            _images[i].Color = new Color(1f, 1f, 1f, fade);
        }
        if (_age < lifetime) return;
        _age = -1f;
        for (int i = 0; i < _pieces.Length; i++) _pieces[i].SceneObject.SetActive(false);
    }
}

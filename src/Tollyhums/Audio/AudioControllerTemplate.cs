using System.Reflection;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.StandInArt;

namespace Tollyhums.Audio;

/// <summary>
/// The audio controller's object as the loader spawns it: the controller with its three channels on child objects,
/// the shipped effect clips (each file named as its field), the two music paths and the voice-over catalogue.
/// </summary>
public static class AudioControllerTemplate
{
    public const string EffectsDir = "Audio/Effects";
    /// <summary>Where the music and the spoken lines live (resource path prefixes).</summary>
    public const string MusicDir = "Audio/Music/", VoicesDir = "Audio/Voices/";
    public const string MainScreenMusic = MusicDir + "mainScreenMusic";
    public const string RaceSceneMusic = MusicDir + "raceSceneMusic";
    /// <summary>The jars' count sound (their <c>collectSoundPath</c>).</summary>
    public const string JarCountSound = "Audio/Effects/countUp";

    // Music sits under the voices so the bears are always heard over it; the loop repeats seamlessly.
    public const float MusicVolume = 0.55f, SoundsVolume = 0.85f, VoiceOverVolume = 1f;

    /// <summary>Builds a fresh controller object (detached while a template is built, live otherwise).</summary>
    public static SceneObject Build()
    {
        var o = new SceneObject("AudioController");
        var c = o.AddComponent<KZAudioController>();
        c.backgroundMusic = Channel(o, "BackgroundMusic", MusicVolume, loop: true);
        c.soundsSource = Channel(o, "Sounds", SoundsVolume, loop: false);
        c.voiceOverSource = Channel(o, "VoiceOvers", VoiceOverVolume, loop: false);
        foreach (FieldInfo f in EffectFields) f.SetValue(c, Resources.Load<AudioClip>(EffectPath(f)));
        c.mainScreenBackgroundMusic = MainScreenMusic;
        c.raceSceneBackgroundMusic = RaceSceneMusic;
        c.voiceOvers = VoiceOvers.Load();
        AddCaption(o, c);
        return o;
    }

    /// <summary>Captions as big as the HUD's counters, on the HUD's cream panel, over every other canvas.</summary>
    public const float CaptionSize = 64f;
    public static readonly System.Numerics.Vector2 CaptionPanelSize = new(1500f, 170f);

    private static void AddCaption(SceneObject parent, KZAudioController controller)
    {
        Canvas canvas = Ui.CreateCanvas("Captions", sortingOrder: 80);
        canvas.SceneObject.SetParent(parent, false);
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new System.Numerics.Vector2(1920f, 1080f);
        canvas.MatchWidthOrHeight = 0.5f;
        RectTransform panel = Ui.Create("CaptionPanel", canvas, new System.Numerics.Vector2(0.5f, 0f), System.Numerics.Vector2.Zero, CaptionPanelSize);
        panel.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        Ui.AddImage(panel, HudArt.CounterPanel, Color.White, ImageType.Sliced).RaycastTarget = false;
        // Captions are read, never touched: taps go through to what lies under them.
        panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Text text = Ui.AddText(Ui.CreateStretched("Words", panel, 26f), "", CaptionSize, HudArt.Ink);
        text.RaycastTarget = false;
        VoiceCaption caption = canvas.SceneObject.AddComponent<VoiceCaption>();
        caption.controller = controller;
        caption.panel = panel;
        caption.label = text;
    }

    /// <summary>The resource paths of the effect clips the controller holds.</summary>
    public static IEnumerable<string> EffectPaths => EffectFields.Select(EffectPath);

    private static string EffectPath(FieldInfo f) => $"{EffectsDir}/{f.Name}";

    /// <summary>The controller's effect clip fields (every clip it holds but the last chosen line).</summary>
    public static IEnumerable<FieldInfo> EffectFields =>
        typeof(KZAudioController).GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.FieldType == typeof(AudioClip) && f.Name != nameof(KZAudioController.currentVO));

    private static AudioSource Channel(SceneObject parent, string name, float volume, bool loop)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        var s = o.AddComponent<AudioSource>();
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }
}

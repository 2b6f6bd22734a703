using System.Reflection;
using System.Runtime.ExceptionServices;
using Tollyhums.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Tests.Audio;

/// <summary>
/// The real audio controller with a recorder in front of it: every request the game makes through
/// <see cref="SharedServices.Audio"/> is written down (name, arguments, scaled time) and then handed to the
/// controller, so a test sees what was asked for and the controller still does it all.
/// </summary>
public class RecordingAudio : DispatchProxy
{
    public KZAudioController Controller { get; private set; } = null!;
    public readonly List<(string call, float time)> Log = new();

    /// <summary>Every request so far as "Name arg ...", in order.</summary>
    public List<string> Calls => Log.Select(c => c.call).ToList();

    public int Count(string name) => Log.Count(c => NameOf(c.call) == name);

    public float? FirstTime(string name) => Log.Where(c => NameOf(c.call) == name).Select(c => (float?)c.time).FirstOrDefault();

    private static string NameOf(string call) => call.Split(' ')[0];

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        // Properties (the music channel, the switches) are read and set, not requested.
        if (!method!.IsSpecialName)
            Log.Add((args is { Length: > 0 } ? $"{method.Name} {string.Join(" ", args)}" : method.Name, Time.ElapsedTime));
        try { return method.Invoke(Controller, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>The recorder in the service slot, or null when the slot holds something else.</summary>
    public static RecordingAudio? Current => SharedServices.Audio as RecordingAudio;

    /// <summary>Makes the loader spawn the real controller with a recorder in front of it.</summary>
    public static void Install()
    {
        SharedServices.Audio = null;
        Templates.Register(FlowScenes.AudioTemplatePath, () =>
        {
            SceneObject o = AudioControllerTemplate.Build();
            o.AddComponent<Hook>();
            return o;
        });
    }

    /// <summary>Makes the loader spawn no audio controller: the game as it runs without one.</summary>
    public static void InstallNone()
    {
        SharedServices.Audio = null;
        // The loader spawns whatever the path holds; an object without a controller leaves the service empty.
        Templates.Register(FlowScenes.AudioTemplatePath, () => new SceneObject("NoAudioController"));
    }

    /// <summary>Right after the controller claims the slot, puts the recorder there in its place.</summary>
    [ExecutionOrder(-799)]
    private sealed class Hook : Behaviour
    {
        private IGameAudio? _proxy;

        protected override void Awake()
        {
            if (GetComponent<KZAudioController>() is not { } c || KZAudioController.sharedInstance != c) return;
            _proxy = Create<IGameAudio, RecordingAudio>();
            ((RecordingAudio)(object)_proxy).Controller = c;
            SharedServices.Audio = _proxy;
        }

        // The slot cannot tell that a recorder's controller is gone, so the recorder leaves with it.
        protected override void OnDestroy()
        {
            if (_proxy != null && ReferenceEquals(SharedServices.Audio, _proxy)) SharedServices.Audio = null;
        }
    }
}

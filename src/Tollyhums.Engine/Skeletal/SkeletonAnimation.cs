using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Skeletal;

/// <summary>
/// A posed, animated rig on a scene object: a <see cref="Skeleton"/> and its <see cref="AnimationState"/>, advanced every
/// frame on scaled game time (so a time scale of 0 freezes it) and drawn by the <see cref="SkeletonRenderer"/> on the same
/// object (added when missing). A rig that cannot be loaded leaves an empty skeleton: every call still works, nothing draws.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    /// <summary>Resource path of the rig, e.g. "Rigs/zolbin_car/zolbin_car" (file zolbin_car.rig.json). Used when <see cref="SkeletonData"/> is not set.</summary>
    public string? SkeletonDataPath;
    /// <summary>The rig; loaded from <see cref="SkeletonDataPath"/> on initialisation when not set.</summary>
    public SkeletonData? SkeletonData;
    /// <summary>Skin set on initialisation (none: default skin only).</summary>
    public string? InitialSkinName;
    /// <summary>Whether an animation chosen through <see cref="AnimationName"/> loops.</summary>
    public bool Loop = true;
    /// <summary>Speed of this rig's animations (1 = normal), on top of the game's time scale.</summary>
    public float TimeScale = 1f;

    private string? _animationName;
    private Skeleton? _skeleton;
    private AnimationState? _state;

    /// <summary>The posed skeleton; null only while neither a rig nor a rig path is set.</summary>
    public Skeleton? Skeleton { get { EnsureInitialized(); return _skeleton; } }
    public AnimationState? AnimationState { get { EnsureInitialized(); return _state; } }
    /// <summary>True when a real rig is loaded (not the empty stand-in of a missing one).</summary>
    public bool IsValid => Skeleton is { } s && !s.Data.IsEmptyStandIn;

    /// <summary>
    /// The animation of track 0. Setting a different name plays it at once on track 0 (looping per <see cref="Loop"/>);
    /// setting the name already playing does not restart it; null clears track 0.
    /// </summary>
    public string? AnimationName
    {
        get => _state?.Current(0)?.Animation.Name ?? _animationName;
        set
        {
            _animationName = value;
            AnimationState? st = AnimationState;
            if (st == null) return;
            if (value == null) { st.ClearTrack(0); return; }
            TrackEntry? cur = st.Current(0);
            if (cur != null && cur.Animation.Name == value) return;
            st.PlayAnimation(0, value, Loop);
        }
    }

    /// <summary>
    /// Builds the skeleton and animation state from the rig (loading it when needed), applies the initial skin and
    /// animation and poses the setup pose. With <paramref name="overwrite"/> an existing skeleton is replaced.
    /// </summary>
    public void Initialize(bool overwrite = false)
    {
        if (_skeleton != null && !overwrite) return;
        SkeletonData? data = SkeletonData;
        if (data == null && !string.IsNullOrEmpty(SkeletonDataPath))
        {
            data = Resources.Load<SkeletonData>(SkeletonDataPath);
            if (data == null) data = Skeletal.SkeletonData.CreateEmpty(SkeletonDataPath);
            else SkeletonData = data;
        }
        if (data == null) return;
        _skeleton = new Skeleton(data);
        _state = new AnimationState(data);
        if (!string.IsNullOrEmpty(InitialSkinName))
        {
            _skeleton.SetSkin(InitialSkinName);
            _skeleton.SetSlotsToSetupPose();
        }
        if (!string.IsNullOrEmpty(_animationName)) _state.PlayAnimation(0, _animationName, Loop);
        _state.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
    }

    /// <summary>Clears every track and puts the skeleton back into its setup pose.</summary>
    public void ClearState()
    {
        if (AnimationState is not { } st || _skeleton == null) return;
        st.ClearTracks();
        _skeleton.SetToSetupPose();
        _skeleton.UpdateWorldTransform();
    }

    private void EnsureInitialized()
    {
        if (_skeleton == null) Initialize();
    }

    protected internal override void Awake()
    {
        Initialize();
        if (GetComponent<SkeletonRenderer>() == null) SceneObject.AddComponent<SkeletonRenderer>();
    }

    protected internal override void Update()
    {
        EnsureInitialized();
        _state?.Update(Time.DeltaTime * TimeScale);
    }

    // Posing after every Update means animations set this frame already show this frame.
    protected internal override void LateUpdate()
    {
        if (_skeleton == null || _state == null) return;
        _state.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // A copy gets a skeleton of its own; only the settings are shared.
        _skeleton = null;
        _state = null;
    }
}

using Tollyhums.Engine.Core;
using Tollyhums.Engine.Particles;
using Tollyhums.Race.State;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// The super jumps the child earned by feeding the bear, spent one at a time in the race. One instance, spawned by the
/// loader, lives for the whole run; a later copy removes itself. The customization scene zeroes the count on entry, so a
/// race spends what was earned in the visit before it.
/// </summary>
[ExecutionOrder(-850)]
public sealed class SuperJumpController : Behaviour, ISuperJumpCounter
{
    private static SuperJumpController? s_instance;

    /// <summary>The live counter, or null while none exists.</summary>
    public static SuperJumpController? instance
    {
        get
        {
            if (s_instance != null && (s_instance.IsDestroyed || s_instance.SceneObject.IsDestroyed)) s_instance = null;
            return s_instance;
        }
    }

    /// <summary>The food game that feeds the counter.</summary>
    public IFoodConsumptionSource? foodFuelController;
    public int superJumpCount;
    /// <summary>The super-jump bar's sparkles in the food game.</summary>
    public ParticleSystem? particles;

    private IFoodConsumptionSource? _subscribedTo;

    public int SuperJumpCount => superJumpCount;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Log.Info("SuperJumpController: a super-jump counter already exists; this copy removes itself");
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        s_instance = this;
        if (SceneObject.Parent == null) SceneObject.KeepAcrossLoads(SceneObject);
        SharedServices.SuperJumps = this;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null && (foodFuelController as Component).Exists()) _subscribedTo.foodObjectConsumed -= IncrementSuperJumpCount;
        _subscribedTo = null;
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Called by the food game when it is created: each food eaten adds a super jump.</summary>
    public void AddDelegateForConsumptionOfFood(IFoodConsumptionSource source)
    {
        if (_subscribedTo != null) _subscribedTo.foodObjectConsumed -= IncrementSuperJumpCount;
        foodFuelController = source;
        source.foodObjectConsumed += IncrementSuperJumpCount;
        _subscribedTo = source;
        particles = source.SuperJumpBarParticles;
    }

    /// <summary>Called by the food game as it goes: the counter outlives the scene and must not keep it reachable.</summary>
    public void RemoveDelegateForConsumptionOfFood(IFoodConsumptionSource source)
    {
        if (_subscribedTo != source && foodFuelController != source) return;
        if (_subscribedTo != null) _subscribedTo.foodObjectConsumed -= IncrementSuperJumpCount;
        _subscribedTo = null;
        foodFuelController = null;
        particles = null;
    }

    public void IncrementSuperJumpCount()
    {
        superJumpCount++;
        if (particles.Exists())
        {
            particles!.EmissionEnabled = true;
            particles.Play();
        }
    }

    public void DecrementSuperJumpCount()
    {
        if (superJumpCount <= 0)
        {
            superJumpCount = 0;
            return;
        }
        int before = superJumpCount--;
        if (SharedServices.Audio is not IRaceAudio audio || SettingsBehaviour.sharedInstance?.selectedBear is not { } bear) return;
        if (before == 9) audio.PlayEightSuperJumpsLeftVO(bear.bearType);
        else if (before == 2) audio.PlayOneSuperJumpLeftVO(bear.bearType);
    }
}

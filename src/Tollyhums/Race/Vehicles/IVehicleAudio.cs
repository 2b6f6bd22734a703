using Tollyhums.Race.State;

namespace Tollyhums.Race.Vehicles;

/// <summary>The audio requests the vehicles make; the audio controller (<see cref="SharedServices.Audio"/>) implements
/// them next to <see cref="IAudioRequests"/>.</summary>
public interface IVehicleAudio
{
    /// <summary>The bear's jump line (the audio controller voices only every fifth request).</summary>
    void PlayJumpTriggeredVO(Bear_Type bearType);
    void PlaySuperJumpTriggeredVO(Bear_Type bearType);
    /// <summary>A high-jump pad touched on the ground.</summary>
    void PlayInteractiveObjectSound();
    /// <summary>A high-jump pad touched in the air.</summary>
    void PlayHighJumpSound();
}

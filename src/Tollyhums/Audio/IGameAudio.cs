using Tollyhums.Menus;
using Tollyhums.Menus.Settings;
using Tollyhums.Minigames.Washing;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Audio;

/// <summary>
/// Every audio contract the game's subsystems call through <see cref="SharedServices.Audio"/>. The audio controller
/// implements this one interface, so a contract added here cannot be forgotten by it (and a test checks that no
/// audio contract elsewhere is missing from this list).
/// </summary>
public interface IGameAudio : IAudioRequests, IRaceAudio, IVehicleAudio, IMenuAudio, IFoodFuelAudio, ISettingsAudio, IWashingAudio
{
}

using Tollyhums.Race.State;

namespace Tollyhums.Race.Vehicles;

/// <summary>Small helpers the vehicles share.</summary>
internal static class VehicleContext
{
    /// <summary>The selected bear, or jibbetbear when no app state exists (a development scene).</summary>
    public static Bear_Type Bear => SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? Bear_Type.jibbetbear;

    /// <summary>The nitro colour (an animation trigger name) of the fuel chosen before the race.</summary>
    public static string FuelTrigger => SettingsBehaviour.sharedInstance?.currentFuelUsed is { Length: > 0 } f ? f : "NitroGreen";

    public static IVehicleAudio? Audio => SharedServices.Audio as IVehicleAudio;
}

/*
 * Declares a callback shape that takes nothing and returns nothing.
 */
namespace Tollyhums.Race.Hazards;

public delegate void TarExitDelegate();

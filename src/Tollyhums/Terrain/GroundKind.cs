/*
 * Names three kinds of ground; Grass is 0, so an unset field reads as Grass.
 */
namespace Tollyhums.Terrain;

public enum GroundKind { Grass, Sand, Snow }

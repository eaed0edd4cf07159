/*
 * Gives the backend's name as a compile-time constant, raylib.
 */
namespace Skirmish.Engine.Raylib;

public static class RaylibInfo
{
    public const string BackendName = "raylib";
}

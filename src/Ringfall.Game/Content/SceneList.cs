/*
 * Configures the collision layers, then registers the menu and arena builders with the runtime
 * under their build indices.
 */
using Ringfall.Engine;

namespace Ringfall.Game.Content;

/// <summary>The game's build list: 0 the menu, 1 to 5 the arenas.</summary>
public static class SceneList
{
    public const int Menu = 0;
    public const int FirstArena = 1;
    public const int LastArena = 5;

    public static void RegisterAll(GameRuntime runtime, GameServices services)
    {
        PhysicsLayers.Configure(runtime.LayerMatrix);
        runtime.RegisterScene(Menu, "Menu", scene => MenuScene.Build(scene, services));
        for (var i = FirstArena; i <= LastArena; i++)
        {
            // A for loop has one variable for all its passes; without this copy, a builder run
            // after the loop would see 6.
            var index = i;
            runtime.RegisterScene(index, $"Arena {index}", scene => ArenaScene.Build(scene, services, index));
        }
    }
}

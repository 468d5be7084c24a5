using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Every scene of the game by name; the boot registers them all before opening the first.</summary>
public static class SceneCatalog
{
    public static void RegisterAll()
    {
        Scenes.Register(PlaceholderScene.Name, PlaceholderScene.Build);
        MainScene.Register();
        LoadingScene.Register();
        Prototype.PrototypeScene.Register();
    }
}

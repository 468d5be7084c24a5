namespace EmberHollow.Game;

/// <summary>
/// The save files. Until they are written, a run keeps nothing between starts: loading finds no save
/// and leaves the reset state, as a first start would.
/// </summary>
public static class SaveManager
{
    public static bool Save(GameData data) => false;

    public static bool Load(ref GameData data) => false;

    public static void DeleteSave(GameData data) { }
}

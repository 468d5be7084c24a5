namespace EmberHollow.Engine;

/// <summary>
/// Says what its object does when a mouse rests over it. The engine only finds the tooltip under the pointer
/// (<see cref="Pointer.HoveredTip"/>); the game supplies the words and draws the card.
/// </summary>
public sealed class Tooltip : Component
{
    /// <summary>The text to show now, asked for when the tooltip opens and while it stays open; null or empty shows none.</summary>
    public Func<string?>? Text { get; set; }
}

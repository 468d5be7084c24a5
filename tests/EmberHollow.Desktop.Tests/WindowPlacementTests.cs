/*
 * Checks the window's starting size and position as a pure calculation, with no display or game
 * process. Each row of the table gives the work area, the size asked for and the remembered box,
 * and the test compares the chosen result with the expected one.
 */
namespace EmberHollow.Desktop.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// A null input means that value is not known or not given; a null X or Y in the result means
    /// no position is chosen. In the first row 90 % of 728 is 655, 9/16 of that is 368, and
    /// centring gives (1366 - 368) / 2 = 499 and 73 / 2 = 36, rounded down.
    /// </summary>
    public static TheoryData<string, WindowBox?, (int, int)?, WindowBox?, (int W, int H, int? X, int? Y)> Cases => new()
    {
        // A 1366x768 laptop with a 40 px panel: 90 % of the height, portrait, centred in the work area.
        { "fits a small laptop", new WindowBox(0, 0, 1366, 728), null, null, (368, 655, 499, 36) },
        { "default on a tall screen", new WindowBox(0, 0, 1920, 1160), null, null, (540, 960, 690, 100) },
        { "a narrow screen limits the width", new WindowBox(0, 0, 500, 1900), null, null, (450, 800, 25, 550) },
        { "a screen below the minimum gets the screen", new WindowBox(0, 0, 320, 600), null, null, (320, 600, 0, 0) },
        { "the command line wins", new WindowBox(0, 0, 1366, 728), (1280, 800), new WindowBox(5, 5, 600, 700), (1280, 800, null, null) },
        { "remembered, on screen", new WindowBox(0, 0, 1920, 1080), null, new WindowBox(100, 50, 700, 900), (700, 900, 100, 50) },
        { "remembered, now off screen: centred", new WindowBox(0, 0, 1920, 1080), null, new WindowBox(2500, 50, 700, 900), (700, 900, 610, 90) },
        { "remembered larger than this screen", new WindowBox(0, 0, 1366, 728), null, new WindowBox(0, 0, 1900, 1000), (1366, 728, 0, 0) },
        { "remembered below the minimum", new WindowBox(0, 0, 1920, 1080), null, new WindowBox(10, 10, 100, 100), (360, 640, 10, 10) },
        { "no work area known", null, null, null, (540, 960, null, null) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_where_the_player_expects(string because, WindowBox? area, (int, int)? asked, WindowBox? remembered, (int W, int H, int? X, int? Y) expected)
    {
        // Tuples compare member by member, nulls included; the row's label leads the failure
        // message.
        Assert.True(expected == WindowPlacement.Choose(area, asked, remembered), because + ": got " + WindowPlacement.Choose(area, asked, remembered));
    }
}

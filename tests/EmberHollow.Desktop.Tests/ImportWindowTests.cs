using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

/// <summary>A save dropped on the window from outside, as a file manager drops it: the question, then the import.</summary>
[Collection("window")]
public sealed class ImportWindowTests
{

    [WindowFact]
    public void A_save_dropped_on_the_window_asks_first_and_its_import_is_saved()
    {
        var file = Path.Combine(Path.GetTempPath(), "eh-dropped save " + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "{\"format\":\"EmberHollowSave\",\"files\":{\"playerData.txt\":\"{\\\"gems\\\":4242}\"}}");
        try
        {
            using var game = GameProcess.Start("--scene", "Main", "--dump-widgets");
            game.WaitForLine("First frame drawn");
            using var x = X11.Open();
            var window = x.FindWindow("Ember Hollow");
            Assert.True(x.DropFile(window, 270, 480, file), "the window never finished the drop. Output:\n" + game.Output);
            game.WaitForLine("File dropped on the window: " + Path.GetFileName(file));

            // The answer's button lies where the question card puts it.
            var (scale, offset) = Renderer.Fit(540, 960);
            float canvasHeight = RectTransform.CanvasHeight;
            float cardBottom = canvasHeight / 2 + GameComparison.Height / 2 - 40 - 28;
            float bx = RectTransform.ReferenceWidth / 2f - 200, by = cardBottom - 10 - 60;
            Thread.Sleep(300);
            x.MoveTo(window, (int)(bx * scale + offset.X), (int)(by * scale + offset.Y));
            Thread.Sleep(200);
            x.Click();
            game.WaitForLine("Save imported from " + file, 20);
            game.WaitForLine("Saving the game: a save was imported");
            x.RequestClose(window);
            Assert.Equal(0, game.WaitForExit());
            // The widgets at close: the word on the import, and the gems it brought.
            Assert.Contains(game.Lines, l => l.Contains("Widget label 'NoticeText': Save imported", StringComparison.Ordinal));
            Assert.Contains(game.Lines, l => l.Contains("4242", StringComparison.Ordinal) && l.Contains("Widget label", StringComparison.Ordinal));
        }
        finally { File.Delete(file); }
    }
}

using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

[Collection("window")]
public sealed class ScratchMeasure
{
    [WindowFact]
    public void Measure()
    {
        using var window = new InProcessWindow("m");
        var lines = new List<string>();
        foreach (var face in new[] { "body", "title", "bold" })
        {
            var f = window.Fonts.Get(face);
            foreach (var s in new[] { "Enchanting Stone", "Healing Potion", "Eternal Sword", "999,999 Coins", "123.456 Coins", "Quattuorvigintillion", "Novemnonagintillion", "Quadrillion", "1.234E15", "Daily Rewards", "Statistics", "READY", "3h 59m", "23h 59m", "Unlock", "1,234.56 Million", "999,999", "Collect", "Auto", "x10", "Max", "Next", "Income", "Get 2x profit!", "0.00/s", "1500000000000000000000.00/s", "Buy", "Menu", "Lv", "999", "1:15.3", "M", "e", "E" })
            {
                float w = 0; foreach (var ch in s) w += f.Advance(f.IndexOf(ch));
                lines.Add($"{face}\t{s}\t{w:0.000}");
            }
            lines.Add($"{face}\tascent\t{f.Ascent:0.000}");
        }
        File.WriteAllLines("/tmp/pcs/measure.txt", lines);
    }
}

using BenchmarkDotNet.Running;
using EmberHollow.Bench;

// "busy-save DIR" leaves a save in DIR with every line bought, managed and running, for measuring the real window.
if (args is ["busy-save", var dir])
{
    Directory.CreateDirectory(dir);
    var (game, _) = ManagedMainScene.StartManaged(dir);
    game.Frames(120, 1 / 60f);
    game.Dispose();
    Console.WriteLine($"Busy save written to {dir}");
    return;
}
if (args is ["render-interleaved", .. var rest])
{
    var sizes = rest.Where(a => a != "upgrades").ToArray();
    InterleavedRender.Run(sizes.Length > 0 ? sizes : ["540x960", "1280x800"], upgradesTab: rest.Contains("upgrades"));
    return;
}
if (args is ["inventory-interleaved", .. var counts])
{
    var inventories = counts.Select(c => int.Parse(c, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    InventoryRenderInterleaved.Run(inventories.Length > 0 ? inventories : [1000, 10000, 20000]);
    return;
}
if (args.Length == 2 && args[0] == "--interleaved")
{
    Interleaved.Run(args[1]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
